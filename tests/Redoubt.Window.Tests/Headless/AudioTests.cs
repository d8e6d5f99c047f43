using Redoubt.Engine.Raylib;
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Sound players keep their state headless; synthesised clips are sane samples.</summary>
public sealed class AudioTests : IDisposable
{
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
        harness.World.Time.TimeScale = 0f;
        harness.RunFrame();

        s.Play();
        Assert.True(s.IsPlaying);
        harness.RunFrames(3);
        Assert.True(s.IsPlaying);
        harness.RunFrames(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_create_starts_at_the_first_frame_and_on_each_re_enable()
    {
        var s = Source(null);
        s.PlayOnCreate = true;
        s.Clip = AudioClip.Beep("late", duration: 0.15f);
        Assert.False(s.IsPlaying);

        harness.RunFrame();
        Assert.True(s.IsPlaying);

        harness.RunFrames(3);
        Assert.False(s.IsPlaying);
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
        s.PlayOneShot(null);
        Source(null).Play();
        harness.RunFrame();

        var waiting = queue.Pending(harness.World.Time.FrameCount).ToArray();
        Assert.Equal([AudioRequestKind.Play, AudioRequestKind.OneShot], waiting.Select(r => r.Kind));
        Assert.Equal(0.5f, waiting[1].Volume);

        // Nobody took them (no sound device): a frame later they are gone.
        harness.RunFrame();
        Assert.True(queue.Pending(harness.World.Time.FrameCount).IsEmpty);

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

        var expected = (int)(Math.Clamp(float.IsFinite(clip.Duration) ? clip.Duration : 0.1f, 0.005f, Synth.MaxSeconds) * Synth.SampleRate);
        Assert.Equal(expected, samples.Length);
        var gain = Math.Clamp(clip.Gain, 0f, 1f);
        Assert.All(samples, s => Assert.InRange(Math.Abs((int)s), 0, (int)(gain * short.MaxValue) + 1));
        Assert.Contains(samples, s => Math.Abs((int)s) > 500);
        Assert.Equal(0, samples[^1]);
    }
}
