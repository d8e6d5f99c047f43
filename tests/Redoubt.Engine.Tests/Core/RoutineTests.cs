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

        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        h.RunFrames(3);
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
            yield return new WaitForSeconds(0.25f);
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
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
        h.FailOnError = false;
        var host = new GameObject("host").AddComponent<RoutineHost>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var r = host.Run(Bad());
        h.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.True(h.LogCapture.Contains("routine boom", LogLevel.Error));
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
