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
    public void Requests_are_for_the_frame_they_were_made_in_only()
    {
        var clip = AudioClip.Click("c");
        var s = Source(clip);
        var queue = RenderRegistry.Of(harness.World).Audio;
        harness.RunFrame();
        var frame = harness.World.Time.FrameCount;

        s.Play();
        s.PlayOneShot(AudioClip.Boom("boom"), 0.5f);
        s.PlayOneShot(null);
        Source(null).Play();

        var now = queue.ForFrame(frame).ToArray();
        Assert.Equal([AudioRequestKind.Play, AudioRequestKind.OneShot], now.Select(r => r.Kind));
        Assert.Equal(0.5f, now[1].Volume);
        Assert.True(queue.ForFrame(frame + 1).IsEmpty);

        harness.RunFrame();
        s.Stop();
        Assert.Equal(AudioRequestKind.Stop, Assert.Single(queue.ForFrame(frame + 1).ToArray()).Kind);
    }

    [Fact]
    public void A_flood_of_requests_in_one_frame_is_capped()
    {
        var s = Source(AudioClip.Click("c"));
        var queue = RenderRegistry.Of(harness.World).Audio;

        for (var i = 0; i < AudioQueue.MaxPerFrame + 10; i++)
            s.PlayOneShot(s.Clip);

        Assert.Equal(AudioQueue.MaxPerFrame, queue.ForFrame(harness.World.Time.FrameCount).Length);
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
