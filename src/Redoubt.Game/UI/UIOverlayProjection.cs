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
    public static bool ToCanvas(Vector3 world, out Vector2 pos)
    {
        pos = default;
        if (Engine.Camera.Main is not { } cam)
            return false;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
            return false;
        pos = new Vector2(s.X, s.Y) * UI.GetScaleFactor();
        return true;
    }
}
