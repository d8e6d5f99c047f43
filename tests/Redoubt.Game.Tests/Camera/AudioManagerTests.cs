/*
 * Checks the sound manager: its pool of ten players, the on/off switch and volume kept in Prefs,
 * and the named cues. Each test makes a Harness and usually calls AudioManager.Ensure, which
 * creates the manager in that world; the static PlaySound and On... calls then reach it through
 * its instance. What was played is read from the players in audioSourceList or from the audio
 * requests pending for the current frame. Stored settings must be written before the manager is
 * made, as it reads them then.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Camera;

namespace Redoubt.Game.Tests.Camera;

public class AudioManagerTests
{
    /// <summary>
    /// A two-second clip, long enough to keep its player busy until a test runs many frames.
    /// </summary>
    private static AudioClip Long(string name) => new() { Name = name, Wave = SynthWave.Sine, Duration = 2f };

    /// <summary>
    /// Returns the requests pending for the current frame number, so it has to be called before
    /// another frame runs if it is to see sounds just played.
    /// </summary>
    private static ReadOnlySpan<AudioRequest> Requests(Harness h) =>
        RenderRegistry.Of(h.World).Audio.Pending(h.World.Time.FrameCount);

    [Fact]
    public void The_pool_is_ten_idle_players_on_children_named_by_number()
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        Assert.Equal(AudioManager.PoolSize, am.audioSourceList.Count);
        // The pool size is a literal here and in the next test, so a change to PoolSize needs both
        // loops changed with it.
        for (var i = 0; i < 10; i++)
        {
            var src = am.audioSourceList[i];
            // Names count from 1 while the list counts from 0: index 0 is AudioSource1.
            Assert.Equal("AudioSource" + (i + 1), src.Name);
            Assert.Same(am.Transform, src.Transform.Parent);
            Assert.Equal(Vector3.Zero, src.Transform.LocalPosition);
            Assert.False(src.PlayOnCreate);
            Assert.False(src.Loop);
            Assert.Equal(1f, src.Volume);
        }

        Assert.True(am.GameObject.Persistent);
    }

    [Fact]
    public void With_every_player_busy_a_new_sound_is_dropped_with_the_warning()
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        h.RunFrame();
        for (var i = 0; i < 10; i++)
            AudioManager.PlaySound(Long("busy" + i), 1f, Vector3.Zero);
        // -1 means no player is free. The tenth sound must still have found one, hence no warning
        // so far.
        Assert.Equal(-1, am.GetUnusedAudioSourceIdx());
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);

        var extra = Long("eleventh");
        AudioManager.PlaySound(extra, 1f, Vector3.Zero);
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "GetUnusedAudioSourceIdx  no audio source available");
        // The dropped clip must not turn up anywhere, neither among the requests nor on a player,
        // so no playing sound was cut off to make room for it.
        foreach (var r in Requests(h))
            Assert.NotSame(extra, r.Clip);
        Assert.DoesNotContain(am.audioSourceList, s => s.Clip == extra);

        // Once the clips have played out the players are free again.
        h.RunFrames(150);
        // The search starts from the front, so with the whole pool idle the answer is 0.
        Assert.Equal(0, am.GetUnusedAudioSourceIdx());
    }

    [Fact]
    public void A_sound_plays_on_the_first_free_player_at_its_position_and_volume()
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        h.RunFrame();
        // Takes player 0, so the clip under test has to land on player 1.
        AudioManager.PlaySound(Long("a"), 1f, Vector3.Zero);
        var clip = Long("b");
        AudioManager.PlaySound(clip, 0.4f, new Vector3(3f, 1f, -2f));
        var src = am.audioSourceList[1];
        Assert.Same(clip, src.Clip);
        Assert.True(src.IsPlaying);
        Assert.Equal(new Vector3(3f, 1f, -2f), src.Transform.Position);
        Assert.Equal(0.4f, src.Volume, 4);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_turning_it_on_replays_nothing()
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        h.RunFrame();
        AudioManager.soundOn = false;
        AudioManager.OnNewWave();
        AudioManager.OnLostLife();
        // Both ways in are tried while the switch is off, the named cues above and a direct call.
        AudioManager.PlaySound(Long("direct"), 1f, Vector3.Zero);
        Assert.Equal(0, Requests(h).Length);
        Assert.DoesNotContain(am.audioSourceList, s => s.IsPlaying);

        AudioManager.soundOn = true;
        // Frames are run after switching on to show that the skipped sounds were dropped and not
        // queued.
        h.RunFrames(2);
        Assert.Equal(0, Requests(h).Length);
        Assert.DoesNotContain(am.audioSourceList, s => s.IsPlaying);
    }

    /// <summary>
    /// With nothing stored the sound is on; a stored 0 turns it off, and 1 and 5 both count as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_sound_switch_comes_from_the_store_when_the_manager_is_made(int? stored, bool expected)
    {
        using var h = new Harness();
        // Written before Ensure, because the switch is read once, when the manager is made.
        if (stored is { } v)
            Prefs.SetInt(AudioManager.SoundKey, v);
        AudioManager.Ensure(h.World);
        Assert.Equal(expected, AudioManager.soundOn);
        AudioManager.soundOn = !expected;
        AudioManager.SaveSoundOn();
        // The switch was flipped before saving, so an expected true is stored as 0. The fallback
        // of -1 tells a missing key from a stored 0.
        Assert.Equal(expected ? 0 : 1, Prefs.GetInt(AudioManager.SoundKey, -1));
    }

    /// <summary>
    /// Each cue paired with the volume it asks of its player. The nameof expressions make a renamed
    /// method fail at compile time, although the test calls it by reflection.
    /// </summary>
    public static TheoryData<string, float> NamedVolumes => new()
    {
        { nameof(AudioManager.OnPlayerWon), 1f },
        { nameof(AudioManager.OnPlayerLost), 0.75f },
        { nameof(AudioManager.OnLostLife), 1f },
        { nameof(AudioManager.OnNewWave), 0.65f },
        { nameof(AudioManager.OnBuildStart), 0.5f },
        { nameof(AudioManager.OnTowerSold), 1f },
        { nameof(AudioManager.OnInvalidAction), 1f },
        { nameof(AudioManager.OnEquip), 0.5f },
        { nameof(AudioManager.OnUpgrade), 0.65f },
    };

    [Theory]
    [MemberData(nameof(NamedVolumes))]
    public void Named_sounds_play_at_their_volume_under_the_effects_volume(string name, float vol)
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        h.RunFrame();
        AudioManager.SetVolume(0.5f);
        // The two nulls stand for no instance and no arguments, so a listed cue must be public,
        // static and without parameters.
        typeof(AudioManager).GetMethod(name)!.Invoke(null, null);
        var src = am.audioSourceList[0];
        Assert.True(src.IsPlaying);
        Assert.NotNull(src.Clip);
        // The cue's volume and the effects volume are kept apart: a new wave leaves 0.65 on the
        // player while 0.5 goes to the master volume, and the two are not multiplied here.
        // SetVolume also stores its value.
        Assert.Equal(vol, src.Volume, 4);
        Assert.Equal(0.5f, Application.MasterVolume, 4);
        Assert.Equal(0.5f, Prefs.GetFloat(AudioManager.VolumeKey, -1f));
    }

    [Fact]
    public void A_named_sound_without_a_clip_does_nothing_and_logs_nothing()
    {
        using var h = new Harness();
        var template = GameObject.CreateAsset("AudioManager");
        // Set on a template asset and then instantiated, so the flag is already off when the live
        // manager starts up and no default clips are filled in.
        template.AddComponent<AudioManager>().useDefaultClips = false;
        var am = GameObject.Instantiate(template).GetComponent<AudioManager>()!;
        h.RunFrame();
        AudioManager.OnNewWave();
        Assert.DoesNotContain(am.audioSourceList, s => s.IsPlaying);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_second_manager_stays_inert_and_the_first_keeps_playing()
    {
        using var h = new Harness();
        var first = AudioManager.Ensure(h.World);
        var second = new GameObject("AudioManager2").AddComponent<AudioManager>();
        Assert.Same(first, AudioManager.instance);
        // The later manager builds no pool and leaves the instance alone, so the static call below
        // still plays on the first one.
        Assert.True(second.IsInert);
        Assert.Empty(second.audioSourceList);
        h.RunFrame();
        AudioManager.OnBuildComplete();
        Assert.True(first.audioSourceList[0].IsPlaying);
    }

    [Fact]
    public void The_default_cues_are_all_different_sounds()
    {
        using var h = new Harness();
        var am = AudioManager.Ensure(h.World);
        // Gathers the public AudioClip fields by reflection, so a newly added cue is checked
        // without being listed, but the count of 20 has to be raised with it.
        var clips = typeof(AudioManager).GetFields()
            .Where(f => f.FieldType == typeof(AudioClip))
            .Select(f => (AudioClip?)f.GetValue(am))
            .ToList();
        Assert.Equal(20, clips.Count);
        Assert.All(clips, c => Assert.NotNull(c));
        Assert.Equal(clips.Count, clips.Select(c => c!.Name).Distinct().Count());
        // Compares waveform, frequency, number of notes and duration. Two cues that differ only in
        // which notes they play would count as equal and fail.
        Assert.Equal(clips.Count, clips.Select(c => (c!.Wave, c.Frequency, c.Notes.Count, c.Duration)).Distinct().Count());
        Assert.All(clips, c => Assert.InRange(c!.Length, 0.02f, 1.5f));
    }
}
