/*
 * Builds the ability buttons and turns presses into armed or fired abilities. OnFirstFrame makes
 * one button per entry of AbilityManager's list, and an ability's index there is then used as its
 * index in abilityButtons. Pointer and key presses meet in OnAbilityButton(int), which disarms,
 * refuses, arms through UIControl or fires through AbilityManager. OnActivateAbility updates the
 * button when the activation event arrives, while OnFrame polls the cooldowns and reads the keys.
 * The static methods reach the panel through instance and cope with there being none.
 */
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;

namespace Redoubt.Game.UI;

/// <summary>
/// One button per player ability, with its cooldown bar and use count, and a button that clears
/// an armed ability. A press arms an ability that needs a target (a second press disarms it)
/// and fires one that does not; refusals say why. Keys Z, X, C, V, B, N press the first six on
/// the desktop (the number keys belong to the build buttons).
/// </summary>
public partial class UIAbilityButton : UIScreen
{
    public const string OnCooldownText = "技能处于冷却状态";
    public const string InsufficientRscText = "资源不足";
    public const string UseLimitText = "Use limit exceeded";

    /// <summary>The keys of the first six ability buttons on the desktop.</summary>
    public static readonly Key[] HotKeys = { Key.Z, Key.X, Key.C, Key.V, Key.B, Key.N };

    /// <summary>One button per ability, in the level’s order.</summary>
    public List<UIButton> abilityButtons = new();
    /// <summary>Cooldown bar of each ability button.</summary>
    public List<Slider> cooldownSlider = new();
    /// <summary>Button that cancels choosing a target.</summary>
    public UIButton buttonClearSelect = new();
    public static UIAbilityButton? instance;
    /// <summary>
    /// Index of the button whose first tap waits for a confirming second tap in touch mode; -1 when
    /// none does.
    /// </summary>
    [RuntimeState]
    public int touchModeButtonIdx = -1;

    static UIAbilityButton()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnEnable() => Vornel.onActivateAbilityE += OnActivateAbility;

    protected override void OnDisable() => Vornel.onActivateAbilityE -= OnActivateAbility;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // With abilities off the panel hides itself before any button is made or buttonClearSelect
        // is initialised; _ClearSelect tests the same condition before it touches that button.
        if (!AbilityManager.IsEnabled())
        {
            thisObj?.SetActive(false);
            return;
        }

