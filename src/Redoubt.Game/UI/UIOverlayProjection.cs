using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>World points to canvas positions for the overlays: projected by the main camera, then scaled into canvas units.</summary>
public static class UIOverlayProjection
{
    /// <summary>
    /// The canvas position (units from the top left, y down) of <paramref name="world"/>; false
    /// when there is no camera or the point is behind it.
    /// </summary>
    public static bool ToCanvas(Vector3 world, out Vector2 pos) => ToCanvas(Now(), world, out pos);

    /// <summary>The camera and scale of this moment, for <see cref="ToCanvas(in OverlayView, Vector3, out Vector2)"/>.</summary>
    public static OverlayView Now() =>
        Engine.Camera.Main is { } cam ? new OverlayView(cam.GetProjection(), UI.GetScaleFactor()) : default;

    /// <summary>The same as <see cref="ToCanvas(Vector3, out Vector2)"/>, with the camera and scale read once for many points.</summary>
    public static bool ToCanvas(in OverlayView view, Vector3 world, out Vector2 pos)
    {
        pos = default;
        if (!view.HasCamera)
            return false;
        var s = view.Projection.Project(world);
        if (s.Z <= 0f || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
            return false;
        pos = new Vector2(s.X, s.Y) * view.Scale;
        return true;
    }
}
