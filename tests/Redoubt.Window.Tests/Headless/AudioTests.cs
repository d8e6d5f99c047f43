/*
 * Checks sound in two parts that need no sound device. AudioSource tests step a Harness world
 * frame by frame and look at IsPlaying, or at the requests that sources leave in the world's audio
 * queue for a backend to collect. Synth tests skip the world's frames and inspect the rendered
 * 16-bit samples for length, loudness and a silent end.
 */
using Redoubt.Engine.Raylib;
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Sound players keep their state headless; synthesised clips are sane samples.</summary>
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s turn frame counts into clip times; the clip lengths below fall between two
    /// frames so that rounding cannot decide a result.
    /// </summary>
    private readonly Harness harness = new(frameLength: 0.1f);

    public void Dispose() => harness.Dispose();

    private AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var s = new GameObject(harness.World, "AudioSource1").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void Playing_lasts_the_clips_length_in_real_time_even_when_the_game_is_paused()
    {
        var s = Source(AudioClip.Beep("b", duration: 0.35f));
        // Game time stands still from here, so only real time can bring the clip to its end.
        harness.World.Time.TimeScale = 0f;
        harness.RunFrame();

        s.Play();
        Assert.True(s.IsPlaying);
        // Three frames are 0.3 s, short of the clip's 0.35 s; the fourth reaches 0.4 s and ends
        // it.
        harness.RunFrames(3);
        Assert.True(s.IsPlaying);
        harness.RunFrames(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_create_starts_at_the_first_frame_and_on_each_re_enable()
    {
        var s = Source(null);
        // Flag and clip are both set after the component was added, which works because the start
        // waits for the first frame.
        s.PlayOnCreate = true;
        s.Clip = AudioClip.Beep("late", duration: 0.15f);
        Assert.False(s.IsPlaying);

        harness.RunFrame();
        Assert.True(s.IsPlaying);

        harness.RunFrames(3);
        Assert.False(s.IsPlaying);
        // Enabling again starts the clip at once; no frame runs before the check.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_a_disabled_one_stops()
    {
        var s = Source(AudioClip.Beep("hum"), loop: true);
        s.Play();
        harness.RunFrames(50);
        Assert.True(s.IsPlaying);

        // This switches off the whole object, not the component, and the source must stop all the
        // same.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Requests_wait_one_frame_for_the_backend_then_expire()
    {
        var clip = AudioClip.Click("c");
        var s = Source(clip);
        var queue = RenderRegistry.Of(harness.World).Audio;

        // Asked for before the first frame, as a sound that plays when a scene opens.
        s.Play();
        s.PlayOneShot(AudioClip.Boom("boom"), 0.5f);
        // A null one-shot and a source without a clip must queue nothing, which is why only two
        // requests are expected below.
        s.PlayOneShot(null);
        Source(null).Play();
        harness.RunFrame();

        // Requests keep the order they were made in, so index 1 is the one-shot with its own
        // volume.
        var waiting = queue.Pending(harness.World.Time.FrameCount).ToArray();
        Assert.Equal([AudioRequestKind.Play, AudioRequestKind.OneShot], waiting.Select(r => r.Kind));
        Assert.Equal(0.5f, waiting[1].Volume);

        // Nobody took them (no sound device): a frame later they are gone.
        harness.RunFrame();
        Assert.True(queue.Pending(harness.World.Time.FrameCount).IsEmpty);

        // Stop is itself a request; finding it alone also shows that the expired ones do not come
        // back.
        s.Stop();
        Assert.Equal(AudioRequestKind.Stop, Assert.Single(queue.Pending(harness.World.Time.FrameCount).ToArray()).Kind);
        queue.Clear();
        Assert.True(queue.Pending(harness.World.Time.FrameCount).IsEmpty);
    }

    [Fact]
    public void A_flood_of_requests_is_capped()
    {
        var s = Source(AudioClip.Click("c"));
        var queue = RenderRegistry.Of(harness.World).Audio;

        // No frame runs inside the loop, so nothing expires and the cap alone limits the queue.
        // The ten requests beyond it are counted in Dropped.
        for (var i = 0; i < AudioQueue.MaxPending + 10; i++)
            s.PlayOneShot(s.Clip);

        Assert.Equal(AudioQueue.MaxPending, queue.Pending(harness.World.Time.FrameCount).Length);
        Assert.Equal(10, queue.Dropped);
    }

    public static TheoryData<AudioClip> Clips => new()
    {
        AudioClip.Beep("beep"),
        AudioClip.Click("click"),
        AudioClip.Boom("boom"),
        AudioClip.Sweep("sweep", 300f, 900f),
        new AudioClip { Name = "saw", Wave = SynthWave.Saw, Duration = 0.2f, Gain = 1f },
        new AudioClip { Name = "nonsense", Wave = SynthWave.Square, Frequency = float.NaN, Duration = float.PositiveInfinity, Gain = 7f, Decay = -3f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synthesised_clips_have_their_length_stay_in_range_and_end_silent(AudioClip clip)
    {
        var samples = Synth.Render(clip);

        // Mirrors the renderer's handling of bad durations: the infinite one falls back to 0.1 s,
        // others are clamped, and the product is cut to whole samples.
        var expected = (int)(Math.Clamp(float.IsFinite(clip.Duration) ? clip.Duration : 0.1f, 0.005f, Synth.MaxSeconds) * Synth.SampleRate);
        Assert.Equal(expected, samples.Length);
        var gain = Math.Clamp(clip.Gain, 0f, 1f);
        // The cast to int comes before Abs because Abs of the lowest short would throw. A gain of
        // 7 counts as 1, giving a limit of 32768 with the one step of rounding slack.
        Assert.All(samples, s => Assert.InRange(Math.Abs((int)s), 0, (int)(gain * short.MaxValue) + 1));
        // Without this, a clip of pure silence would pass the range check.
        Assert.Contains(samples, s => Math.Abs((int)s) > 500);
        Assert.Equal(0, samples[^1]);
    }

    [Fact]
    public void A_tune_rings_on_after_its_last_note_and_a_layer_is_mixed_in()
    {
        var one = new AudioClip { Name = "one", Wave = SynthWave.Sine, Frequency = 500f, Duration = 0.2f, Decay = 6f, Gain = 0.4f };
        var tune = new AudioClip { Name = "tune", Wave = SynthWave.Sine, Frequency = 500f, Duration = 0.2f, Decay = 6f, Gain = 0.4f, Notes = [0f, 4f, 7f], NoteLength = 0.1f };
        var layered = new AudioClip { Name = "layered", Wave = SynthWave.Sine, Frequency = 500f, Duration = 0.2f, Decay = 6f, Gain = 0.4f, Layer = AudioClip.Boom("boom", 0.5f) };

        Assert.Equal((int)(0.2f * Synth.SampleRate), Synth.Render(one).Length);
        // Three notes 0.1 s apart: the last starts at 0.2 s and rings for its full 0.2 s, so the
        // tune lasts 0.4 s.
        Assert.Equal((int)(0.4f * Synth.SampleRate), Synth.Render(tune).Length);
        Assert.Equal(0.4f, tune.Length, 4);
        // The layer outlasts the 0.2 s tone, so the longer of the two sets the length.
        Assert.Equal((int)(0.5f * Synth.SampleRate), Synth.Render(layered).Length);
        Assert.Equal(0.5f, layered.Length, 4);

        // The third note starts at 0.2 s: the tune is loud there, a single note has died away.
        var at = (int)(0.21f * Synth.SampleRate);
        // A short stretch of 400 samples just after the third note's start, where 3000 is about a
        // quarter of the 13106 that a gain of 0.4 allows.
        var window = Synth.Render(tune).AsSpan(at, 400).ToArray();
        Assert.Contains(window, s => Math.Abs((int)s) > 3000);
        Assert.Equal(0, Synth.Render(tune)[^1]);
    }

    [Fact]
    public void The_game_cues_render_short_and_without_hard_clipping()
    {
        var am = Redoubt.Game.Camera.AudioManager.Ensure(harness.World);
        // Reflection finds the public fields, so a cue added as one is checked without touching
        // this test; fields that hold no clip are skipped.
        foreach (var f in typeof(Redoubt.Game.Camera.AudioManager).GetFields())
        {
            if (f.GetValue(am) is not AudioClip clip)
                continue;
            var samples = Synth.Render(clip);
            // Between 20 ms and 1.5 s.
            Assert.InRange(samples.Length, Synth.SampleRate / 50, Synth.SampleRate * 3 / 2);
            var peak = samples.Max(s => Math.Abs((int)s));
            // The upper limit of 95 % of full scale keeps the peak away from the level where
            // samples would be cut flat.
            Assert.InRange(peak, 1000, (int)(0.95f * short.MaxValue));
            Assert.Equal(0, samples[^1]);
        }
    }
}
