/*
 * Holds the frame loop and object switching to zero heap allocation once warm. Each test builds
 * its objects, runs frames until one-time work is done, then passes the repeated work to
 * AllocationMeter.Measure. Least must be zero, so one clean window is enough and a stray one-off
 * allocation does not fail the test.
 */
using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// One wait object is reused on each turn; a new one per yield would itself allocate and
        /// fail the test.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.05f);

        protected internal override void OnFirstFrame() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }

    [Fact]
    public void Steady_frames_with_steps_frames_and_routines_allocate_nothing()
    {
        using var h = new Harness(frameLength: 1f / 60f);
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<StepCounter>();
            go.AddComponent<Waiter>();
        }

        // Double speed gives 1/30 s of game time per frame, so a frame runs one or two steps of
        // 0.02 s.
        h.World.Time.TimeScale = 2f;
        h.RunFrames(120); // warm up: first frames, routine start, list growth

        var meter = AllocationMeter.Measure(() => h.RunFrames(600));

        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void Switching_an_object_off_and_on_allocates_nothing()
    {
        using var h = new Harness();
        var parent = new GameObject("pooled");
        parent.AddComponent<StepCounter>();
        var switches = parent.AddComponent<SwitchCounter>();
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<StepCounter>();
        h.RunFrames(2);

        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                parent.SetActive(false);
                parent.SetActive(true);
            }
        });

        Assert.True(meter.Least == 0, meter.ToString());
        // The delegate runs once per window, so two windows mean 1000 disables; this also proves
        // that the callbacks really ran.
        Assert.Equal(500 * meter.Measured, switches.Disables);
    }

    private sealed class SwitchCounter : Component
    {
        public int Disables;

        protected internal override void OnDisable() => Disables++;
    }
}
