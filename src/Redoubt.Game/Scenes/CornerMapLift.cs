using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;

namespace Redoubt.Game.Scenes;

/// <summary>
/// The build row and the corner map both keep to the bottom right. While drag-and-drop building
/// keeps the row on screen the map stands on top of it, clear of the buttons; otherwise the row
/// only opens for a moment (point-and-build) and the map stays in the corner rather than jump. The two live on canvases of their own, so the lift is
/// worked out in screen pixels and turned into the map canvas's units.
/// </summary>
public sealed class CornerMapLift : Component
{
    /// <summary>Margin of the map from the screen's corner, in its canvas's units.</summary>
    public const float Margin = 16f;

    /// <summary>Screen pixels between the top of the row and the bottom of the map.</summary>
    public const float Gap = 8f;

    /// <summary>The build row.</summary>
    public RectTransform? row;

    /// <summary>The map's frame (found by name when not given).</summary>
    public RectTransform? map;

    private Canvas? mapCanvas;

    protected override void OnFirstFrame()
    {
        map ??= World.FindObject("MinimapFrame")?.GetComponent<RectTransform>();
        mapCanvas = map?.Transform.Parent?.GameObject.GetComponent<Canvas>();
    }

    protected override void OnLateFrame()
    {
        if (row is null || map is null || mapCanvas is null || !map.IsAlive || !row.IsAlive)
            return;

        var lift = 0f;
        if (UIControl.UseDragNDropMode() && row.GameObject.ActiveInHierarchy)
        {
            var scale = mapCanvas.GetScale();
            var rowTopFromBottom = World.Input.ScreenHeight - row.ScreenRect.Y;
            if (scale > 0f)
                lift = MathF.Max(0f, ((rowTopFromBottom + Gap) / scale) - Margin);
        }

        var want = new Vector2(-Margin, -Margin - lift);
        if (map.AnchoredPosition != want)
            map.AnchoredPosition = want;
    }
}
