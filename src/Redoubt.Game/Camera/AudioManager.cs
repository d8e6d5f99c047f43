using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;

namespace Redoubt.Game.Camera;

/// <summary>
/// The game's named sounds (silent until the audio subsystem fills them), the sound switch and
/// the volume, both kept in the preference store. The first manager made lives for the whole run.
/// </summary>
public class AudioManager : Component
{
    public const string SoundKey = "Zelk_Sound";

    /// <summary>Key of the effects volume (a float, 0 to 1).</summary>
    public const string VolumeKey = "Zelk_Volume";

    /// <summary>The sound switch; true until the first manager reads the stored setting.</summary>
    public static bool soundOn = true;

    /// <summary>Effects volume, 0 to 1.</summary>
    public static float volume = 1f;

    public static AudioManager? instance;

    static AudioManager()
    {
        StaticState.Register(static () =>
        {
            soundOn = true;
            volume = 1f;
            instance = null;
        });
    }

    protected override void OnCreate()
    {
        if (instance is not null && instance.IsAlive)
            return;
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        soundOn = Prefs.GetInt(SoundKey, 1) > 0;
        var stored = Prefs.GetFloat(VolumeKey, 1f);
        volume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Stores the sound switch.</summary>
    public static void SaveSoundOn()
    {
        Prefs.SetInt(SoundKey, soundOn ? 1 : 0);
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    /// <summary>Sets and stores the effects volume (0 to 1).</summary>
    public static void SetVolume(float value)
    {
        volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        Prefs.SetFloat(VolumeKey, volume);
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    public static void PlayStartGame()
    {
    }

    public static void OnEquip()
    {
    }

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

    // ---- End-of-level cues.
    public static void OnPlayerWon()
    {
    }

    public static void OnPlayerLost()
    {
    }

    public static void OnGainStar()
    {
    }
}
