using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// The scene's UI controller. It holds the UI configuration the other screens ask about (build
/// mode, pie menu, ability target mode, overlays), the touch-mode and big-UI settings, and the
/// reference width of every canvas. In the play scene it turns each frame's pointer and keys
/// into selection, build-panel, tower-panel and ability-targeting actions, and hands over to
/// the game-over screen a moment after the level ends.
/// </summary>
public partial class UIControl : Component
{
    public enum _BuildMode
    {
        PointNBuild = 0,
        DragNDrop = 1,
    }

    public enum _TargetMode
    {
        DragNDrop = 0,
        SelectNDeploy = 1,
    }

    public const string FreeFormFallbackText =
        "PointNBuild mode is not supported when using FreeFormMode in TowerManager, changed to DragNDrop instead";

    public const string TargetNotValidText = "target not valid";

    public const float scale1 = 1366f;
    public const float scale2 = 1024f;

    public static UIControl? instance;
    public static bool enableBigUI;
    public static bool touchMode = true;
    public static int pendingAbilityIdx = -1;

    /// <summary>Every canvas scaler whose reference width this controller sets.</summary>
    public List<CanvasScaler> scalerList = new();

    /// <summary>True only on the play scene's controller; only that one reads input.</summary>
    public bool isGameScene = true;

    /// <summary>How towers are placed.</summary>
    public _BuildMode buildMode = _BuildMode.PointNBuild;

    /// <summary>Point-and-build buttons in a circle around the chosen node instead of a row.</summary>
    public bool usePieMenuForBuild;

    /// <summary>How abilities that need a target receive it.</summary>
    public _TargetMode targetMode = _TargetMode.DragNDrop;

    /// <summary>HP bars for every unit, not only damaged ones.</summary>
    public bool alwaysShowHPOverlay;

    /// <summary>Floating texts (damage numbers and the like) shown.</summary>
    public bool showTextOverlay;

    /// <summary>Reference width of every canvas, 1366 or 1024.</summary>
    public float scaleReferenceWidth = 1366f;

    /// <summary>Run-time: the pointer was over a UI element at the end of the previous frame.</summary>
    public bool wasCursorOnUI;

    /// <summary>The blur effect on the game camera; may be absent.</summary>
    public ScreenBlur? blurEffect;

    /// <summary>Group on the HUD canvas, closed to the pointer while a recording plays.</summary>
    public CanvasGroup? hudGroup;

    /// <summary>The banner that says a recording is playing; may be absent.</summary>
    public GameObject? watchBanner;

    /// <summary>Text of the playback banner; may be absent.</summary>
    public Text? watchLabel;

    /// <summary>Run-time: the HUD is shut for a watched recording.</summary>
    [RuntimeState]
    public bool watchShown;

    private Routine? gameOverRoutine;

