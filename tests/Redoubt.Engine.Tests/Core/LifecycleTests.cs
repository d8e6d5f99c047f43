/*
 * Pins the order and timing of component callbacks, from creation to destruction, and how the
 * frame loop copes with changes made while it runs. The ordering tests attach Probe components
 * that write to one shared journal, run single frames and compare the journal; StepCounter is used
 * where only counts matter. Within a frame the passes go OnFirstFrame, OnFixedStep, OnFrame,
 * OnLateFrame, each taking the components in the order they were attached. Where a test sets a
 * frame of 0.02 s, that frame holds one fixed step at normal speed.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_across_the_first_frame()
    {
        using var h = new Harness(frameLength: 0.02f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = new Probe { Journal = journal };
        // Attach with runCallbacks runs OnCreate and OnEnable at once, before a frame; the other
        // callbacks wait for RunFrame.
        go.Attach(p, runCallbacks: true);

        Assert.Equal(new[] { "p.OnCreate", "p.OnEnable" }, journal);

        h.RunFrame();
        Assert.Equal(
            new[] { "p.OnCreate", "p.OnEnable", "p.OnFirstFrame", "p.OnFixedStep", "p.OnFrame", "p.OnLateFrame" },
            journal);

        journal.Clear();
        GameObject.Destroy(go);
        h.RunFrame();
        // Removals are applied after every game step too, so an object destroyed between frames
        // is gone after the frame's first step: it runs that step's fixed step, not the frame.
        Assert.Equal(new[] { "p.OnFixedStep", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, h.World.Objects);
    }

    [Fact]
    public void An_object_made_inside_another_OnFrame_is_created_at_once_and_starts_next_frame()
    {
        using var h = new Harness(frameLength: 0.02f);
        var journal = new List<string>();
        var spawner = new GameObject("spawner");
        var made = false;
        var s = new Probe { Journal = journal, Tag = "s" };
        s.OnFrameAction = _ =>
        {
            // OnFrame comes round again in the second frame, so the flag limits the spawner to one
            // child.
            if (made)
                return;
            made = true;
            var child = new GameObject("child");
            // The child's OnCreate and OnEnable run inside this call, nested in the spawner's
            // OnFrame, which is why they land before "made".
            child.Attach(new Probe { Journal = journal, Tag = "c" }, runCallbacks: true);
            journal.Add("made");
        };
        spawner.Attach(s, runCallbacks: true);

        h.RunFrame();
        // The range compared next is "made" and the three entries before it, so it starts at the
        // spawner's OnFrame and drops whatever the frame wrote earlier.
        var i = journal.IndexOf("made");
        Assert.Equal(new[] { "s.OnFrame", "c.OnCreate", "c.OnEnable", "made" }, journal.GetRange(i - 3, 4));
        Assert.DoesNotContain("c.OnFrame", journal);
        Assert.DoesNotContain("c.OnLateFrame", journal);

        journal.Clear();
        h.RunFrame();
        Assert.True(journal.IndexOf("c.OnFirstFrame") < journal.IndexOf("c.OnFrame"));
        Assert.True(journal.IndexOf("c.OnFirstFrame") < journal.IndexOf("c.OnFixedStep"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_once()
    {
        using var h = new Harness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Attach(new Probe { Journal = journal, Tag = "c" }, runCallbacks: true);
        journal.Clear();

        // No frame is run in this test: SetActive calls the callbacks before it returns.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        // ActiveInHierarchy also depends on the parents, while ActiveSelf keeps the child's own
        // switch, which decides whether it comes back with the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // A child switched off by itself stays off when the parent comes back.
        child.SetActive(false);
        parent.SetActive(true);
        // The child was switched off while already inactive through its parent, so no second
        // OnDisable is due.
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        // Parent and child are both on only from here, so this brings the first and single
        // OnEnable.
        child.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Destroying_during_iteration_skips_nothing_and_removes_at_frame_end()
    {
        using var h = new Harness();
        var counters = new List<StepCounter>();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject("o" + i);
            counters.Add(go.AddComponent<StepCounter>());
        }

        // The first component destroys two others while the frame iterates.
        var killer = new GameObject("killer");
        var p = new Probe();
        // The killer is attached after the counters, so all five have counted this frame before it
        // acts. Its action runs again in the second frame on objects already destroyed; Destroy
        // must accept that, since the harness fails on a throwing callback.
        p.OnFrameAction = _ =>
        {
            GameObject.Destroy(counters[1].GameObject);
            GameObject.Destroy(counters[3].GameObject);
        };
        killer.Attach(p, runCallbacks: true);

        h.RunFrame();
        Assert.All(counters, c => Assert.Equal(1, c.Frames));
        Assert.True(counters[1].IsDestroyed);
        Assert.True(counters[3].IsDestroyed);

        h.RunFrame();
        // Counters 1 and 3 stop at one while the others reach two, so closing the gaps skipped no
        // neighbour.
        Assert.Equal(new[] { 2, 1, 2, 1, 2 }, counters.Select(c => c.Frames).ToArray());
    }

    [Fact]
    public void Components_switched_off_and_on_after_others_were_removed_keep_their_order()
    {
        using var h = new Harness(frameLength: 0.02f);
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("o" + i);
            var p = new Probe { Journal = journal, Tag = "p" + i };
            go.Attach(p, runCallbacks: true);
            probes.Add(p);
        }

        h.RunFrame();
        GameObject.Destroy(probes[1].GameObject);
        GameObject.Destroy(probes[3].GameObject);
        // This frame carries out the removals and leaves p0, p2, p4 and p5. Counted among these
        // probes, p4 moves from index 4 to index 2, so a position remembered from before would be
        // wrong.
        h.RunFrame();

        // The survivors moved up in the lists; switching one must switch that one only.
        probes[4].Enabled = false;
        probes[0].GameObject.SetActive(false);
        journal.Clear();
        h.RunFrame();
        Assert.Equal(new[] { "p2.OnFrame", "p5.OnFrame" }, journal.Where(e => e.EndsWith(".OnFrame")).ToArray());

        probes[0].GameObject.SetActive(true);
        probes[4].Enabled = true;
        journal.Clear();
        h.RunFrame();
        // p0 and p4 return to their old places rather than joining at the end, and this holds in
        // the step pass and the late pass alike.
        Assert.Equal(new[] { "p0.OnFixedStep", "p2.OnFixedStep", "p4.OnFixedStep", "p5.OnFixedStep" }, journal.Where(e => e.EndsWith(".OnFixedStep")).ToArray());
        Assert.Equal(new[] { "p0.OnLateFrame", "p2.OnLateFrame", "p4.OnLateFrame", "p5.OnLateFrame" }, journal.Where(e => e.EndsWith(".OnLateFrame")).ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_started_component_switched_on_during_a_pass_runs_in_it_only_when_it_comes_later(bool later)
    {
        using var h = new Harness(frameLength: 0.02f);
        var journal = new List<string>();
        var a = new Probe { Journal = journal, Tag = "a" };
        var b = new Probe { Journal = journal, Tag = "b" };
        new GameObject("a").Attach(a, runCallbacks: true);
        new GameObject("b").Attach(b, runCallbacks: true);
        // This frame starts both probes, so the sleeper is later switched on without an
        // OnFirstFrame still due.
        h.RunFrame();

        // A pooled copy comes back: started long ago, switched on by another's frame.
        var (sleeper, waker) = later ? (b, a) : (a, b);
        // a is attached before b, so a runs first. With later true, a wakes b, which the OnFrame
        // pass has yet to reach; with later false, b wakes a, whose turn has gone by, and a next
        // runs in the late pass.
        sleeper.Enabled = false;
        waker.OnFrameAction = _ => sleeper.Enabled = true;
        journal.Clear();
        h.RunFrame();
        Assert.Equal(later, journal.Contains(sleeper.Tag + ".OnFrame"));
        Assert.Contains(sleeper.Tag + ".OnLateFrame", journal);
    }

    [Fact]
    public void A_looks_only_component_in_a_world_no_window_shows_keeps_its_fixed_step_and_loses_its_frames()
    {
        using var h = new Harness(frameLength: 0.02f);
        var journal = new List<string>();
        var looks = new LooksProbe { Journal = journal, Tag = "looks" };
        var plain = new Probe { Journal = journal, Tag = "plain" };
        new GameObject("looks").Attach(looks, runCallbacks: true);
        new GameObject("plain").Attach(plain, runCallbacks: true);

        // Unseen drops OnFrame and OnLateFrame for LooksProbe, which carries LooksOnly; it still
        // gets OnFirstFrame and its fixed steps, and the plain probe loses nothing.
        h.World.Unseen = true;
        h.RunFrame();
        Assert.Equal(
            new[] { "looks.OnFirstFrame", "plain.OnFirstFrame", "looks.OnFixedStep", "plain.OnFixedStep", "plain.OnFrame", "plain.OnLateFrame" },
            journal.Where(e => !e.EndsWith("OnCreate") && !e.EndsWith("OnEnable")).ToArray());

        // Shown again, it takes its frames from the next pass on; a pooled copy switched off and
        // on while hidden stays hidden.
        looks.Enabled = false;
        looks.Enabled = true;
        journal.Clear();
        h.RunFrame();
        Assert.DoesNotContain("looks.OnFrame", journal);
        h.World.Unseen = false;
        journal.Clear();
        h.RunFrame();
        Assert.Equal(new[] { "looks.OnFixedStep", "plain.OnFixedStep", "looks.OnFrame", "plain.OnFrame", "looks.OnLateFrame", "plain.OnLateFrame" }, journal);
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time()
    {
        using var h = new Harness(frameLength: 0.1f);
        var go = new GameObject("timed");
        // After three frames 0.3 s have passed, short of 0.35; the fourth brings 0.4 and the
        // object goes.
        GameObject.Destroy(go, 0.35f);
        h.RunFrames(3);
        Assert.False(go.IsDestroyed);
        h.RunFrame();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_object_and_callback_and_the_frame_goes_on()
    {
        using var h = new Harness();
        h.FailOnError = false;
        var bad = new GameObject("bad");
        var p = new Probe();
        p.OnFrameAction = _ => throw new InvalidOperationException("boom");
        bad.Attach(p, runCallbacks: true);
        // Attached after the failing probe, so its frame count shows that the pass went on beyond
        // the exception.
        var after = new GameObject("after").AddComponent<StepCounter>();

        h.RunFrame();
        Assert.Equal(1, after.Frames);
        Assert.True(h.LogCapture.Contains("Exception in bad / Probe.OnFrame", LogLevel.Error));
        Assert.Equal(1, h.World.ExceptionCount);
    }

    [Fact]
    public void The_harness_fails_a_run_whose_callback_threw()
    {
        using var h = new Harness();
        var p = new Probe();
        p.OnFrameAction = _ => throw new InvalidOperationException("boom");
        new GameObject("bad").Attach(p, runCallbacks: true);
        // FailOnError is left at its default here, so the callback's exception comes out of
        // RunFrame as a HarnessException.
        Assert.Throws<HarnessException>(() => h.RunFrame());
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        using var h = new Harness();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var counter = leaf.AddComponent<StepCounter>();
        var host = root.AddComponent<RoutineHost>();

        Assert.Same(counter, root.GetComponentInChildren<StepCounter>());
        Assert.Same(host, leaf.GetComponentInParent<RoutineHost>());
        Assert.Same(counter, h.World.FindObjectOfType<StepCounter>());
        // Find follows a slash-separated path from this transform; FindDeep takes a bare name and
        // looks below the direct children too.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Same(leaf.Transform, root.Transform.FindDeep("leaf"));

        leaf.SetActive(false);
        Assert.Null(root.GetComponentInChildren<StepCounter>());
        Assert.Same(counter, root.GetComponentInChildren<StepCounter>(includeInactive: true));
    }
}

/// <summary>A probe whose frame callbacks only change the look.</summary>
[LooksOnly]
internal sealed class LooksProbe : Probe
{
}
