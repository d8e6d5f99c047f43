using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>The game's sound player; only the interface sounds' entry points are here yet, the audio subsystem fills them.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;

    static AudioManager()
    {
        StaticState.Register(static () => instance = null);
    }

    public static void PlayHoverButton()
    {
    }

    public static void PlayPressButton()
    {
    }
}