        var list = AbilityManager.GetAbilityList();
        for (var i = 0; i < list.Count; i++)
            AddButton(i, list[i]);
        buttonClearSelect.Init();
        buttonClearSelect.SetCallback(null, null, OnClearSelectButton);
        buttonClearSelect.SetActive(false);
        if (canvasGroup is not null)
            canvasGroup.Alpha = 1f;
    }

    /// <summary>
    /// Sets up the button at index i. Index 0 takes the template itself; a higher index appends a
    /// clone, so i must equal the list's count for abilityButtons[i] to be the new one: with three
    /// buttons, i = 3 adds "Button3" at index 3. Without a template nothing is made.
    /// </summary>
    private void AddButton(int i, Ability ability)
    {
        if (abilityButtons.Count == 0 || abilityButtons[0].rootObj is null)
            return;
        if (i >= 1)
            abilityButtons.Add(UIButton.Clone(abilityButtons[0].rootObj!, "Button" + i.ToString(CultureInfo.InvariantCulture)));
        var b = abilityButtons[i];
        b.Init();
        b.SetCallback(OnHoverAbilityButton, OnExitAbilityButton, OnAbilityButton);
        if (b.imgMain is not null)
        {
            if (ability.icon is not null)
                b.imgMain.Sprite = ability.icon;
            else
                UIAbilityIcon.Draw(b.imgMain.GameObject, ability);
        }

        if (b.lbMain is not null)
            b.lbMain.Value = ability.GetUseLimitText();
        if (b.lbAlt is not null)
        {
            // Only indices 0 to 5 have a key; the seventh button (i = 6) gets an empty, hidden
            // label.
            b.lbAlt.GameObject.SetActive(!DevControl.IsMobile() && i < HotKeys.Length);
            b.lbAlt.Value = i < HotKeys.Length ? HotKeys[i].ToString() : "";
        }

        if (b.lbAlt2 is not null)
            b.lbAlt2.Value = ability.GetCost().ToString(CultureInfo.InvariantCulture);
        UIKit.Show(b.imgAlt, false);
        var slider = b.rootT!.ChildCount > 0 ? b.rootT.GetChild(0).GameObject.GetComponent<Slider>() : null;
        if (slider is not null)
        {
            cooldownSlider.Add(slider);
            slider.Value = 1f;
        }
    }

    /// <summary>An ability added during the level (a perk granted it) gets a button at the end.</summary>
    public static void NewAbility(Ability ability)
    {
        if (instance is null)
            return;
        // One button and no slider is taken to mean that the template has no ability yet, so index
        // 0 fills it. Otherwise the index is the count, which makes AddButton append: with four
        // buttons the new one gets index 4.
        instance.AddButton(instance.abilityButtons.Count == 1 && instance.cooldownSlider.Count == 0 ? 0 : instance.abilityButtons.Count, ability);
    }

    public void OnHoverAbilityButton(GameObject butObj)
    {
        var i = UI.GetItemIndex(butObj, abilityButtons);
        UIKit.Show(abilityButtons[i].imgHovered, true);
        ShowTooltip(i);
    }

    private void ShowTooltip(int i)
    {
        var ab = AbilityManager.GetAbility(i);
        if (ab is null || abilityButtons[i].rectT is not { } rt)
            return;
        UITooltip.Show(ab, UI.GetCorner(rt, 2), 3, new Vector3(0f, 0.25f, 0f), i);
    }

    public void OnExitAbilityButton(GameObject butObj)
    {
        var i = UI.GetItemIndex(butObj, abilityButtons);
        UIKit.Show(abilityButtons[i].imgHovered, false);
        // While this ability is armed its tooltip stays up after the pointer leaves; only the
        // hover image goes.
        if (AbilityManager.GetPendingTargetAbilityIndex() == i || UIControl.GetPendingAbilityIdx() == i)
            return;
        UITooltip.Hide();
    }

    public void OnAbilityButton(GameObject butObj, int pointerID) => OnAbilityButton(UI.GetItemIndex(butObj, abilityButtons));

    /// <summary>The press of ability button <paramref name="i"/> (also its key).</summary>
    public void OnAbilityButton(int i)
    {
        if (i < 0 || i >= abilityButtons.Count)
            return;

        // A second press on the armed ability disarms it.
        if (UIControl.InTargetSelectionMode() && (AbilityManager.GetPendingTargetAbilityIndex() == i || UIControl.GetPendingAbilityIdx() == i))
        {
            UIKit.Show(abilityButtons[i].imgHighlight, false);
            UIControl.ClearSelectedAbility();
            buttonClearSelect.SetActive(false);
            UITooltip.Hide();
            return;
        }

        // Readiness is tested after the disarm above, so an armed ability can be put down even
        // when it is no longer ready. A status not listed here lets the press go on.
        switch (AbilityManager.IsReady(i))
        {
            case Ability._Status.OnCooldown:
                GameControl.InvalidAction(OnCooldownText);
                return;
            case Ability._Status.InsufficientRsc:
                GameControl.InvalidAction(InsufficientRscText);
                return;
            case Ability._Status.UseLimitReached:
                GameControl.InvalidAction(UseLimitText);
                return;
        }

        var needsTarget = AbilityManager.RequireTargetSelection(i);
        if (UIControl.InTouchMode() && DevControl.IsMobile())
        {
            // In touch mode on mobile, an ability without a target takes two taps. With
            // touchModeButtonIdx at -1, a tap on button 2 stores 2, shows the tooltip and returns;
            // the next tap on it finds i equal to the index, skips this block and fires below.
            if (!needsTarget && i != touchModeButtonIdx)
            {
                // The earlier choice goes first, since clearing works from the stored index and
                // can hide the tooltip, which is shown anew below.
                ClearTouchModeSelect();
                touchModeButtonIdx = i;
                UIKit.Show(abilityButtons[i].imgHighlight, true);
                ShowTooltip(i);
                buttonClearSelect.SetActive(true);
                return;
            }

            ClearTouchModeSelect();
        }

        if (needsTarget)
        {
            // Another armed ability gives way to this one.
            if (UIControl.InTargetSelectionMode())
            {
                UIControl.ClearSelectedAbility();
                // This also hides buttonClearSelect, so it has to be shown again below.
                ClearHighlights();
            }

            UIControl.SelectAbility(i);
            UIKit.Show(abilityButtons[i].imgHighlight, true);
            buttonClearSelect.SetActive(true);
        }
        else
        {
            AbilityManager.ActivateAbility(i, Vector3.Zero);
            if (abilityButtons[i].lbMain is { } lb && AbilityManager.GetAbility(i) is { } ab)
                lb.Value = ab.GetUseLimitText();
        }
    }

    public static void ClearTouchModeSelect() => instance?._ClearTouchModeSelect();

    public void _ClearTouchModeSelect()
    {
        if (touchModeButtonIdx < 0)
            return;
        var i = touchModeButtonIdx;
        touchModeButtonIdx = -1;
        if (i < abilityButtons.Count)
        {
            UIKit.Show(abilityButtons[i].imgHighlight, false);
            if (abilityButtons[i].rootObj is { } o)
                OnExitAbilityButton(o);
        }
    }

    public void OnClearSelectButton(GameObject butObj, int pointerID) => _ClearSelect();

    /// <summary>Cancels an armed ability and a touch-mode choice (the secondary button, the clear button).</summary>
    public static void ClearSelect()
    {
        if (instance is null)
        {
            UIControl.ClearSelectedAbility();
            return;
        }

        instance._ClearSelect();
    }

    public void _ClearSelect()
    {
        if (!AbilityManager.IsEnabled())
            return;
        // One call undoes one thing: a waiting first tap if there is one, otherwise the armed
        // ability and its highlight.
        if (touchModeButtonIdx >= 0)
        {
            _ClearTouchModeSelect();
        }
        else
        {
            UIControl.ClearSelectedAbility();
            ClearHighlights();
        }

        buttonClearSelect.SetActive(false);
        UITooltip.Hide();
    }

    /// <summary>Every button's highlight off (nothing armed any more).</summary>
    public static void ClearHighlights()
    {
        if (instance is null)
            return;
        for (var k = 0; k < instance.abilityButtons.Count; k++)
            UIKit.Show(instance.abilityButtons[k].imgHighlight, false);
        instance.buttonClearSelect.SetActive(false);
    }

    /// <summary>
    /// Takes instanceID as the button index. When it lies outside the list no button changes, but
    /// the tooltip and the cancel button still go.
    /// </summary>
    public void OnActivateAbility(Ability ability)
    {
        var i = ability.instanceID;
        if (i >= 0 && i < abilityButtons.Count)
        {
            var b = abilityButtons[i];
            if (b.lbMain is not null)
                b.lbMain.Value = ability.GetUseLimitText();
            UIKit.Show(b.imgAlt, true);
            UIKit.Show(b.imgHighlight, false);
        }

        UITooltip.Hide();
        buttonClearSelect.SetActive(false);
    }

    protected override void OnFrame()
    {
        var list = AbilityManager.GetAbilityList();
        for (var i = 0; i < list.Count && i < cooldownSlider.Count && i < abilityButtons.Count; i++)
        {
            var ab = list[i];
            if (ab.OnCooldown())
            {
                cooldownSlider[i].Value = ab.GetCDRatio();
            }
            else
            {
                // The last ratio read during a cooldown can be short of 1, so the bar is filled
                // once the cooldown ends.
                if (cooldownSlider[i].Value < 1f)
                    cooldownSlider[i].Value = 1f;
                // The image shown on activation goes away when the cooldown is over, but stays on
                // an ability that has reached its use limit.
                if (abilityButtons[i].imgAlt is { Enabled: true } alt && !ab.UseLimitReached())
                    alt.Enabled = false;
            }
        }

        // The cooldown bars above still move on mobile, during a hold, after the game and in a
        // replay; only the keys are ignored.
        if (DevControl.IsMobile() || TimeHold.IsHeld || GameControl.IsGameOver() || ReplayPlayback.Watching is not null)
            return;
        for (var k = 0; k < HotKeys.Length && k < abilityButtons.Count; k++)
        {
            if (Input.GetKeyDown(HotKeys[k]))
            {
                OnAbilityButton(k);
                // One key acts per frame; if Z and X go down together, Z wins by its place in
                // HotKeys.
                break;
            }
        }
    }
}
