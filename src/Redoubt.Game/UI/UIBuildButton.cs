using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// One button per tower the level can build. In point-and-build mode the panel opens on a free
/// node, as a row along the bottom or as a pie around the node; in drag-and-drop mode it stays
/// on screen and a press starts dragging a new tower. Keys 1 to 6 press the first six buttons.
/// </summary>
public partial class UIBuildButton : UIScreen
{
    public const string CannotBuildText = "无法在此建造";
    public const string InsufficientRscText = "资源不足";

    /// <summary>Arranges the buttons in a row when the pie menu is not used.</summary>
    public HorizontalLayoutGroup? buttonLayoutGroup;

    /// <summary>One per buildable tower; the first is the template the others are copied from.</summary>
    public List<UIButton> buildButtons = new();

    /// <summary>The "tap again to build" hint of touch mode.</summary>
    public GameObject? tapToConfirmObj;
    /// <summary>Fades the "tap again to build" hint.</summary>
    public CanvasGroup? tapToConfirmCanvas;
    /// <summary>Text of the build tooltip.</summary>
    public Text? lbTooltip;
    /// <summary>Rectangle of the build tooltip.</summary>
    public RectTransform? tooltipRect;
    /// <summary>Rectangle of the build tooltip’s text.</summary>
    public RectTransform? tooltipTextRect;

    /// <summary>The towers of the level that can be built, in button order.</summary>
    public List<UnitTower> buildableList = new();

    /// <summary>The build point the panel is shown for.</summary>
    [RuntimeState]
    public SelectInfo? sInfo;

    public static UIBuildButton? instance;
    [RuntimeState]
    public bool init;
    [RuntimeState]
    public int touchModeButtonIdx = -1;
    /// <summary>Helper transform for placing the pie-menu buttons. Not read by the game yet.</summary>
    public Transform? piePosDummyT;
    [RuntimeState]
    public double showTime = -1;

    // The frame the panel opened in; presses in it belong to the tap that opened it.
    private long showFrame = -1;

    /// <summary>The row's place on screen, kept so the pie can hand the buttons back to it.</summary>
    public RectTransform? rowRect;

    /// <summary>The full-screen layer the pie buttons are placed in (canvas units from the top left).</summary>
    public RectTransform? pieLayer;

    private readonly List<Vector2> piePos = new();
    private Routine? tooltipRoutine;

    static UIBuildButton()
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
        init = true;
        tooltipTextRect = lbTooltip?.RectTransform;
        buildableList = TowerManager.GetBuildableList();
        for (var i = 0; i < buildableList.Count; i++)
            AddButton(i, buildableList[i]);
        tapToConfirmCanvas = tapToConfirmObj?.GetComponent<CanvasGroup>();
        tapToConfirmObj?.SetActive(false);
        tooltipRect?.GameObject.SetActive(false);
        ArrangeForMode();

