using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// One tower's card on the upgrade screen: the unlock, the three-level base upgrade and up to
/// two exclusive alternatives (the player may own both; only the active one applies in a level).
/// Perks are found by their ids, laid out from the unlock's id: base levels at +1…+3, the
/// alternatives after them. An id the perk list does not have is reported once and its button
/// cannot be pressed.
/// </summary>
public class UIUpgradeItem : UIObject
{
    /// <summary>Shown on screen before the level at which a tower is granted without paying.</summary>
    public const string AutoUnlockPrefix = "auto unlock at level-";

    /// <summary>Shown on an owned upgrade that is in effect.</summary>
    public const string ActiveText = "生效中";

    /// <summary>Shown on an owned alternative that is switched off (pressing it switches it on).</summary>
    public const string OwnedText = "已拥有，点击启用";

    /// <summary>The tower shown (name and description).</summary>
    public UnitTower? tgtTower;

    /// <summary>The card has the three-level base upgrade.</summary>
    public bool hasBaseUpgrade = true;

    /// <summary>Number of exclusive alternatives, 0 to 2.</summary>
    public int uniqueCount = 2;

    /// <summary>Which alternative this card last made active in this visit (1 or 2; −1 none).</summary>
    public int activeUnique = -1;

    /// <summary>Id of the perk that unlocks the tower.</summary>
    public int unlockID;

    /// <summary>Id of the first alternative, worked out when the card starts.</summary>
    public int uUnlockID = -1;

    /// <summary>1 + the number of base levels bought (counting stops at the first gap).</summary>
    public int lvl = 1;

    /// <summary>Label of the base upgrade button, before its counter.</summary>
    public string baseUpgradeText = "";

    /// <summary>Name of the tower.</summary>
    public Text? lbName;
    /// <summary>Description of the tower.</summary>
    public Text? lbDesp;
    /// <summary>Text of the unlock price.</summary>
    public Text? lbRsc;
    /// <summary>Button that unlocks the tower.</summary>
    public UIButton buttonUnlock = new();
    /// <summary>Holder of the upgrade buttons.</summary>
    public GameObject? buttonListObj;
    /// <summary>The upgrade buttons: three base levels, then the two alternatives.</summary>
    public List<UIButton> buttonList = new();

    // Ids already reported as missing from the perk list, so each is reported once per run.
    private static readonly HashSet<int> warnedIDs = new();

    static UIUpgradeItem()
    {
        StaticState.Register(static () => warnedIDs.Clear());
    }

    public UIUpgradeItem()
    {
    }

    public UIUpgradeItem(GameObject? obj)
    {
        rootObj = obj;
    }

