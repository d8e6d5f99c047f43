using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>The game's named sounds; a shell until the audio subsystem fills it.</summary>
public class AudioManager : Component
{
    public static void OnLostLife()
    {
    }

    public static void OnInvalidAction()
    {
    }

    public static void PlayHoverButton()
    {
    }

    public static void PlayPressButton()
    {
    }
}
