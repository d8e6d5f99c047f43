using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Lays out the play scene's interface: the controller, the HUD along the top, the build
/// buttons along the bottom (or as a pie around a node), the tower panel at the right edge, the
/// overlays over the field, popup messages, the pause and end screens, and the selection marks
/// on the field. The field's middle stays free.
/// </summary>
public static partial class PlayUI
{
    /// <summary>The canvas of the HUD and panels.</summary>
    public const string HudCanvasName = "HUDCanvas";

    /// <summary>The canvas under it that holds the bars and texts over the field.</summary>
    public const string OverlayCanvasName = "OverlayCanvas";

    /// <summary>Settings a caller may choose before the scene is made (tests, the command line).</summary>
    public sealed class Options
    {
        public UIControl._BuildMode buildMode = UIControl._BuildMode.PointNBuild;
        public bool usePieMenuForBuild;
        public UIControl._TargetMode targetMode = UIControl._TargetMode.SelectNDeploy;
        public bool alwaysShowHPOverlay;
        public bool showTextOverlay = true;

        /// <summary>The one-time hints; off unless a player is there to close them.</summary>
        public bool tutorial;

        /// <summary>The same settings with the hints off.</summary>
        public Options WithoutTutorial()
        {
            var copy = (Options)MemberwiseClone();
            copy.tutorial = false;
            return copy;
        }
    }

    /// <summary>What the next play scene is made with.</summary>
    public static Options Next { get; set; } = new();

    static PlayUI()
    {
        StaticState.Register(static () => Next = new Options());
    }

    /// <summary>Builds the whole interface into the running world; answers the controller.</summary>
    public static UIControl Build(World world, Options? options = null)
    {
        var o = options ?? Next;
        EventSystem.Ensure();

        var overlay = MakeCanvas(world, OverlayCanvasName, 0);

        // What floats over the field (bars, numbers, labels) is only shown: the pointer goes
        // through it to the map, and the pointer's hit test skips its hundreds of bars.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var hud = MakeCanvas(world, HudCanvasName, 10);

        var ctrlObj = GameObject.CreateAsset("UIControl");
        var ctrl = ctrlObj.AddComponent<UIControl>();
        ctrl.isGameScene = true;
        ctrl.buildMode = o.buildMode;
        ctrl.usePieMenuForBuild = o.usePieMenuForBuild;
        ctrl.targetMode = o.targetMode;
        ctrl.alwaysShowHPOverlay = o.alwaysShowHPOverlay;
        ctrl.showTextOverlay = o.showTextOverlay;
        ctrl.scalerList.Add(overlay.GetComponent<CanvasScaler>()!);
        ctrl.scalerList.Add(hud.GetComponent<CanvasScaler>()!);
        var live = GameObject.Instantiate(ctrlObj).GetComponent<UIControl>()!;
        var blurObj = new GameObject(world, "ScreenBlur");
        live.blurEffect = blurObj.AddComponent<ScreenBlur>();
        live.blurEffect.Enabled = false;

        BuildOverlays(overlay);
        BuildHud(hud);
        BuildBuildButtons(hud);
        BuildAbilityButtons(hud);
        BuildTowerPanel(hud);
        BuildMessages(hud);
        BuildPauseScreen(hud);
        BuildGameOverScreen(hud);

        // Shut while a recording plays in the window: it is the recording's game, not the player's.
        live.hudGroup = hud.AddComponent<CanvasGroup>();
        live.watchBanner = BuildWatchBanner(hud);
        live.watchLabel = live.watchBanner.GetComponentInChildren<Text>(includeInactive: true);

        // The perk tree, opened in a level by its Show (it holds the game's time while open).
        Redoubt.Game.UI.FrontEnd.UIPerkScreen.Build(hud);
        if (o.tutorial)
            BuildTutorial(hud, isGameScene: true);

        // Clearing the last level for the first time brings up the completion screen in the menu.
        Progress.ProgressManager.showCompletion = UICompletion.EnableShow;
        BuildSelectMarks(world);
        BuildRoutePreview(world, overlay);
        return live;
    }