    public override void Init()
    {
        base.Init();
        if (rootT is null)
            return;

        buttonList.Clear();
        for (var i = 0; i < rootT.ChildCount; i++)
        {
            var child = rootT.GetChild(i).GameObject;
            switch (child.Name)
            {
                case "TextName":
                    lbName = child.GetComponent<Text>();
                    break;
                case "TextDesp":
                    lbDesp = child.GetComponent<Text>();
                    break;
                case "TextRsc":
                    lbRsc = child.GetComponent<Text>();
                    break;
                case "ButtonUnlock":
                    buttonUnlock = new UIButton(child);
                    if (buttonUnlock.button is not null)
                        buttonUnlock.button.Clicked += _ => OnUnlockItem();
                    break;
                case "ButtonList":
                    buttonListObj = child;
                    for (var b = 0; b < child.Transform.ChildCount; b++)
                    {
                        var button = new UIButton(child.Transform.GetChild(b).GameObject);
                        var idx = b;
                        if (button.button is not null)
                            button.button.Clicked += _ => OnUpgradeItem(idx);
                        buttonList.Add(button);
                    }

                    break;
            }
        }

        if (tgtTower is not null)
        {
            if (lbName is not null)
                lbName.Value = tgtTower.unitName;
            if (lbDesp is not null)
                lbDesp.Value = tgtTower.desp;
        }

        uUnlockID = unlockID + (hasBaseUpgrade ? 4 : 1);

        if (PerkManager.IsPerkPurchased(unlockID))
        {
            ShowUnlocked();
            lvl = 1;
            for (var i = 1; i <= 3; i++)
            {
                if (!PerkManager.IsPerkPurchased(unlockID + i))
                    break;
                lvl += 1;
            }
        }
        else
        {
            buttonListObj?.SetActive(false);
            lbDesp?.GameObject.SetActive(true);
            var unlock = PerkManager.GetPerk(unlockID);
            if (unlock is not null && unlock.minLevel > 0)
            {
                if (buttonUnlock.lbMain is not null)
                    buttonUnlock.lbMain.Value = AutoUnlockPrefix + unlock.minLevel.ToString(CultureInfo.InvariantCulture);
                SetInteractable(buttonUnlock, false);
                lbRsc?.GameObject.SetActive(false);
            }
            else
            {
                if (lbRsc is not null)
                    lbRsc.Value = (unlock?.GetPurchaseCost() ?? 0).ToString(CultureInfo.InvariantCulture);
                if (!Known(unlockID))
                    SetInteractable(buttonUnlock, false);
            }

            buttonUnlock.SetActive(true);
        }

        if (buttonList.Count > 0)
        {
            var b0 = buttonList[0];
            if (hasBaseUpgrade)
            {
                b0.SetActive(true);
                baseUpgradeText = PerkManager.GetPerkDesp(unlockID + 1);
                SetLabel(b0, baseUpgradeText + " <I>(" + Math.Max(0, lvl - 1).ToString(CultureInfo.InvariantCulture) + "/3)</I>");
                if (lvl > 3)
                    DisableUpgradeItem(b0, true);
                else
                    EnableUpgradeItem(b0, PerkManager.GetPerkCost(unlockID + lvl));
                if (!Known(unlockID + 1) || !Known(unlockID + 2) || !Known(unlockID + 3))
                    SetInteractable(b0, false);
            }
            else
            {
                b0.SetActive(false);
            }
        }

        SetupUnique(1, uUnlockID, uniqueCount > 0);
        SetupUnique(2, uUnlockID + 1, uniqueCount > 1);

        if (lbDesp is not null)
            lbDesp.FontSize = 15;
        foreach (var b in buttonList)
        {
            if (b.lbMain is not null)
                b.lbMain.FontSize = 15;
        }
    }

    private void SetupUnique(int idx, int pid, bool present)
    {
        if (idx >= buttonList.Count)
            return;
        var b = buttonList[idx];
        if (!present)
        {
            b.SetActive(false);
            return;
        }

        b.SetActive(true);
        SetLabel(b, " - " + PerkManager.GetPerkDesp(pid));
        if (PerkManager.IsPerkPurchased(pid))
            DisableUpgradeItem(b, !PerkManager.IsPerkDeactivated(pid));
        else
            EnableUpgradeItem(b, PerkManager.GetPerkCost(pid));
        if (!Known(pid))
            SetInteractable(b, false);
    }

    /// <summary>Whether the perk list has perk <paramref name="pid"/>; a missing one is reported once.</summary>
    public static bool Known(int pid)
    {
        if (PerkManager.GetPerkIdx(pid) >= 0)
            return true;
        if (warnedIDs.Add(pid))
            Log.Warning("Upgrade card: no perk with id " + pid.ToString(CultureInfo.InvariantCulture) + "; its button is disabled.");
        return false;
    }

    /// <summary>Buys perk <paramref name="pid"/> (found by its id), or reports it missing and disables <paramref name="from"/>.</summary>
    private static bool Buy(int pid, UIButton from)
    {
        var idx = PerkManager.GetPerkIdx(pid);
        if (idx < 0)
        {
            Known(pid);
            SetInteractable(from, false);
            return false;
        }

        return PerkManager.PurchasePerk(idx);
    }

    /// <summary>For an unlocked tower: <paramref name="flag"/> shows the description instead of the upgrade buttons.</summary>
    public void ToggleInfoMode(bool flag)
    {
        if (!PerkManager.IsPerkPurchased(unlockID))
            return;
        lbDesp?.GameObject.SetActive(flag);
        buttonListObj?.SetActive(!flag);
        buttonUnlock.SetActive(false);
    }

    public void OnUnlockItem()
    {
        if (!Buy(unlockID, buttonUnlock))
            return;
        ShowUnlocked();
        ProgressManager.SavePerk();
        AudioManager.OnUpgrade();
    }

