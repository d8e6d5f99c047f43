using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// The panel of the selected tower: name, level, figures, an upgrade button with its price and
/// a sell button with the refund, or a remove button for towers whose removal costs. In touch
/// mode on a mobile build the first press marks a button (the upgrade also shows the next
/// level's figures) and the second acts. Keys 1 and 2 upgrade and sell on the desktop.
/// </summary>
public class UITowerSelect : UIScreen
{
    public const string InsufficientRscText = "Insufficient Resources";
    public const string InsufficientRscLog = "资源不足";

    /// <summary>Rectangle of the panel.</summary>
    public RectTransform? panelRect;
    /// <summary>Rectangle of the description.</summary>
    public RectTransform? despRect;
    /// <summary>Text of the tower’s name.</summary>
    public Text? lbTowerName;
    /// <summary>Text of the tower’s level.</summary>
    public Text? lbTowerLevel;
    /// <summary>Element that shows the tower’s icon at its level.</summary>
    public GameObject? iconObj;
    /// <summary>Text of the tower’s description.</summary>
    public Text? lbTowerDesp;
    /// <summary>Control that cycles the target mode.</summary>
    public GameObject? targetModeObj;
    /// <summary>Control that turns a directional tower’s field of fire.</summary>
    public GameObject? targetDirObj;
    [RuntimeState]
    public UnitTower? sTower;
    /// <summary>Button that upgrades the tower.</summary>
    public UIButton buttonUpgrade = new();
    /// <summary>Button that sells the tower.</summary>
    public UIButton buttonSell = new();
    /// <summary>Button that removes a block tower.</summary>
    public UIButton buttonRemove = new();
    /// <summary>The panel’s tooltip.</summary>
    public GameObject? tooltipObj;
    /// <summary>Text of the panel’s tooltip.</summary>
    public Text? lbTooltip;
    /// <summary>Rectangle of the tooltip.</summary>
    public RectTransform? tooltipRect;
    /// <summary>Rectangle of the tooltip’s text.</summary>
    public RectTransform? tooltipLabelRect;
    public static UITowerSelect? instance;
    [RuntimeState]
    public bool upgradeSelected;
    [RuntimeState]
    public bool sellSelected;
    /// <summary>Colour of the level text at level 1.</summary>
    public Color colorLvl1 = new(0.85f, 0.85f, 0.85f);
    /// <summary>Colour of the level text at level 2.</summary>
    public Color colorLvl2 = new(0.45f, 0.75f, 1f);
    /// <summary>Colour of the level text at level 3.</summary>
    public Color colorLvl3 = new(1f, 0.75f, 0.3f);