    /// <summary>Text of the banner shown while a recording plays.</summary>
    public const string WatchingText = "正在回放录像 · 按 Esc 退出";

    /// <summary>Text of the banner once the recording has played to its end.</summary>
    public const string WatchEndedText = "录像播放完毕 · 按 Esc 退出";

    /// <summary>Text of the banner when the game left the recording (the playback stopped there).</summary>
    public const string WatchPartedText = "录像与游戏不符，已停止 · 按 Esc 退出";

    private static GameObject BuildWatchBanner(GameObject hud)
    {
        var banner = Panel(hud, "WatchBanner", TopCentre, TopCentre, new Vector2(0, 84), new Vector2(360, 40), UIPalette.Panel, radius: 10f, blocks: false);
        Label(banner, "Text", Centre, Centre, Vector2.Zero, new Vector2(340, 36), WatchingText, 18f, UIPalette.Text);
        banner.SetActive(false);
        return banner;
    }

    private static GameObject MakeCanvas(World world, string name, int order)
    {
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = order;
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1366, 768);
        return go;
    }

    /// <summary>A full-screen layer whose children are placed in canvas units from the top left.</summary>
    private static GameObject Layer(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    // The marks on the field: the chosen node, the selected tower and its range.
    private static void BuildSelectMarks(World world)
    {
        var marks = new GameObject(world, "SelectControl");
        var node = new GameObject(world, "NodeIndicator");
        node.Transform.SetParent(marks.Transform, false);
        var nodeMesh = new GameObject(world, "Mark");
        nodeMesh.Transform.SetParent(node.Transform, false);
        nodeMesh.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        nodeMesh.Transform.LocalScale = new Vector3(0.92f, 0.04f, 0.92f);
        var nr = nodeMesh.AddComponent<MeshRenderer>();
        nr.Primitive = PrimitiveType.Cube;
        nr.Material = new Material(new Color(1f, 0.85f, 0.3f, 0.55f), transparent: true);
        node.SetActive(false);

        var towerMark = new GameObject(world, "TowerIndicator");
        towerMark.Transform.SetParent(marks.Transform, false);
        var ring = new GameObject(world, "Mark");
        ring.Transform.SetParent(towerMark.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ring.Transform.LocalScale = new Vector3(1.0f, 0.03f, 1.0f);
        var tr = ring.AddComponent<MeshRenderer>();
        tr.Primitive = PrimitiveType.Cylinder;
        tr.Material = new Material(new Color(0.3f, 0.6f, 1f, 0.45f), transparent: true);
        towerMark.SetActive(false);

        var rangeObj = new GameObject(world, "RangeIndicator");
        rangeObj.Transform.SetParent(marks.Transform, false);
        var line = rangeObj.AddComponent<LineRenderer>();
        line.Color = new Color(0.35f, 0.65f, 1f, 0.5f);
        line.Alignment = LineAlignment.View;
        var range = rangeObj.AddComponent<RangeIndicator>();
        range.line = line;

        var sc = marks.AddComponent<SelectControl>();
        sc.nIndicator = node;
        sc.tIndicator = towerMark;
        sc.rIndicator = range;
    }

    private static void BuildRoutePreview(World world, GameObject overlay)
    {
        var obj = new GameObject(world, "RoutePreview");
        var lineObj = new GameObject(world, "RouteLine");
        lineObj.Transform.SetParent(obj.Transform, false);
        var line = lineObj.AddComponent<LineRenderer>();
        line.Width = 0.18f;
        line.Alignment = LineAlignment.Flat;
        lineObj.SetActive(false);

        var layer = Layer(overlay, "RouteLayer");
        var label = Label(layer, "RouteChange", Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220, 30), "", 22f, UIPalette.Good,
            TextAnchor.MiddleLeft);
        label.GameObject.SetActive(false);

        var preview = obj.AddComponent<RoutePreview>();
        preview.line = line;
        preview.label = label;
    }
}
