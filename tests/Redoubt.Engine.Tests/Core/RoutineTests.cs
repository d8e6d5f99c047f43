/*
 * Pins down when routine bodies run, by stepping a Harness frame by frame and reading the counters
 * or logs the bodies write. Each test puts a RoutineHost or Probe on a GameObject, starts a body
 * through it, runs frames and compares the counts. The harness must exist before the objects, and
 * it is disposed at the end of each test. Forever supplies a body that does not end by itself,
 * while OneWait is a hand-written enumerator that can be built before an allocation measurement
 * begins.
 */
using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_per_frame()
    {
        using var h = new Harness();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        host.Run(Body());
        // Run has already taken the body to its first yield, so the count is 1 before any frame;
        // three frames then add one each, giving 4.
        Assert.Equal(1, ticks);
        h.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_routine_started_during_a_frame_waits_for_the_next_frame()
    {
        using var h = new Harness();
        var ticks = 0;
        var starter = new Probe();
        var started = false;
        starter.OnFrameAction = p =>
        {
            // The callback comes on each frame, so without this flag the second frame would start
            // another routine and spoil the count.
            if (started)
                return;
            started = true;
            p.StartRoutine(Forever(() => ticks++));
        };
        new GameObject("starter").Attach(starter, runCallbacks: true);

        h.RunFrame();
        Assert.Equal(1, ticks); // ran to its first yield only
        h.RunFrame();
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_disabled_or_destroyed()
    {
        using var h = new Harness();
        var a = new GameObject("a").AddComponent<RoutineHost>();
        var b = new GameObject("b").AddComponent<RoutineHost>();
        var ticksA = 0;
        var ticksB = 0;
        a.Run(Forever(() => ticksA++));
        b.Run(Forever(() => ticksB++));

        // Both bodies ticked once in Run. Disabling stops a at once, while b's destroy is queued
        // and lets it tick in the next frame, giving 1 and 2.
        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        h.RunFrames(3);
        // Switching the object back on must not revive the stopped routine, so three more frames
        // leave ticksA at 1.
        a.GameObject.SetActive(true);
        h.RunFrames(3);

        Assert.Equal(1, ticksA);
        Assert.Equal(2, ticksB); // b still ran in the frame its destroy was queued
        Assert.Equal(0, h.World.RunningRoutineCount);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        using var h = new Harness(frameLength: 0.1f);
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            // At 0.1 s a frame the 0.25 s are reached on the third frame, which leaves time within
            // the five frames for Outer and Watcher to resume.
            yield return new WaitForSeconds(0.25f);
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            // The bare enumerator is yielded without its own Run call; Outer must not go on until
            // it has finished.
            yield return Inner();
            log.Add("outer-after-inner");
        }

        var first = host.Run(Outer());
        IEnumerator Watcher()
        {
            yield return first;
            log.Add("watcher");
        }

        host.Run(Watcher());
        h.RunFrames(5);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner", "watcher" }, log);
        Assert.True(first.IsDone);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        using var h = new Harness();
        // The routine is meant to log an error here, so the harness must not turn that error into
        // a test failure.
        h.FailOnError = false;
        var host = new GameObject("host").AddComponent<RoutineHost>();
        IEnumerator Bad()
        {
            // This yield moves the throw out of Run and into a frame, so it is the frame's
            // stepping of routines that must contain it.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var r = host.Run(Bad());
        h.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.True(h.LogCapture.Contains("routine boom", LogLevel.Error));
    }

    /// <summary>
    /// The body has no end of its own, so a count that stops rising shows the routine was stopped
    /// from outside.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_run_without_a_handle_behaves_as_a_started_one(bool withoutHandle)
    {
        using var h = new Harness();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var ticks = 0;
        IEnumerator Three()
        {
            for (var i = 0; i < 3; i++)
            {
                ticks++;
                yield return null;
            }
        }

        void Start(IEnumerator body)
        {
            if (withoutHandle)
                host.RunRoutine(body);
            else
                host.StartRoutine(body);
        }

        Start(Three());
        Assert.Equal(1, ticks);
        h.RunFrames(5);
        // One tick comes at the start and two in the next two frames; the third frame leaves the
        // loop and ends the routine, and the last two frames find nothing to run.
        Assert.Equal(3, ticks);
        Assert.Equal(0, h.World.RunningRoutineCount);

        // And it stops with its object like any other.
        Start(Forever(() => ticks++));
        // The new start has raised the count from 3 to 4, and no frame after the disabling may add
        // to it.
        host.GameObject.SetActive(false);
        h.RunFrames(3);
        Assert.Equal(4, ticks);
        Assert.Equal(0, h.World.RunningRoutineCount);
    }

    [Fact]
    public void A_finished_routine_run_without_a_handle_is_reused_so_the_next_costs_nothing()
    {
        using var h = new Harness();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        // One warm-up routine, then seven a window for up to three windows.
        var bodies = new OneWait[1 + (3 * 7)];
        for (var i = 0; i < bodies.Length; i++)
            bodies[i] = new OneWait();

        // The warm-up routine has to finish before measuring, so that a finished one is there to
        // be reused.
        host.RunRoutine(bodies[0]);
        h.RunFrames(2);
        var next = 1;
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 7; i++)
            {
                // The index runs on across windows, because a used OneWait has Steps at 2 and
                // would end on its first step.
                host.RunRoutine(bodies[next++]);
                h.RunFrames(2);
            }
        });

        Assert.True(meter.Least == 0, meter.ToString());
        // The number of windows run is not fixed, so next marks where the used bodies end: those
        // took exactly two steps, the rest none.
        Assert.All(bodies[..next], b => Assert.Equal(2, b.Steps));
        Assert.All(bodies[next..], b => Assert.Equal(0, b.Steps));
    }

    /// <summary>A routine body made in advance: one frame's wait, then done.</summary>
    private sealed class OneWait : IEnumerator
    {
        public int Steps { get; private set; }

        public object? Current => null;

        /// <summary>
        /// The first call makes Steps 1 and returns true, which gives the one wait; the second
        /// makes it 2 and returns false, which ends the body.
        /// </summary>
        public bool MoveNext() => ++Steps < 2;

        public void Reset()
        {
        }
    }
}