    static UITowerSelect()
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

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        despRect = lbTowerDesp?.RectTransform;
        tooltipRect = tooltipObj?.GetComponent<RectTransform>();
        tooltipLabelRect = lbTooltip?.RectTransform;
        buttonUpgrade.Init();
        buttonUpgrade.SetCallback(null, null, OnUpgradeButton);
        buttonSell.Init();
        buttonSell.SetCallback(null, null, OnSellButton);
        buttonRemove.Init();
        buttonRemove.SetCallback(null, null, OnSellButton);
        targetModeObj?.SetActive(false);
        targetDirObj?.SetActive(false);
        _Hide(true);
    }

    public static void Show(UnitTower tower, bool instant = false) => instance?._ShowTower(tower, instant);

    public void _ShowTower(UnitTower tower, bool instant)
    {
        sTower = tower;
        UpdateDisplay();
        var visible = thisObj is not null && thisObj.ActiveSelf && canvasGroup is not null && canvasGroup.Alpha > 0f && !UI.IsFadingOut(canvasGroup);
        _Show(instant || visible, 0.25f);
    }

    public static void Hide(bool instant = false)
    {
        if (instance is { thisObj: { } o } && o.ActiveSelf)
            instance._Hide(instant, 0.25f);
    }

    /// <summary>Whether the panel is on screen (and not on its way out).</summary>
    public static bool IsShowing() =>
        instance is { thisObj: { } o, canvasGroup: { } cg } && o.ActiveSelf && !UI.IsFadingOut(cg);

    // The icon is made again only for another tower or level: drawing it makes elements.
    private UnitTower? iconTower;
    private int iconLevel = -1;

    private void ShowIcon(UnitTower tower)
    {
        if (iconObj is null || (ReferenceEquals(tower, iconTower) && tower.level == iconLevel))
            return;
        iconTower = tower;
        iconLevel = tower.level;
        UITowerIcon.Draw(iconObj, tower, tower.level);
    }

    public void UpdateDisplay()
    {
        if (sTower is null)
            return;
        if (lbTowerName is not null)
            lbTowerName.Value = sTower.unitName;
        ShowIcon(sTower);
        if (lbTowerLevel is not null)
        {
            if (sTower.IsBlock())
            {
                lbTowerLevel.Value = "";
            }
            else
            {
                var small = ((int)lbTowerLevel.FontSize - 5).ToString(CultureInfo.InvariantCulture);
                lbTowerLevel.Value = "<size=" + small + ">lvl.</size>" + (sTower.level + 1).ToString(CultureInfo.InvariantCulture);
                if (sTower.level == 0)
                    lbTowerLevel.Color = colorLvl1;
                else if (sTower.level == 1)
                    lbTowerLevel.Color = colorLvl2;
                else if (sTower.level == 2)
                    lbTowerLevel.Color = colorLvl3;
            }
        }

        if (lbTowerDesp is not null)
            lbTowerDesp.Value = sTower.GetDesp(-1, "");

        var canUpgrade = sTower.GetUpgradeOptionCount() > 0;
        buttonUpgrade.SetActive(canUpgrade);
        if (canUpgrade && buttonUpgrade.lbMain is { } ul)
        {
            var cost = sTower.GetUpgradeCost(0);
            ul.Value = "升级 " + (cost.Count > 0 ? cost[0].ToString("F0", CultureInfo.InvariantCulture) : "0");
        }

        upgradeSelected = false;
        sellSelected = false;
        UIKit.Show(buttonUpgrade.imgHighlight, false);
        UIKit.Show(buttonSell.imgHighlight, false);
        tooltipObj?.SetActive(false);

        var value = sTower.GetSellValue();
        var v = value.Count > 0 ? value[0] : 0f;
        if (v >= 0f)
        {
            if (buttonSell.lbMain is { } sl)
                sl.Value = "出售 " + v.ToString("F0", CultureInfo.InvariantCulture);
            buttonSell.SetActive(!sTower.disableSelling);
            buttonRemove.SetActive(false);
        }
        else
        {
            if (buttonRemove.lbMain is { } rl)
                rl.Value = "拆除 " + (-v).ToString("F0", CultureInfo.InvariantCulture);
            buttonRemove.SetActive(true);
            buttonSell.SetActive(false);
        }
    }

    public void OnUpgradeButton(GameObject butObj, int pointerID) => Upgrade();

    private void Upgrade()
    {
        if (sTower is null || !sTower.IsAlive)
            return;
        if (UIControl.InTouchMode() && DevControl.IsMobile())
        {
            if (!upgradeSelected)
            {
                sellSelected = false;
                UIKit.Show(buttonSell.imgHighlight, false);
                if (lbTooltip is not null)
                    lbTooltip.Value = sTower.GetDesp(sTower.level + 1, "");
                tooltipObj?.SetActive(true);
                StartRoutine(FitTooltip());
                UIKit.Show(buttonUpgrade.imgHighlight, true);
                upgradeSelected = true;
                return;
            }

            tooltipObj?.SetActive(false);
            UIKit.Show(buttonUpgrade.imgHighlight, false);
            upgradeSelected = false;
        }

        var cost = sTower.GetUpgradeCost(0);
        if (ReplayPlayback.RefusesPlayer || !CheckCost(cost))
            return;
        RscManager.SpendRsc(cost);
        sTower.Upgrade(0);
        SelectControl.ClearUnit();
        sTower = null;
        _Hide(false, 0.25f);
    }

    private IEnumerator FitTooltip()
    {
        yield return null;
        if (tooltipRect is null || lbTooltip is null || tooltipLabelRect is null)
            yield break;
        var lines = lbTooltip.GetLines();
        tooltipLabelRect.GetScreenRect(out var scale);
        var h = lines.Count > 0 && scale > 0 ? (lines[^1].Y / scale) + (lbTooltip.FontSize * 1.3f) : lbTooltip.FontSize;
        tooltipRect.SizeDelta = new Vector2(tooltipRect.SizeDelta.X, h + 16f);
    }

    public void OnSellButton(GameObject butObj, int pointerID) => Sell(butObj == buttonSell.rootObj);

    private void Sell(bool onSellButton)
    {
        if (sTower is null || !sTower.IsAlive || sTower.Sold())
            return;
        if (onSellButton && UIControl.InTouchMode() && DevControl.IsMobile())
        {
            if (!sellSelected)
            {
                tooltipObj?.SetActive(false);
                UIKit.Show(buttonUpgrade.imgHighlight, false);
                upgradeSelected = false;
                UIKit.Show(buttonSell.imgHighlight, true);
                sellSelected = true;
                return;
            }

            UIKit.Show(buttonSell.imgHighlight, false);
            sellSelected = false;
        }

        var value = sTower.GetSellValue();
        if (value.Count > 0 && value[0] < 0f)
        {
            // Removing a wall costs what its sale would have paid.
            var price = new List<float>(value);
            price[0] = MathF.Abs(price[0]);
            if (!CheckCost(price))
                return;
        }

        sTower.Sell();
        SelectControl.ClearUnit();
        sTower = null;
        _Hide(false, 0.25f);
    }

    private static bool CheckCost(List<float> cost)
    {
        if (RscManager.HasSufficientRsc(cost))
            return true;
        GameControl.InvalidAction(InsufficientRscText);
        Log.Info(InsufficientRscLog);
        return false;
    }

    protected override void OnFrame()
    {
        if (DevControl.IsMobile() || sTower is null || !IsShowing() || TimeHold.IsHeld)
            return;
        if (Input.GetKeyDown(Key.Alpha1) && Usable(buttonUpgrade))
            Upgrade();
        else if (Input.GetKeyDown(Key.Alpha2) && (Usable(buttonSell) || Usable(buttonRemove)))
            Sell(false);
    }

    private static bool Usable(UIButton b) =>
        b.rootObj is { } o && o.ActiveSelf && o.ActiveInHierarchy && b.button is { } bt && bt.IsInteractable();
}
