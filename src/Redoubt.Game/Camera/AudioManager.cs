using System.Numerics;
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

    public static void OnNewWave()
    {
    }

    public static void OnWaveCleared()
    {
    }

    public static void OnPerkPurchased()
    {
    }

    // ---- Tower and selection cues (no sound until the audio subsystem fills them).
    public static void OnBuildStart()
    {
    }

    public static void OnBuildComplete()
    {
    }

    public static void OnUpgradeStart()
    {
    }

    public static void OnUpgradeComplete()
    {
    }

    public static void OnTowerSold()
    {
    }

    public static void OnSelect()
    {
    }

    /// <summary>Plays a clip of the caller's own at a volume and a position (silent until the audio subsystem lands).</summary>
    public static void PlaySound(AudioClip? clip, float volume, Vector3 pos)
    {
    }

    public static void OnReadyToSpawn()
    {
    }

    public static void PlayHoverButton()
    {
    }

    public static void PlayPressButton()
    {
    }
}
