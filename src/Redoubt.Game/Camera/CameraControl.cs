using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>The play-scene camera; a shell until the camera subsystem fills it.</summary>
public class CameraControl : Component
{
    /// <summary>Shakes the camera when the player loses life.</summary>
    public static void Shake()
    {
    }
}
