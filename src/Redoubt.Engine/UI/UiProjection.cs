using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// How world-space canvases find their place on screen. The scene sets the projection of its
/// camera (world point to screen pixels, z the distance in front of the camera); without one,
/// world canvases are not shown.
/// </summary>
public static class UiProjection
{
    static UiProjection()
    {
        StaticState.Register(static () => WorldToScreen = null);
    }

    public static Func<Vector3, Vector3>? WorldToScreen { get; set; }
}
