/*
 * Fills, places and sizes the single tooltip that describes an ability. OnFirstFrame clones the
 * cost entries, stores the label rectangles and hides the panel; the static Show and Hide then
 * reach it through instance and do nothing when there is none. _ShowAbility writes the texts and
 * costs, positions the panel and calls FitHeight, which OnFrame repeats to keep the height matched
 * to the description.
 */
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>The floating tooltip of the ability buttons: name, description, cost, and the key that fires it.</summary>
public class UITooltip : UIScreen
{
    /// <summary>Text of the name.</summary>
    public Text? labelName;
    /// <summary>Text of the description.</summary>
    public Text? labelDesp;
    /// <summary>Rectangle of the name.</summary>
    public RectTransform? rectName;
    /// <summary>Rectangle of the description.</summary>
    public RectTransform? rectDesp;
    /// <summary>Least height of the tooltip.</summary>
    public float minHeight = 120f;
    /// <summary>One cost entry per resource kind (the first is the template of the rest).</summary>
    public List<UIObject> rscItemList = new();
    public static UITooltip? instance;

    static UITooltip()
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
        // Only the current holder clears the field, so a tooltip created before this one is
        // destroyed stays reachable.
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (rscItemList.Count > 0 && rscItemList[0].rootObj is { } template)
        {
            // Starts at 1 because the template is already entry 0: three resource kinds add two
            // clones.
            for (var i = 1; i < RscManager.GetResourceCount(); i++)
                rscItemList.Add(new UIObject(UI.Clone(template)));
            for (var i = 0; i < rscItemList.Count; i++)
                rscItemList[i].Init();
        }

        rectName = labelName?.RectTransform;
        rectDesp = labelDesp?.RectTransform;
        _Hide(true);
    }

    public static void Show(Ability ability, Vector3 pos, int pivotCorner = 2, Vector3 offset = default, int index = -1) =>
        instance?._ShowAbility(ability, pos, offset, index);

    public static void Hide() => instance?._Hide(true);

    public static bool IsShowing() => instance is { thisObj: { ActiveSelf: true } };

    public void _ShowAbility(Ability ability, Vector3 pos, Vector3 offset, int index)
    {
        if (rectT is null)
            return;
        // The pivot lies on a horizontal edge, at its middle, so that edge stays in place when
        // FitHeight changes the height.
        rectT.Pivot = new Vector2(0.5f, 1f);
        if (labelName is not null)
            labelName.Value = ability.name;
        if (labelDesp is not null)
        {
            var text = "<I>" + ability.desp + "</I>";
            // The default index of -1, like any index outside HotKeys, leaves the key hint out.
            if (!DevControl.IsMobile() && index >= 0 && index < UIAbilityButton.HotKeys.Length)
                text += "\n<color=#a8b0bcff><size=14>按键 " + UIAbilityButton.HotKeys[index].ToString() + "</size></color>";
            labelDesp.Value = text;
            labelDesp.Enabled = true;
        }

        if (AbilityManager.UseRscManagerForCost())
        {
            var cost = ability.GetCostRsc();
            for (var i = 0; i < rscItemList.Count; i++)
            {
                var item = rscItemList[i];
                if (item.imgMain is not null && RscManager.GetRscIcon(i) is { } icon)
                    item.imgMain.Sprite = icon;
                // A cost list shorter than the entries is padded with "0", so every entry is
                // shown.
                if (item.lbMain is not null)
                    item.lbMain.Value = i < cost.Count ? cost[i].ToString("F0", CultureInfo.InvariantCulture) : "0";
                item.SetActive(true);
            }
        }
        else
        {
            // Here the cost is a single number, so entry 0 carries it and the others are hidden.
            for (var i = 0; i < rscItemList.Count; i++)
            {
                var item = rscItemList[i];
                if (i == 0)
                {
                    if (item.imgMain is not null && AbilityDB.GetRscIcon() is { } icon)
                        item.imgMain.Sprite = icon;
                    if (item.lbMain is not null)
                        item.lbMain.Value = ability.GetCost().ToString(CultureInfo.InvariantCulture);
                    item.SetActive(true);
                }
                else
                {
                    item.SetActive(false);
                }
            }
        }

        // Set again on each call, so another value lasts only until the next show.
        minHeight = 120f;

        // The button's corner is in screen pixels; the tooltip's anchor is the canvas's top left.
        var p = new Vector2(pos.X, pos.Y) * UI.GetScaleFactor();
        rectT.AnchorMin = Vector2.Zero;
        rectT.AnchorMax = Vector2.Zero;
        // offset.X is added as it is, while offset.Y counts in steps of 40: a Y of 1 gives -8 - 40
        // = -48.
        rectT.AnchoredPosition = p + new Vector2(offset.X, -8f - (offset.Y * 40f));
        // Alpha is set directly rather than through _Show, which would also make the panel
        // interactive and let it block presses; _Hide turned both off.
        if (canvasGroup is not null)
            canvasGroup.Alpha = 1f;
        thisObj?.SetActive(true);
        FitHeight();
    }

    protected override void OnFrame() => FitHeight();

    private void FitHeight()
    {
        if (rectT is null || labelDesp is null || rectDesp is null)
            return;
        var lines = labelDesp.GetLines();
        rectDesp.GetScreenRect(out var scale);
        // The last line's Y is divided by the scale, then 1.3 font sizes are added for the line
        // itself. Y 90 at scale 1.5 with font size 20 gives 60 + 26 = 86; no lines or a zero scale
        // gives 0.
        var desp = lines.Count > 0 && scale > 0 ? (lines[^1].Y / scale) + (labelDesp.FontSize * 1.3f) : 0f;
        var name = labelName?.FontSize ?? 0f;
        var h = name + 43f + desp;
        // With a name of size 24 and a description of 86, h is 24 + 43 + 86 = 153, above the
        // minimum of 120.
        if (minHeight > 0)
            h = MathF.Max(h, minHeight);
        // Differences up to half a unit are ignored, so the size is not rewritten every frame.
        if (MathF.Abs(rectT.SizeDelta.Y - h) > 0.5f)
            rectT.SizeDelta = new Vector2(rectT.SizeDelta.X, h);
    }
}
