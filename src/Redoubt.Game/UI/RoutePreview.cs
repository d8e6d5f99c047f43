using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// While the player considers a tower for a node, shows the creeps' route across the platform
/// as it would become (a line on the field) and by how much it grows or shrinks ("+3.5",
/// "−1.0") next to the node. A tower that would cut every way says so instead.
/// </summary>
public class RoutePreview : Component
{
    public const string WouldTrapText = "会堵死敌人的路线";

    public static RoutePreview? instance;

    /// <summary>The line drawn along the previewed route.</summary>
    public LineRenderer? line;

    /// <summary>The label with the change in length, on the HUD canvas.</summary>
    public Text? label;

    /// <summary>Run-time: the change in route length of the last preview (world units).</summary>
    public float lengthChange;

    /// <summary>Run-time: whether the last previewed tower would leave creeps no way through.</summary>
    public bool wouldTrap;

    /// <summary>Run-time: the node previewed, for placing the label.</summary>
    public Vector3 nodePos;

    private readonly List<Vector3> route = new();
    private bool showing;

    static RoutePreview()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public static void Show(SelectInfo info, UnitTower tower) => instance?._Show(info, tower);

    public static void Hide() => instance?._Hide();

    /// <summary>Whether a preview is up.</summary>
    public static bool IsShowing() => instance is { showing: true };

    public void _Show(SelectInfo info, UnitTower tower)
    {
        _Hide();
        var platform = info.platform;
        if (platform is null || !platform.walkable || tower.IsMine())
            return;
        nodePos = info.GetPos();
        lengthChange = 0f;
        wouldTrap = false;
        route.Clear();
        var found = false;
        for (var p = 0; p < platform.pathList.Count; p++)
        {
            var path = platform.pathList[p];
            for (var s = 0; s < path.wpSecList.Count; s++)
            {
                var sec = path.wpSecList[s];
                if (!sec.isPlatform || sec.platform != platform)
                    continue;
                var exit = sec.exitNodeID >= 0 ? sec.exitNodeID : (sec.exitNodeIDList.Count > 0 ? sec.exitNodeIDList[0] : -1);
                var before = Length(sec.GetWaypointList());
                var start = route.Count;
                if (!platform.SearchInto(sec.entryNodeID, exit, info.nodeID, route))
                {
                    wouldTrap = true;
                    continue;
                }

                lengthChange += LengthFrom(route, start) - before;
                found = true;
            }
        }

        if (!found && !wouldTrap)
            return;
        showing = true;
        if (line is not null && found)
        {
            line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(route));
            line.Color = wouldTrap ? UIPalette.Error : (lengthChange >= 0 ? UIPalette.Good : UIPalette.Gold);
            line.GameObject.SetActive(true);
        }

        if (label is not null)
        {
            label.Value = wouldTrap ? WouldTrapText : ChangeText(lengthChange);
            label.Color = wouldTrap ? UIPalette.Error : (lengthChange >= 0 ? UIPalette.Good : UIPalette.Gold);
            label.GameObject.SetActive(true);
            Place();
        }
    }

    public void _Hide()
    {
        showing = false;
        line?.GameObject.SetActive(false);
        label?.GameObject.SetActive(false);
    }

    /// <summary>The change as the player reads it: a sign, one decimal, a real minus sign.</summary>
    public static string ChangeText(float change)
    {
        var v = MathF.Round(change, 1);
        var abs = MathF.Abs(v).ToString("F1", CultureInfo.InvariantCulture);
        return v < 0 ? "−" + abs : "+" + abs;
    }

    protected override void OnLateFrame()
    {
        if (showing)
            Place();
    }

    private void Place()
    {
        if (label?.RectTransform is not { } rt || Engine.Camera.Main is not { } cam)
            return;
        var screen = cam.WorldToScreenPoint(nodePos);
        rt.AnchoredPosition = (new Vector2(screen.X, screen.Y) * UI.GetScaleFactor()) + new Vector2(34f, -34f);
    }

    private static float Length(List<Vector3> points) => LengthFrom(points, 0);

    private static float LengthFrom(List<Vector3> points, int start)
    {
        var total = 0f;
        for (var i = start + 1; i < points.Count; i++)
            total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }
}
