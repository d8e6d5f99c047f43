/*
 * Drives two components: Walker carries ISimulated and gets OnFrame once per game step, while
 * Screen does not and gets it once per real frame. Start builds both in a fresh harness, and the
 * tests vary frame length and time scale, then compare the frame counts with Time.FixedStepCount
 * or with the number of frames run. A step is 0.02 s of game time, and time short of a whole step
 * carries over to later frames.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

/// <summary>Game steps: simulated objects move in whole fixed steps; screens run once per real frame.</summary>
public sealed class GameStepTests
{
    // Moves by its speed every frame it is given: the way movement is written in the game.
    private sealed class Walker : Component, ISimulated
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            Frames++;
            // During a game step DeltaTime is the fixed step, so each call moves the walker 0.06
            // units.
            Transform.Position += new Vector3(Time.DeltaTime * 3f, 0f, 0f);
        }
    }

    private sealed class Screen : Component
    {
        public int Frames;
        public float LastDelta;

        protected internal override void OnFrame()
        {
            Frames++;
            LastDelta = Time.DeltaTime;
        }
    }

    private static (Walker W, Screen S, Harness H) Start(float frameLength, float scale)
    {
        // The harness is not disposed here; ownership passes to the caller, which wraps it in a
        // using block.
        var h = new Harness(frameLength: frameLength);
        h.World.Time.TimeScale = scale;
        var w = new GameObject("walker").AddComponent<Walker>();
        var s = new GameObject("screen").AddComponent<Screen>();
        return (w, s, h);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 4f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(0.05f, 2.5f)]
    public void A_simulated_object_takes_the_same_steps_at_any_speed_and_frame_length(float frameLength, float scale)
    {
        var (w, _, h) = Start(frameLength, scale);
        using (h)
        {
            h.RunUntil(() => h.World.Time.FixedStepCount >= 300);
            // Read after the run, because the last frame may go past 300: 0.05 s at 2.5 times
            // speed holds six steps.
            var steps = h.World.Time.FixedStepCount;

            Assert.Equal(steps, w.Frames);
            Assert.Equal(steps * (double)GameTime.FixedStep, h.World.Time.GameSeconds, 9);

            // Bit for bit where 'steps' moves of one fixed step each would put it.
            var x = 0f;
            // Adding step by step repeats the walker's own float rounding; multiplying steps by
            // 0.06 could differ in the last bits.
            for (var i = 0; i < steps; i++)
                x += GameTime.FixedStep * 3f;
            Assert.Equal(x, w.Transform.Position.X);
        }
    }

    [Fact]
    public void A_paused_game_keeps_its_screens_running_and_its_simulation_still()
    {
        var (w, s, h) = Start(1f / 60f, 1f);
        using (h)
        {
            h.RunFrames(30);
            var walked = w.Frames;
            var shown = s.Frames;
            Assert.True(walked > 0);

            // At scale zero no game time passes and no step falls due, while screens still get
            // their frames with a delta of zero.
            h.World.Time.TimeScale = 0f;
            h.RunFrames(30);

            Assert.Equal(walked, w.Frames);
            Assert.Equal(shown + 30, s.Frames);
            Assert.Equal(0f, s.LastDelta);
        }
    }

    [Fact]
    public void Fast_forward_runs_several_steps_in_one_frame_and_the_screens_once()
    {
        var (w, s, h) = Start(1f / 60f, 4f);
        using (h)
        {
            h.RunFrames(60);

            // 60 frames of 1/60 s at four times the speed: four game seconds, 200 steps.
            Assert.InRange(w.Frames, 199, 200);
            Assert.Equal(60, s.Frames);
        }
    }

    [Fact]
    public void Hooks_run_around_every_step_with_the_steps_so_far()
    {
        using var h = new Harness(frameLength: 0.05f);
        var seen = new List<string>();
        h.World.BeforeGameStep += n => seen.Add("before " + n);
        h.World.AfterGameStep += n => seen.Add("after " + n);
        // The 0.05 s frame holds two whole steps. Before hooks get the steps finished so far, and
        // after hooks include the one just run.
        h.RunFrame();

        Assert.Equal(new[] { "before 0", "after 1", "before 1", "after 2" }, seen);
    }
}
