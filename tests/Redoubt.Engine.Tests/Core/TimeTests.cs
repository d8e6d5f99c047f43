/*
 * Checks how real frame time becomes game time, fixed steps and finished waits. The Harness gives
 * every frame a chosen length, so expected counts follow from simple arithmetic on frame length,
 * time scale and step length. Component counters and recorders observe the steps, while Wait turns
 * the end of a yielded instruction into a callback that sets a flag. Where a test loops until that
 * flag is set, a frame limit keeps a wait that does not end from hanging the run.
 */
using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// One real second at scale 1 gives 50 steps, or 0.02 s a step, and the other cases are that
    /// number times the scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(3f, 150)]
    public void Fixed_steps_per_real_second_follow_the_time_scale(float scale, int expectedSteps)
    {
        using var h = new Harness(frameLength: 0.01f);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        h.RunFrame(); // first frame runs OnFirstFrame; start counting from a clean point
        counter.FixedSteps = 0;
        h.World.Time.TimeScale = scale;

        h.RunFrames(100); // one real second

        Assert.Equal(expectedSteps, counter.FixedSteps);
        // The first frame plus the hundred counted ones make 101 at every scale, so frames keep
        // coming even when time stands still.
        Assert.Equal(101, counter.Frames);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_catch_up_cap()
    {
        using var h = new Harness(frameLength: 1f);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        h.RunFrame();
        // At 50 steps a second this one frame would owe about 50 steps; the cap decides how many
        // really run.
        Assert.Equal(h.World.Time.MaxCatchUpSteps, counter.FixedSteps);
    }

    [Fact]
    public void A_capped_frame_drops_the_same_game_time_from_the_frame_clock_as_from_the_steps()
    {
        using var h = new Harness(frameLength: 1f / 60f);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        h.RunFrames(30);
        var gameBefore = h.World.Time.GameSeconds;
        var stepsBefore = counter.FixedSteps;

        h.FrameLength = 2f; // a stall far beyond the catch-up cap
        h.RunFrame();

        var stepsRun = counter.FixedSteps - stepsBefore;
        Assert.Equal(h.World.Time.MaxCatchUpSteps, stepsRun);
        var gameAdvanced = h.World.Time.GameSeconds - gameBefore;
        // The frame clock may not run ahead of the steps, apart from a little rounding, and may
        // lag by one step at most. Letting it advance the full 2 s would break the first check.
        Assert.True(gameAdvanced <= stepsRun * GameTime.FixedStep + 1e-6, $"frame clock ran {gameAdvanced} s for {stepsRun} steps");
        Assert.True(gameAdvanced >= (stepsRun - 1) * GameTime.FixedStep, $"frame clock ran only {gameAdvanced} s");
        // The reported delta must be the shortened advance too, not the length of the stall.
        Assert.Equal(gameAdvanced, h.World.Time.DeltaTime, 5);
    }

    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_step_length()
    {
        // The frame is longer than a fixed step on purpose, so a step that reported the frame's
        // delta would fail.
        using var h = new Harness(frameLength: 0.05f);
        var seen = new List<float>();
        var go = new GameObject("d");
        // The recorder takes its list through the constructor, so it is built here and attached
        // rather than made by AddComponent.
        go.Attach(new DeltaRecorder(seen), runCallbacks: true);
        h.RunFrames(3);
        // Assert.All passes on an empty list, so without this check the test would succeed even if
        // no step had run.
        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(GameTime.FixedStep, d));
    }

    private sealed class DeltaRecorder : Component
    {
        private readonly List<float> seen;

        public DeltaRecorder(List<float> seen)
        {
            this.seen = seen;
        }

        protected internal override void OnFixedStep() => seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_scale_zero_while_real_time_waits_go_on()
    {
        using var h = new Harness(frameLength: 0.05f);
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var gameDone = false;
        var realDone = false;
        host.Run(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        host.Run(Wait(new WaitForRealSeconds(0.5f), () => realDone = true));

        // Both waits have already begun at normal scale, so this checks that a change of scale
        // reaches waits under way. Twenty frames give 1 s of real time, twice what the real wait
        // needs, and no game time.
        h.World.Time.TimeScale = 0f;
        h.RunFrames(20); // one real second
        Assert.True(realDone);
        Assert.False(gameDone);

        h.World.Time.TimeScale = 2f;
        h.RunFrames(5); // 0.25 real seconds = 0.5 game seconds
        Assert.True(gameDone);
    }

    [Fact]
    public void Waits_measure_game_time_at_scale_two()
    {
        using var h = new Harness(frameLength: 0.1f);
        h.World.Time.TimeScale = 2f;
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var frames = 0;
        var done = false;
        host.Run(Wait(new WaitForSeconds(1f), () => done = true));
        while (!done && frames < 100)
        {
            h.RunFrame();
            frames++;
        }

        // Each 0.1 s frame moves game time by 0.2 s, so 1 s takes five frames; measured in real
        // time it would take ten.
        Assert.Equal(5, frames);
    }

    /// <summary>
    /// Adding up frame lengths as floats can land a hair below the wait. Five frames of 0.02 s must
    /// still finish a 0.1 s wait, not leave it for a sixth.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(1f, 1f / 60f, 60)]
    public void A_wait_ends_on_the_frame_its_time_is_reached_despite_float_rounding(float wait, float frame, int expectedFrames)
    {
        using var h = new Harness(frameLength: frame);
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var done = false;
        host.Run(Wait(new WaitForSeconds(wait), () => done = true));
        var frames = 0;
        while (!done && frames < 1000)
        {
            h.RunFrame();
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    /// <summary>
    /// The callback runs when the routine is resumed after the instruction, so the frame in which
    /// it fires is the frame the wait ended.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }
}
