/*
 * Exercises scene registration and both ways of loading: LoadScene, which switches at once between
 * frames or at the end of the frame when a component calls it, and LoadSceneAsync, which advances
 * as the harness runs frames. Most tests register two small scenes, Menu and Play, then compare
 * the builds made, the objects left alive and the active scene name. Two private components act
 * from inside the frame: FrameJournal records its callbacks and may ask for a load, and LoadWaiter
 * waits for one in a routine.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>Two scenes that each make one root with a child, plus a journal of builds.</summary>
    private static List<string> RegisterTwoScenes(World world)
    {
        // The list is shared by both builders and returned, so a test sees how often and in what
        // order scenes were built, even after their objects are gone.
        var builds = new List<string>();
        foreach (var name in new[] { "Menu", "Play" })
        {
            world.Scenes.Register(name, w =>
            {
                builds.Add(name);
                var root = new GameObject(w, name + "Root");
                new GameObject(w, name + "Child").Transform.SetParent(root.Transform);
            });
        }

        return builds;
    }

    private static List<string> Names(World world)
    {
        var names = new List<string>();
        foreach (var o in world.Objects)
        {
            // Destroyed objects are left out, so the result holds the living ones in the world's
            // own order.
            if (!o.IsDestroyed)
                names.Add(o.Name);
        }

        return names;
    }

    [Fact]
    public void LoadScene_between_frames_replaces_the_scene_at_once_but_keeps_persistent_roots()
    {
        using var h = new Harness();
        var builds = RegisterTwoScenes(h.World);
        var loaded = new List<string>();
        h.World.Scenes.SceneLoaded += loaded.Add;
        Assert.True(h.World.Scenes.LoadScene("Menu"));

        var kept = new GameObject("Kept");
        var keptChild = new GameObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Called on the child on purpose: the whole tree up to its root must survive, which is why
        // both Kept and KeptChild are expected after the switch.
        GameObject.DontDestroyOnLoad(keptChild);
        var menuRoot = GameObject.Find("MenuRoot")!;

        Assert.True(h.World.Scenes.LoadScene("Play"));

        Assert.Equal("Play", h.World.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Menu", "Play" }, builds);
        Assert.Equal(new[] { "Menu", "Play" }, loaded);
        Assert.True(menuRoot.IsDestroyed);
        Assert.Equal(new[] { "Kept", "KeptChild", "PlayRoot", "PlayChild" }, Names(h.World));
        // Two more frames run on the new scene, so trouble left behind by the switch would show up
        // here.
        h.RunFrames(2);
    }

    [Fact]
    public void LoadScene_from_a_component_switches_at_the_end_of_that_frame_after_every_callback_ran()
    {
        using var h = new Harness();
        RegisterTwoScenes(h.World);
        h.World.Scenes.LoadScene("Menu");
        var journal = new List<string>();
        var first = new GameObject("First").AddComponent<FrameJournal>();
        first.Journal = journal;
        // Only the first component asks for the load. The second is there to show that a request
        // made earlier in the frame does not cut its callbacks short.
        first.LoadOnFrame = "Play";
        var second = new GameObject("Second").AddComponent<FrameJournal>();
        second.Journal = journal;

        h.RunFrame();

        // The second component still ran its frame, in a scene that had not changed under it.
        Assert.Equal(new[] { "First.OnFrame Menu", "Second.OnFrame Menu", "First.OnLateFrame", "Second.OnLateFrame" }, journal);
        // By the time RunFrame returns the switch is complete: both journal objects belonged to
        // Menu and were not marked persistent, so they are gone with it.
        Assert.Equal("Play", h.World.Scenes.ActiveSceneName);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(new[] { "PlayRoot", "PlayChild" }, Names(h.World));
    }

    [Fact]
    public void LoadSceneAsync_rises_over_frames_and_switches_only_when_done()
    {
        using var h = new Harness();
        var builds = RegisterTwoScenes(h.World);
        h.World.Scenes.LoadScene("Menu");
        var loaded = new List<string>();
        h.World.Scenes.SceneLoaded += loaded.Add;

        var load = h.World.Scenes.LoadSceneAsync("Play");
        Assert.True(load.IsValid);
        Assert.Equal(0f, load.Progress);
        Assert.True(h.World.Scenes.IsLoading);

        var seen = new List<float>();
        // The cap of 100 frames turns a load that never ends into a failed count below instead of
        // an endless loop.
        while (!load.IsDone && seen.Count < 100)
        {
            Assert.Equal("Menu", h.World.Scenes.ActiveSceneName);
            Assert.NotNull(GameObject.Find("MenuRoot"));
            h.RunFrame();
            seen.Add(load.Progress);
        }

        // Progress climbs in four equal steps of 0.225 to 0.9, and the fifth frame makes the
        // switch and reports 1. The loop above checks before each frame that Menu is still whole,
        // so no part of Play may appear early.
        var expected = new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f };
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], seen[i], 5);
        Assert.Equal("Play", h.World.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("MenuRoot"));
        Assert.NotNull(GameObject.Find("PlayRoot"));
        // The listener was added after Menu had loaded, so it hears of Play alone, while the
        // builds list has run since registration and holds both.
        Assert.Equal(new[] { "Play" }, loaded);
        Assert.Equal(new[] { "Menu", "Play" }, builds);
        Assert.False(h.World.Scenes.IsLoading);
    }

    [Fact]
    public void A_load_held_by_AllowActivation_waits_at_0_9_until_released()
    {
        using var h = new Harness();
        RegisterTwoScenes(h.World);
        h.World.Scenes.LoadScene("Menu");
        var load = h.World.Scenes.LoadSceneAsync("Play");
        load.AllowActivation = false;

        // An unheld load is done in five frames, so 60 leave no doubt that the flag is what stops
        // it.
        h.RunFrames(60);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", h.World.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("MenuRoot"));

        load.AllowActivation = true;
        // One frame is enough after the release, as the progress was already at 0.9 and only the
        // switch remained.
        h.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Play", h.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_routine_on_a_persistent_object_can_wait_for_a_load_and_see_the_new_scene()
    {
        using var h = new Harness();
        RegisterTwoScenes(h.World);
        h.World.Scenes.LoadScene("Menu");
        var host = new GameObject("Loader").AddComponent<LoadWaiter>();
        // Without this the switch would destroy the loader along with Menu, and its routine could
        // not report what it found.
        GameObject.DontDestroyOnLoad(host.GameObject);

        host.Begin("Play");

        Assert.True(h.RunUntil(() => host.Done, maxFrames: 30));
        Assert.Equal("PlayRoot", host.FoundAfterLoad);
        Assert.False(host.GameObject.IsDestroyed);
    }

    [Fact]
    public void Loads_asked_for_together_run_in_turn_and_the_last_one_stays()
    {
        using var h = new Harness();
        var builds = RegisterTwoScenes(h.World);
        var first = h.World.Scenes.LoadSceneAsync("Menu");
        var second = h.World.Scenes.LoadSceneAsync("Play");

        // Waiting for the second load is enough: they run in the order asked, so the first must be
        // done by then. Play then replaces Menu, leaving only its two objects.
        Assert.True(h.RunUntil(() => second.IsDone, maxFrames: 30));

        Assert.True(first.IsDone);
        Assert.Equal(new[] { "Menu", "Play" }, builds);
        Assert.Equal("Play", h.World.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "PlayRoot", "PlayChild" }, Names(h.World));
    }

    [Fact]
    public void An_unknown_scene_is_warned_about_once_and_changes_nothing()
    {
        using var h = new Harness();
        RegisterTwoScenes(h.World);
        h.World.Scenes.LoadScene("Menu");
        // Cleared so that the warning count below covers the two failed calls and nothing from the
        // setup.
        h.LogCapture.Clear();

        Assert.False(h.World.Scenes.LoadScene("Nowhere"));
        var load = h.World.Scenes.LoadSceneAsync("Nowhere");
        h.RunFrames(10);

        // A refused load is invalid yet done, with progress still 0, so code that loops until
        // IsDone does not hang on a misspelt name.
        Assert.False(load.IsValid);
        Assert.True(load.IsDone);
        Assert.Equal(0f, load.Progress);
        Assert.Equal("Menu", h.World.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "MenuRoot", "MenuChild" }, Names(h.World));
        // Both calls warn with the same words: the second is counted as a repeat, not written again.
        Assert.Equal(1, h.LogCapture.Count(LogLevel.Warning));
        Assert.Equal(1, Log.HeldBackRepeats);
        Assert.All(h.LogCapture.Lines, l => Assert.Contains("\"Nowhere\"", l.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_builder_that_throws_is_reported_and_its_load_still_finishes()
    {
        using var h = new Harness();
        h.World.Scenes.Register("Broken", _ => throw new InvalidOperationException("boom"));
        var load = h.World.Scenes.LoadSceneAsync("Broken");

        // The harness turns the reported error into an exception out of RunUntil, naming the
        // scene. The load must be finished even so, or IsLoading would stay true.
        var ex = Assert.Throws<HarnessException>(() => h.RunUntil(() => load.IsDone, maxFrames: 30));

        Assert.Contains("\"Broken\"", ex.Message, StringComparison.Ordinal);
        Assert.True(load.IsDone);
        Assert.False(h.World.Scenes.IsLoading);
    }

    [Fact]
    public void Registering_a_name_twice_warns_and_the_later_builder_wins()
    {
        using var h = new Harness();
        var used = "";
        h.World.Scenes.Register("S", _ => used = "first");
        h.World.Scenes.Register("S", _ => used = "second");

        h.World.Scenes.LoadScene("S");

        Assert.Equal("second", used);
        Assert.True(h.LogCapture.Contains("\"S\"", LogLevel.Warning));
        // A repeated name only warns, but an empty one is refused with an exception.
        Assert.Throws<ArgumentException>(() => h.World.Scenes.Register("", _ => { }));
    }

    private sealed class FrameJournal : Component
    {
        public List<string> Journal { get; set; } = new();

        public string? LoadOnFrame { get; set; }

        protected internal override void OnFrame()
        {
            // The scene name is written before the load is requested, and the request waits for
            // the end of the frame, so each entry names the old scene.
            Journal.Add($"{Name}.OnFrame {World.Scenes.ActiveSceneName}");
            if (LoadOnFrame is not null)
                World.Scenes.LoadScene(LoadOnFrame);
        }

        protected internal override void OnLateFrame() => Journal.Add($"{Name}.OnLateFrame");
    }

    private sealed class LoadWaiter : Component
    {
        public bool Done { get; private set; }

        public string? FoundAfterLoad { get; private set; }

        public void Begin(string scene) => StartRoutine(Run(scene));

        private System.Collections.IEnumerator Run(string scene)
        {
            var load = World.Scenes.LoadSceneAsync(scene);
            // Checks once per frame. A load that is done from the start skips the loop without
            // waiting.
            while (!load.IsDone)
                yield return null;
            FoundAfterLoad = GameObject.Find("PlayRoot")?.Name;
            // Set last, so whoever sees Done as true can already read FoundAfterLoad.
            Done = true;
        }
    }
}