    static UIControl()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            enableBigUI = false;
            touchMode = true;
            pendingAbilityIdx = -1;
        });
    }

    protected override void OnCreate()
    {
        instance = this;
        UpdateScale();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnEnable()
    {
        Vornel.onNewBuildableE += OnNewBuildable;
        Vornel.onGameOverE += OnGameOver;
        SubscribeAbilityEvents(true);
    }

    protected override void OnDisable()
    {
        Vornel.onNewBuildableE -= OnNewBuildable;
        Vornel.onGameOverE -= OnGameOver;
        SubscribeAbilityEvents(false);
    }

    // ---------------------------------------------------------------- configuration queries

    public static bool UsePointNBuildMode() => instance is not null && instance.buildMode == _BuildMode.PointNBuild;

    public static bool UseDragNDropMode() => instance is not null && instance.buildMode == _BuildMode.DragNDrop;

    public static bool UsePieMenuForBuild() => instance is not null && instance.usePieMenuForBuild;

    public static bool UseDragNDropTgtMode() => instance is not null && instance.targetMode == _TargetMode.DragNDrop;

    public static bool UseSelectNDeployTgtMode() => instance is not null && instance.targetMode == _TargetMode.SelectNDeploy;

    public static bool AlwaysShowHPOverlay() => instance is not null && instance.alwaysShowHPOverlay;

    public static bool ShowTextOverlay() => instance is not null && instance.showTextOverlay;

    public static bool InTouchMode() => instance is not null && touchMode;

    public static bool IsGameScene() => instance is not null && instance.isGameScene;

    public static float GetScaleReferenceWidth() => instance is { IsAlive: true } ? instance.scaleReferenceWidth : scale1;

    public static float GetActiveScale() => enableBigUI ? scale2 : scale1;

    public static void LoadTouchMode() => touchMode = Prefs.Store.GetInt("Zelk_TouchMode", 1) > 0;

    public static void SaveTouchMode() => Prefs.Store.SetInt("Zelk_TouchMode", touchMode ? 1 : 0);

    public static void LoadBigUI() => enableBigUI = Prefs.Store.GetInt("Zelk_BigUI", 0) > 0;

    public static void SaveBigUI() => Prefs.Store.SetInt("Zelk_BigUI", enableBigUI ? 1 : 0);

    public static void BlurFadeIn()
    {
        if (instance?.blurEffect is { } blur)
            UI.FadeBlur(blur, 0f, 2f);
    }

    public static void BlurFadeOut()
    {
        if (instance?.blurEffect is { } blur)
            UI.FadeBlur(blur, 2f, 0f);
    }

    /// <summary>Applies the reference width: on a mobile build the big-UI setting picks it; a desktop keeps 1366.</summary>
    public void UpdateScale()
    {
        if (!DevControl.IsMobile())
            return;
        scaleReferenceWidth = enableBigUI ? scale2 : scale1;
        for (var i = 0; i < scalerList.Count; i++)
        {
            if (scalerList[i] is { IsAlive: true } s)
                s.SetReferenceWidth(scaleReferenceWidth);
        }
    }

    // ---------------------------------------------------------------- frame

    protected override void OnFirstFrame()
    {
        if (!isGameScene)
            return;
        if (TowerManager.UseFreeFormMode() && buildMode == _BuildMode.PointNBuild)
        {
            Log.Warning(FreeFormFallbackText);
            buildMode = _BuildMode.DragNDrop;
        }

        UILoadingScreen.LoadDone();
    }

    protected override void OnFrame()
    {
        if (!isGameScene)
            return;

        // A recording being watched plays alone: the buttons stay shut, and of the keys only
        // Escape (which ends the playback) is read. The camera still moves.
        var watching = ReplayPlayback.Watching is not null;
        if (watching != watchShown)
            ShowWatching(watching);
        if (watching)
        {
            if (watchLabel is not null && ReplayPlayback.Watching!.Stopped)
                watchLabel.Value = ReplayPlayback.Watching.Mismatch is null ? Scenes.PlayUI.WatchEndedText : Scenes.PlayUI.WatchPartedText;
            if (Input.GetKeyDown(Key.Escape))
                Application.Quit();
            return;
        }

        var over = GameControl.IsGameOver();
        if (Input.GetKeyDown(Key.Escape) && !over)
            OnEscape();

        // While a screen holds time (pause, a hint, the perk screen) the keys that act on the
        // game wait: only Escape, which closes the topmost screen, gets through.
        var held = TimeHold.IsHeld || TimeHold.ReleasedThisFrame;
        if (Input.GetKeyDown(Key.Space) && !over && !held)
            UIHUDButton.OnFFButton();
        if (Input.GetKeyDown(Key.Enter) && !over && !held)
            UIHUDButton.OnSpawnButton();
        if (Input.GetKeyDown(Key.Q) && DevControl.IsDevMode())
            GameControl.EndGame();

        // The tower manager owns the pointer while a dragged tower is being placed.
        if (TowerManager.InDragNDropPhase())
            return;

        // While time is held nothing on the map takes a press: only the screens above it do.
        if (TimeHold.IsHeld)
        {
            wasCursorOnUI = true;
            return;
        }

        var pointerId = Input.TouchCount == 0 ? -1 : 0;
        if (Input.GetMouseButtonDown(0) && !UI.IsCursorOnUI(pointerId) && !InTargetSelectionMode())
            OnCursorDown(Input.MousePosition);

        if (Input.GetMouseButtonUp(0) && !wasCursorOnUI)
            OnPrimaryReleaseOnMap();

        if (Input.GetMouseButtonDown(1))
            UIAbilityButton.ClearSelect();

        wasCursorOnUI = UI.IsCursorOnUI(pointerId);
    }

    private void ShowWatching(bool watching)
    {
        watchShown = watching;
        if (hudGroup is not null)
        {
            hudGroup.Interactable = !watching;
            hudGroup.BlocksRaycasts = !watching;
        }

        watchBanner?.SetActive(watching);
        if (watching)
        {
            UIBuildButton.Hide();
            UITowerSelect.Hide();
            SelectControl.ClearNode();
            SelectControl.ClearUnit();
        }
    }

    /// <summary>Escape closes the topmost screen that holds time; with none, it pauses.</summary>
    public static void OnEscape()
    {
        // A screen that closed on this very key (a hint closes on any key) was the topmost one.
        if (TimeHold.ReleasedThisFrame)
            return;
        if (TimeHold.Top is IEscapeScreen top)
            top.OnEscape();
        else if (!TimeHold.IsHeld)
            UIPauseScreen.Show();
    }

    /// <summary>A press on the map: select a tower, open the build buttons on a free node, or clear.</summary>
    public void OnCursorDown(Vector2 pointer)
    {
        var info = TowerManager.GetSelectInfo(pointer, -1, 1f);
        var tower = info.HasValidPoint() ? info.GetTower() : null;
        if (tower is not null)
        {
            SelectControl.SelectUnit(tower);
            UITowerSelect.Show(tower);
        }
        else if (info.HasValidPoint() && buildMode == _BuildMode.PointNBuild && info.AvailableForBuild() && info.platform is not null)
        {
            UIBuildButton.Show(info);
            SelectControl.SelectNode(info.platform, info.nodeID);
            SelectControl.ClearUnit();
            UITowerSelect.Hide();
            return;
        }

        if (buildMode == _BuildMode.PointNBuild)
        {
            SelectControl.ClearNode();
            UIBuildButton.Hide();
        }

        if (tower is null)
        {
            SelectControl.ClearUnit();
            UITowerSelect.Hide();
        }
    }

    // ---------------------------------------------------------------- events

    private void OnNewBuildable(UnitTower tower) => UIBuildButton.NewBuildable(tower);

    private void OnGameOver(bool playerWon)
    {
        if (gameOverRoutine is { IsDone: false })
            return;
        gameOverRoutine = StartRoutine(GameOverDelay(playerWon));
    }

    /// <summary>Half a second of play at whatever speed, then normal speed, then the result a second later.</summary>
    private IEnumerator GameOverDelay(bool playerWon)
    {
        yield return new WaitForSeconds(0.5f);
        TimeHold.SetScale(1f);
        UIHUDButton.UpdateFFButton();
        yield return new WaitForSeconds(1f);
        UIGameOverScreen.Show(playerWon);
    }
}