    private void ShowUnlocked()
    {
        buttonListObj?.SetActive(true);
        buttonUnlock.SetActive(false);
        lbDesp?.GameObject.SetActive(false);
        lbRsc?.GameObject.SetActive(false);
    }

    /// <summary>A press on upgrade button <paramref name="idx"/>: 0 base upgrade, 1 and 2 the alternatives.</summary>
    public void OnUpgradeItem(int idx)
    {
        if (idx < 0 || idx >= buttonList.Count)
            return;
        var b = buttonList[idx];
        switch (idx)
        {
            case 0:
                if (lvl > 3)
                    return;
                if (Buy(unlockID + lvl, b))
                {
                    // Levels already owned past a gap are skipped, so none is paid for twice.
                    lvl += 1;
                    while (lvl <= 3 && PerkManager.IsPerkPurchased(unlockID + lvl))
                        lvl += 1;
                    SetLabel(b, baseUpgradeText + "<I>(" + (lvl - 1).ToString(CultureInfo.InvariantCulture) + "/3)</I>");
                    if (lvl > 3)
                        DisableUpgradeItem(b, true);
                    else
                        EnableUpgradeItem(b, PerkManager.GetPerkCost(unlockID + lvl));
                    AudioManager.OnUpgrade();
                }

                ProgressManager.SavePerk();
                return;
            case 1:
                PressUnique(1, uUnlockID, uUnlockID + 1);
                return;
            case 2:
                PressUnique(2, uUnlockID + 1, uUnlockID);
                return;
            default:
                ProgressManager.SavePerk();
                return;
        }
    }

    // Buying or choosing alternative a switches the other one, b, off when it is owned.
    private void PressUnique(int which, int a, int b)
    {
        var self = buttonList[which];
        var other = which == 1 ? 2 : 1;
        var otherButton = other < buttonList.Count ? buttonList[other] : null;
        if (!PerkManager.IsPerkPurchased(a))
        {
            if (!Buy(a, self))
                return;
            activeUnique = which;
            DisableUpgradeItem(self, true);
            if (PerkManager.IsPerkPurchased(b))
            {
                if (otherButton is not null)
                    DisableUpgradeItem(otherButton, false);
                PerkManager.DeactivatePerk(b);
            }

            AudioManager.OnUpgrade();
            ProgressManager.SavePerk();
            return;
        }

        if (activeUnique == which)
            return;
        activeUnique = which;
        DisableUpgradeItem(self, true);
        if (otherButton is not null)
            DisableUpgradeItem(otherButton, false);
        PerkManager.ActivatePerk(a);
        PerkManager.DeactivatePerk(b);
        ProgressManager.SavePerk();
    }

    /// <summary>Marks <paramref name="button"/> done: highlight by <paramref name="showHighlight"/>, no price.</summary>
    public static void DisableUpgradeItem(UIButton button, bool showHighlight)
    {
        UIKit.Show(button.imgHighlight, showHighlight);
        button.imgAlt?.GameObject.SetActive(false);
        button.lbAlt?.GameObject.SetActive(false);

        // Where the price was: whether the owned upgrade is the one in effect.
        if (button.lbAlt2 is not null)
        {
            button.lbAlt2.GameObject.SetActive(true);
            button.lbAlt2.Value = showHighlight ? ActiveText : OwnedText;
            button.lbAlt2.Color = showHighlight ? UIPalette.Good : UIPalette.TextSecondary;
        }
    }

    /// <summary>Offers <paramref name="button"/> at <paramref name="cost"/>: no highlight, price shown.</summary>
    public static void EnableUpgradeItem(UIButton button, float cost)
    {
        UIKit.Show(button.imgHighlight, false);
        button.lbAlt2?.GameObject.SetActive(false);
        button.imgAlt?.GameObject.SetActive(true);
        if (button.lbAlt is not null)
        {
            button.lbAlt.GameObject.SetActive(true);
            button.lbAlt.Value = cost.ToString("f0", CultureInfo.InvariantCulture);
        }
    }

    private static void SetLabel(UIButton b, string text)
    {
        if (b.lbMain is not null)
            b.lbMain.Value = text;
    }

    private static void SetInteractable(UIButton b, bool on)
    {
        if (b.button is not null)
            b.button.Interactable = on;
        UIKit.Show(b.imgDisabled, !on);
    }
}
