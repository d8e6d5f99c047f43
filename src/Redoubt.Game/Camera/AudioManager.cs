using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Camera;

/// <summary>
/// Plays the game's one-shot sound effects on a fixed pool of ten players: named sounds
/// (<see cref="OnNewWave"/> and the rest) and clips of the callers' own (<see cref="PlaySound"/>).
/// One switch mutes everything and one volume scales it; both are kept in the preference store.
/// The first manager made lives for the whole run; later ones stay inert.
/// </summary>
public partial class AudioManager : Component
{
    public const string SoundKey = SaveKeys.Sound;

    /// <summary>Key of the effects volume (a float, 0 to 1).</summary>
    public const string VolumeKey = SaveKeys.Volume;

    /// <summary>Players in the pool: at most this many sounds play at once.</summary>
    public const int PoolSize = 10;

    /// <summary>The sound switch; true until the first manager reads the stored setting.</summary>
    public static bool soundOn = true;

    /// <summary>Effects volume, 0 to 1: the backend's master volume while sound is on.</summary>
    public static float volume = 1f;

    public static AudioManager? instance;

    /// <summary>The pool of players, made when the manager is created.</summary>
    [NonSerialized]
    public List<AudioSource> audioSourceList = new();

    /// <summary>Fill every named clip the designer left empty with the game's own sound.</summary>
    public bool useDefaultClips = true;

    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? playerWon;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? playerLost;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? lostLife;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? newWave;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? waveCleared;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? readyToSpawn;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? buildStart;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? buildComplete;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? upgradeStart;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? upgradeComplete;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? towerSold;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? perkPurchased;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? invalidAction;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? hoverButton;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? pressButton;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? startGame;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? select;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? gainStar;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? equip;
    /// <summary>Sound for this cue; the game's own is used when left empty.</summary>
    public AudioClip? upgrade;

    [NonSerialized]
    private bool inert;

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
        {
            // The first manager keeps its pool and clips; this one never plays.
            inert = true;
            return;
        }

        instance = this;
        CreateAudioSource();
        GameObject.DontDestroyOnLoad(GameObject);
        soundOn = Prefs.GetInt(SoundKey, 1) > 0;
        var stored = Prefs.GetFloat(VolumeKey, 1f);
        volume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        if (useDefaultClips)
            FillDefaultClips();
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Whether this manager is a second one that stays silent.</summary>
    public bool IsInert => inert;

    /// <summary>The running manager, made (and kept across scene loads) when there is none yet.</summary>
    public static AudioManager Ensure(World world)
    {
        if (instance is not null && instance.IsAlive)
            return instance;
        var obj = new GameObject(world, "AudioManager");
        return obj.AddComponent<AudioManager>();
    }

    /// <summary>Builds the pool: ten children "AudioSource1" … "AudioSource10", each with an idle player at volume 1.</summary>
    public void CreateAudioSource()
    {
        audioSourceList.Clear();
        for (var i = 1; i <= PoolSize; i++)
        {
            var obj = new GameObject(World, "AudioSource" + i);
            obj.Transform.SetParent(Transform, keepWorld: false);
            obj.Transform.LocalPosition = Vector3.Zero;
            var src = obj.AddComponent<AudioSource>();
            src.PlayOnCreate = false;
            src.Loop = false;
            src.Volume = 1f;
            audioSourceList.Add(src);
        }
    }

    /// <summary>Index of the first player that is not playing, or −1.</summary>
    public int GetUnusedAudioSourceIdx()
    {
        for (var i = 0; i < audioSourceList.Count; i++)
        {
            if (!audioSourceList[i].IsPlaying)
                return i;
        }

        return -1;
    }

    /// <summary>Plays a clip at a volume and a position on a free player; nothing with sound off, no clip, or no manager.</summary>
    public static void PlaySound(AudioClip? clip, float volume, Vector3 pos)
    {
        if (instance is null || !instance.IsAlive || !soundOn)
            return;
        instance._PlaySound(clip, volume, pos);
    }

    public void _PlaySound(AudioClip? clip, float vol, Vector3 pos)
    {
        if (inert || !soundOn || clip is null)
            return;
        var idx = GetUnusedAudioSourceIdx();
        if (idx < 0)
        {
            Log.Warning("GetUnusedAudioSourceIdx  no audio source available");
            return;
        }

        var src = audioSourceList[idx];
        src.Transform.Position = pos;
        // The effects volume is the backend's master volume, applied to every sound it plays.
        src.Volume = Math.Clamp(vol, 0f, 1f);
        src.Clip = clip;
        src.Play();
    }

    /// <summary>Stores the sound switch under "Zelk_Sound" as 1 or 0.</summary>
    public static void SaveSoundOn()
    {
        Prefs.SetInt(SoundKey, soundOn ? 1 : 0);
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    /// <summary>Sets the effects volume (held to 0 … 1) and stores it.</summary>
    public static void SetVolume(float value)
    {
        volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        Prefs.SetFloat(VolumeKey, volume);
        Application.MasterVolume = soundOn ? volume : 0f;
    }

    private void FillDefaultClips()
    {
        playerWon ??= SoundBank.Won();
        playerLost ??= SoundBank.Lost();
        lostLife ??= SoundBank.LifeLost();
        newWave ??= SoundBank.WaveStart();
        waveCleared ??= SoundBank.WaveCleared();
        readyToSpawn ??= SoundBank.ReadyToSpawn();
        buildStart ??= SoundBank.Build();
        buildComplete ??= SoundBank.BuildDone();
        upgradeStart ??= SoundBank.Upgrade();
        upgradeComplete ??= SoundBank.UpgradeDone();
        towerSold ??= SoundBank.Sell();
        perkPurchased ??= SoundBank.Perk();
        invalidAction ??= SoundBank.Error();
        hoverButton ??= SoundBank.Hover();
        pressButton ??= SoundBank.Click();
        startGame ??= SoundBank.StartGame();
        select ??= SoundBank.Select();
        gainStar ??= SoundBank.Star();
        equip ??= SoundBank.Equip();
        upgrade ??= SoundBank.UpgradeBought();
    }
}
