/*
 * Turns the sound requests queued by a world into library calls and keeps running sounds in step
 * with their sources. Update handles the pending requests first, then adjusts each active voice
 * from its AudioSource. Handle sends one-shots to a small pool held per clip and other plays to
 * one voice per source; both get their samples from Sound, which loads a clip on first use and
 * remembers the result, failures included. Aliases share the samples of the sound they were made
 * from, which decides the order of unloading in Dispose.
 */
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Plays the world's sound requests on the sound device. Without a device (as on a display
/// server with no sound) it says so once and stays silent; the game runs the same either way.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>
    /// Aliases made per clip: a seventh overlapping shot of the same clip restarts the first.
    /// </summary>
    private const int OneShotVoices = 6;

    private readonly Dictionary<AudioClip, ClipSound> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly string contentRoot;

    public AudioPlayer(string contentRoot)
    {
        this.contentRoot = Path.GetFullPath(contentRoot);
        // Must come before the device is opened, since that is when ALSA would print its messages.
        AlsaQuiet.Apply();
        RL.InitAudioDevice();
        Available = RL.IsAudioDeviceReady();
        if (!Available)
            Log.Info("Sound: no audio device found; the game runs silent.");
    }

    public bool Available { get; }

    public void Update(World world)
    {
        if (!Available)
            return;
        var reg = RenderRegistry.Of(world);
        var requests = reg.Audio.Pending(world.Time.FrameCount);
        for (var i = 0; i < requests.Length; i++)
            Handle(requests[i]);
        reg.Audio.Clear();

        // Runs after the requests, so a voice started just now is stopped again at once if its
        // source is disabled or no longer playing.
        foreach (var (source, voice) in voices)
        {
            if (!voice.Active)
                continue;
            var wanted = source.IsActiveAndEnabled && source.IsPlaying;
            if (!wanted)
            {
                RL.StopSound(voice.Sound);
                voice.Active = false;
            }
            else if (source.Loop && !RL.IsSoundPlaying(voice.Sound))
            {
                // The library's sounds play once and end, so a looping source is started again
                // here whenever its voice has run out.
                RL.PlaySound(voice.Sound);
            }
            else
            {
                // Set on each update so that changes to the source's volume or the master volume
                // reach a sound already playing. One-shots keep the volume they started with.
                RL.SetSoundVolume(voice.Sound, Math.Clamp(source.Volume, 0f, 1f) * Application.MasterVolume);
            }
        }
    }

    private void Handle(in AudioRequest r)
    {
        if (r.Kind == AudioRequestKind.Stop)
        {
            // Only the source's own voice is stopped; its one-shots belong to the clip's pool and
            // ring out.
            if (voices.TryGetValue(r.Source, out var v) && v.Active)
            {
                RL.StopSound(v.Sound);
                v.Active = false;
            }

            return;
        }

        if (r.Clip is null)
            return;
        var clip = Sound(r.Clip);
        if (clip is null)
            return;
        var volume = Math.Clamp(r.Volume, 0f, 1f) * Application.MasterVolume;
        if (r.Kind == AudioRequestKind.OneShot)
        {
            var s = clip.NextOneShot();
            RL.SetSoundVolume(s, volume);
            RL.PlaySound(s);
            return;
        }

        if (!voices.TryGetValue(r.Source, out var voice))
        {
            voice = new Voice();
            voices.Add(r.Source, voice);
        }

        // Sound returns the same ClipSound for the same clip, so comparing references is enough.
        // An unchanged clip keeps its alias and simply starts again from the beginning.
        if (voice.Clip != clip)
        {
            if (voice.Clip is not null && voice.Active)
                RL.StopSound(voice.Sound);
            // A new voice has no alias yet, so there is nothing to unload the first time.
            if (voice.OwnsAlias)
                RL.UnloadSoundAlias(voice.Sound);
            voice.Sound = RL.LoadSoundAlias(clip.Source);
            voice.OwnsAlias = true;
            voice.Clip = clip;
        }

        RL.SetSoundVolume(voice.Sound, volume);
        RL.PlaySound(voice.Sound);
        voice.Active = true;
    }

    private ClipSound? Sound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs))
            return cs.Failed ? null : cs;
        cs = new ClipSound();
        // Stored before loading, so a clip that fails is remembered: its warning is logged once
        // and the file is not tried again.
        clips.Add(clip, cs);
        Sound s;
        if (!string.IsNullOrEmpty(clip.File))
        {
            var full = Path.GetFullPath(Path.Combine(contentRoot, clip.File));
            // The separator stops a sibling folder from matching: with a root of /game/content,
            // /game/content2/a.wav is refused. A path that climbs out with ".." is resolved first
            // and refused too.
            if (!full.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            {
                Log.Warning($"Sound \"{clip.Name}\": file {clip.File} not found under {contentRoot}; it stays silent.");
                cs.Failed = true;
                return null;
            }

            fixed (byte* p = Encoding.UTF8.GetBytes(full + "\0"))
                s = RL.LoadSound((sbyte*)p);
            if (s.FrameCount == 0)
            {
                Log.Warning($"Sound \"{clip.Name}\": {full} could not be read; it stays silent.");
                cs.Failed = true;
                return null;
            }

            // Length in seconds: 88,200 frames at 44,100 per second give 2. The lower bound of 1
            // avoids dividing by zero.
            clip.Length = (float)s.FrameCount / Math.Max(1u, s.Stream.SampleRate);
        }
        else if (clip.IsSynthesised)
        {
            var samples = Synth.Render(clip);
            var bytes = samples.Length * sizeof(short);
            // Allocated with the library's own allocator because UnloadWave frees it below.
            // LoadSoundFromWave makes its own copy of the samples, so the wave can go at once.
            var data = RL.MemAlloc((uint)bytes);
            fixed (short* src = samples)
                Buffer.MemoryCopy(src, data, bytes, bytes);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            s = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }
        else
        {
            cs.Failed = true;
            return null;
        }

        cs.Source = s;
        for (var i = 0; i < OneShotVoices; i++)
            cs.OneShots[i] = RL.LoadSoundAlias(s);
        return cs;
    }

    public void Dispose()
    {
        if (!Available)
            return;
        // Aliases go before the sounds whose samples they share, and the device closes last.
        // Failed clips are skipped because they hold no loaded sound.
        foreach (var v in voices.Values)
        {
            if (v.OwnsAlias)
                RL.UnloadSoundAlias(v.Sound);
        }

        foreach (var c in clips.Values)
        {
            if (c.Failed)
                continue;
            foreach (var a in c.OneShots)
                RL.UnloadSoundAlias(a);
            RL.UnloadSound(c.Source);
        }

        voices.Clear();
        clips.Clear();
        RL.CloseAudioDevice();
    }

    private sealed class ClipSound
    {
        public Sound Source;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        public bool Failed;
        private int next;

        /// <summary>The one-shot voice that has rested longest, so overlapping shots ring out.</summary>
        public Sound NextOneShot()
        {
            // Walks the pool in a ring: 0, 1, up to 5, then 0 again, whether or not that alias is
            // still playing.
            var s = OneShots[next];
            next = (next + 1) % OneShots.Length;
            return s;
        }
    }

    private sealed class Voice
    {
        public Sound Sound;
        public ClipSound? Clip;
        public bool OwnsAlias;
        public bool Active;
    }
}