        if (UIControl.UsePointNBuildMode())
        {
            thisObj?.SetActive(false);
        }
        else
        {
            if (canvasGroup is not null)
                canvasGroup.Alpha = 1f;
            thisObj?.SetActive(true);
            RefreshAll(true);
        }
    }

    // The row is a layout group along the bottom; the pie places each button itself in a
    // full-screen layer, so the buttons move between the two parents as the mode asks.
    private void ArrangeForMode()
    {
        var pie = UIControl.UsePointNBuildMode() && UIControl.UsePieMenuForBuild();
        if (buttonLayoutGroup is not null)
            buttonLayoutGroup.Enabled = !pie;
        var parent = pie ? pieLayer : rowRect;
        if (parent is null)
            return;

        // The row's own backing is not drawn under a pie.
        if (pie && rowRect is not null && rowRect != pieLayer)
            rowRect.GameObject.SetActive(false);
        for (var i = 0; i < buildButtons.Count; i++)
        {
            if (buildButtons[i].rootT is { } t && t.Parent != parent.Transform)
                t.SetParent(parent.Transform, false);
            if (pie && buildButtons[i].rectT is { } rt)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.Zero;
                rt.Pivot = new Vector2(0.5f, 0.5f);
            }
        }
    }

    private void AddButton(int i, UnitTower tower)
    {
        if (buildButtons.Count == 0)
            return;
        if (i > 0)
            buildButtons.Add(UIButton.Clone(buildButtons[0].rootObj!, "Button" + i.ToString(CultureInfo.InvariantCulture)));
        var b = buildButtons[i];
        b.Init();
        if (DevControl.IsMobile() && UIControl.InTouchMode() && UIControl.UsePointNBuildMode())
            b.SetCallback(null, null, OnBuildButton);
        else
            b.SetCallback(OnHoverBuildButton, OnExitBuildButton, OnBuildButton);

        if (b.imgMain is not null)
            UITowerIcon.Draw(b.imgMain.GameObject, tower);
        if (b.lbMain is not null)
        {
            var cost = tower.GetCost(-1);
            b.lbMain.Value = cost.Count > 0 ? cost[0].ToString("F0", CultureInfo.InvariantCulture) : "0";
        }

        if (b.lbAlt is not null)
        {
            b.lbAlt.GameObject.SetActive(!DevControl.IsMobile());
            b.lbAlt.Value = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
        }
    }

    /// <summary>A tower became buildable during the level: it gets a button at the end.</summary>
    public static void NewBuildable(UnitTower tower)
    {
        if (instance is null || !instance.init)
            return;
        instance.AddButton(instance.buildButtons.Count, tower);
        instance.buildableList = TowerManager.GetBuildableList();
        instance.ArrangeForMode();
    }

    // ---------------------------------------------------------------- show and hide

    public static void Show(SelectInfo info, bool instant = false) => instance?._ShowAt(info);

    public void _ShowAt(SelectInfo info)
    {
        if (info.GetBuildableList().Count == 0)
            GameControl.InvalidAction(CannotBuildText);
        sInfo = info;
        showTime = Time.GameSeconds;
        showFrame = Time.FrameCount;
        ClearTouchModeSelect();
        RefreshAll(false);
        UpdatePie();
        _Show(0.25f);
        UITutorial.BuildMenu();
    }

    public static void Hide(bool instant = false) => instance?._HideNow();

    public void _HideNow()
    {
        if (thisObj is null || !thisObj.ActiveSelf)
            return;
        ClearTouchModeSelect();
        RoutePreview.Hide();
        _Hide(true);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public static bool IsShowing() => instance is { thisObj: { } o } && o.ActiveSelf;

    // Point-and-build: a button is usable when the node takes its tower. Drag-and-drop: when
    // the tower can be afforded at all (the node is chosen by the drop).
    private void RefreshAll(bool dragMode)
    {
        for (var i = 0; i < buildButtons.Count && i < buildableList.Count; i++)
        {
            var usable = dragMode || (sInfo is not null && sInfo.CanBuildTower(buildableList[i].prefabID) && sInfo.GetBuildableList().Contains(buildableList[i]));
            SetUsable(buildButtons[i], usable);
        }
    }

    private static void SetUsable(UIButton b, bool usable)
    {
        if (b.button is not null)
            b.button.Interactable = usable;
        UIKit.Show(b.imgDisabled, !usable);
    }

    /// <summary>True after the frame the panel opened in: a press in that very frame belongs to the tap that opened it.</summary>
    private bool PastShowFrame() => Time.FrameCount > showFrame || !UIControl.UsePointNBuildMode();

    // ---------------------------------------------------------------- pointer

    public void OnHoverBuildButton(GameObject butObj)
    {
        if (!PastShowFrame() || !UIControl.UsePointNBuildMode() || sInfo is null)
            return;
        var i = UI.GetItemIndex(butObj, buildButtons);
        if (i >= buildableList.Count)
            return;
        UIKit.Show(buildButtons[i].imgHovered, true);
        TowerManager.ShowSampleTower(buildableList[i].prefabID, sInfo);
        RoutePreview.Show(sInfo, buildableList[i]);
        ShowTooltip(i);
    }

    public void OnExitBuildButton(GameObject butObj)
    {
        if (!UIControl.UsePointNBuildMode())
            return;
        var i = UI.GetItemIndex(butObj, buildButtons);
        if (i < buildButtons.Count)
            UIKit.Show(buildButtons[i].imgHovered, false);
        TowerManager.HideSampleTower();
        RoutePreview.Hide();
        HideTooltip();
    }

    public void OnBuildButton(GameObject butObj, int pointerID)
    {
        var i = UI.GetItemIndex(butObj, buildButtons);
        if (i >= buildButtons.Count || buildButtons[i].button is not { } b || !b.IsInteractable())
            return;
        OnBuildButton(i);
    }

    /// <summary>The press of button <paramref name="i"/> (also keys 1 to 6).</summary>
    public void OnBuildButton(int i)
    {
        if (!PastShowFrame() || i < 0 || i >= buildableList.Count)
            return;
        var tower = buildableList[i];
        if (UIControl.UsePointNBuildMode())
        {
            if (sInfo is null)
                return;
            if (DevControl.IsMobile() && UIControl.InTouchMode())
            {
                if (i != touchModeButtonIdx)
                {
                    // First tap: show what the tower would be, build on the second tap.
                    ClearTouchModeSelect();
                    ShowTooltip(i);
                    if (tapToConfirmObj is not null)
                        UI.FadeIn(tapToConfirmCanvas, 0.1f, tapToConfirmObj);
                    touchModeButtonIdx = i;
                    UIKit.Show(buildButtons[i].imgHighlight, true);
                    TowerManager.ShowSampleTower(tower.prefabID, sInfo);
                    RoutePreview.Show(sInfo, tower);
                    return;
                }

                ClearTouchModeSelect();
            }

            // A key reaches here without the button's own test: a tower the node does not take
            // is refused as its greyed-out button would be.
            if (!sInfo.CanBuildTower(tower.prefabID))
            {
                GameControl.InvalidAction(CannotBuildText);
                return;
            }
            if (!CheckCost(tower.GetCost(-1)))
                return;
            TowerManager.BuildTower(tower, sInfo.platform, sInfo.nodeID, true);
            SelectControl.ClearNode();
            TowerManager.HideSampleTower();
            _HideNow();
            return;
        }

        if (!CheckCost(tower.GetCost(-1)))
            return;
        SelectControl.ClearUnit();
        UITowerSelect.Hide();
        TowerManager.CreateDragNDropTower(tower);
    }

    private static bool CheckCost(List<float> cost)
    {
        if (RscManager.HasSufficientRsc(cost))
            return true;
        GameControl.InvalidAction(InsufficientRscText);
        return false;
    }

    /// <summary>Withdraws a first tap made in touch mode.</summary>
    public static void ClearTouchModeSelect() => instance?._ClearTouchModeSelect();

    public void _ClearTouchModeSelect()
    {
        if (touchModeButtonIdx < 0)
            return;
        if (tapToConfirmObj is not null)
            tapToConfirmObj.SetActive(false);
        TowerManager.HideSampleTower();
        if (touchModeButtonIdx < buildButtons.Count)
        {
            UIKit.Show(buildButtons[touchModeButtonIdx].imgHighlight, false);
            var obj = buildButtons[touchModeButtonIdx].rootObj;
            touchModeButtonIdx = -1;
            if (obj is not null)
                OnExitBuildButton(obj);
        }

        touchModeButtonIdx = -1;
    }

    // ---------------------------------------------------------------- tooltip

    private void ShowTooltip(int i)
    {
        if (lbTooltip is null || tooltipRect is null)
            return;
        if (tooltipRoutine is { IsDone: false })
            tooltipRoutine.Stop();
        tooltipRoutine = StartRoutine(TooltipRoutine(i));
    }

    private void HideTooltip() => tooltipRect?.GameObject.SetActive(false);

    private IEnumerator TooltipRoutine(int i)
    {
        var tower = buildableList[i];
        lbTooltip!.Value = TooltipText(tower, i);
        tooltipRect!.GameObject.SetActive(true);
        yield return null;
        if (tooltipTextRect is not null && lbTooltip.IsAlive)
        {
            var lines = lbTooltip.GetLines();
            var scale = 1f;
            tooltipTextRect.GetScreenRect(out scale);
            var h = 0f;
            if (lines.Count > 0 && scale > 0)
                h = (lines[^1].Y / scale) + lbTooltip.FontSize * 1.3f;
            tooltipRect.SizeDelta = new Vector2(tooltipRect.SizeDelta.X, h + 16f);
        }
    }

    /// <summary>The tower's tooltip: its description in bold, its figures in green italics, and the key that builds it.</summary>
    public static string TooltipText(UnitTower tower, int i)
    {
        var stats = tower.GetDesp(-1, "");
        var cost = tower.GetCost(-1);
        var head = "<b>" + tower.unitName + "</b>  <color=#f5c542ff>" + (cost.Count > 0 ? cost[0].ToString("F0", CultureInfo.InvariantCulture) : "0") + "</color>\n";
        var text = head + "<b>" + tower.desp + "</b><I><color=#64ff64ff>" + (stats.Length > 0 ? "\n\n" + stats : "") + "</color></I>";
        if (!DevControl.IsMobile() && i < 6)
            text += "\n<color=#a8b0bcff><size=14>按键 " + (i + 1).ToString(CultureInfo.InvariantCulture) + "</size></color>";
        return text;
    }

    // ---------------------------------------------------------------- frame

    protected override void OnFrame()
    {
        if (!init)
            return;
        // With a tower's panel open its keys 1 and 2 are upgrade and sell (drag-and-drop keeps the
        // build buttons up beside it), so the number keys do not also start a build.
        if (!DevControl.IsMobile() && PastShowFrame() && !TimeHold.IsHeld && IsShowing() && !UITowerSelect.IsShowing()
            && (UIControl.UseDragNDropMode() || sInfo is not null))
        {
            for (var k = 0; k < 6 && k < buildButtons.Count; k++)
            {
                if (Input.GetKeyDown(Key.Alpha1 + k))
                {
                    OnBuildButton(k);
                    break;
                }
            }
        }

        UpdatePie();
    }

    /// <summary>Lays the buttons for the node's towers out around the node, following the camera.</summary>
    private void UpdatePie()
    {
        if (!UIControl.UsePointNBuildMode() || !UIControl.UsePieMenuForBuild() || sInfo is null || Engine.Camera.Main is not { } cam)
            return;
        var screen = cam.WorldToScreenPoint(sInfo.GetPos());
        var c = new Vector2(screen.X, screen.Y) * UI.GetScaleFactor();
        var offered = sInfo.GetBuildableList();
        var n = offered.Count == 0 ? buildButtons.Count : offered.Count;
        GetPiePos(n, c, 120f, 70f, piePos);
        var k = 0;
        for (var i = 0; i < buildButtons.Count && i < buildableList.Count; i++)
        {
            var b = buildButtons[i];
            var show = offered.Count == 0 || offered.Contains(buildableList[i]);
            b.rootObj?.SetActive(show);
            if (show && b.rectT is not null && k < piePos.Count)
                b.rectT.AnchoredPosition = piePos[k++];
        }
    }

    /// <summary>
    /// Pie positions (canvas units, y down) for <paramref name="count"/> buttons around
    /// <paramref name="centre"/>: one above the point, two either side, more on a circle whose
    /// radius grows with the count, with a gap of <paramref name="gap"/> degrees centred below.
    /// </summary>
    public static void GetPiePos(int count, Vector2 centre, float gap, float unit, List<Vector2> result)
    {
        result.Clear();
        if (count <= 0)
            return;
        if (count == 1)
        {
            result.Add(centre + new Vector2(0f, -50f));
            return;
        }

        if (count == 2)
        {
            result.Add(centre + new Vector2(50f, -10f));
            result.Add(centre + new Vector2(-50f, -10f));
            return;
        }

        var r = count * 0.35f * unit;
        var k = gap > 0 ? 1 : 0;
        var step = (360f - gap) / (count - k);
        for (var i = 0; i < count; i++)
        {
            var a = ((gap / 2f) + (i * step)) * MathUtil.Deg2Rad;

            // Straight below the centre is angle 0; the buttons run counter-clockwise on screen.
            result.Add(centre + new Vector2(r * MathF.Sin(a), r * MathF.Cos(a)));
        }
    }
}
