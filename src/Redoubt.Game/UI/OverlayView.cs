using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>
/// The main camera's projection and the canvas scale of one moment, for placing many overlays
/// in a row (one bar per creep) without reading the camera again for each.
/// </summary>
public readonly struct OverlayView
{
    internal OverlayView(ScreenProjection projection, float scale)
    {
        Projection = projection;
        Scale = scale;
        HasCamera = true;
    }

    /// <summary>Whether there was a main camera; without one nothing is placed.</summary>
    public bool HasCamera { get; }

    internal ScreenProjection Projection { get; }

    internal float Scale { get; }
}
