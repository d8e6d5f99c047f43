/*
 * Checks how a chosen level id becomes a running level: its starting life and resources, what
 * carries over between levels, and what a menu preview strips out. Most scene tests go through
 * Play, which stores the id, loads a scene whose builder instantiates the controller template, and
 * runs one frame; the preview tests call Spawn on the level list directly. The level id, preview
 * flag, endless flag and cached resources are static, so a test sets them before it loads or
 * spawns. The level templates come from the GameCore fixture folder.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Core;

// The engine's content loader, named in full: a test namespace named Content would otherwise hide it.
using Content = Redoubt.Engine.Content;

/// <summary>The play scene built from templates: the controller places the level, which brings its own resource manager.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly Harness h = new(frameLength: GameTime.FixedStep, contentRoot: System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "GameCore"));

    public LevelFlowTests()
    {
        // The builder creates only the controller. Everything else a test finds in the scene has
        // been placed by the controller, which is what makes the level assertions meaningful.
        h.World.Scenes.Register("_GameScene", static _ => GameObject.Instantiate(Content.Load("Controller")!));
        h.World.Scenes.Register("_MainMenu", static _ => { });
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The id is stored before the load so that it is there when the new controller asks for it.
    /// The frame lets start-up run before the assertions.
    /// </summary>
    private void Play(int levelID)
    {
        GameControl.SetLevelID(levelID);
        h.World.Scenes.LoadScene("_GameScene");
        h.RunFrame();
    }

    /// <summary>
    /// Returns the first live object with the name, or null. Destroyed objects are skipped so that
    /// a leftover of an earlier scene does not count as placed.
    /// </summary>
    private GameObject? SceneObject(string name)
    {
        foreach (var o in h.World.Objects)
        {
            if (!o.IsDestroyed && o.Name == name)
                return o;
        }

        return null;
    }

    [Fact]
    public void Creation_overrides_the_designed_life_and_places_the_chosen_level()
    {
        LevelPrefabList.previewMode = true; // left on by a preview in the menu
        Play(1);

        Assert.Equal(15, GameControl.GetLife());
        Assert.Equal(15, GameControl.GetLifeCap());
        Assert.False(LevelPrefabList.previewMode);
        Assert.NotNull(SceneObject("LevelB"));
        Assert.Null(SceneObject("LevelA"));
        Assert.Equal(new[] { 10, 0 }, RscManager.GetResourceList());
        // Level 1 counts as reached by being played; nothing has been won in this test.
        Assert.Equal(1, GameControl.GetHighestLevelID());
    }

    [Fact]
    public void Without_a_level_id_no_level_is_placed()
    {
        // Loads the scene directly instead of through Play, which would set an id.
        h.World.Scenes.LoadScene("_GameScene");
        h.RunFrame();

        Assert.NotNull(GameControl.instance);
        Assert.Null(SceneObject("LevelA"));
        Assert.Null(RscManager.instance);
    }

    [Fact]
    public void An_unknown_level_id_is_a_warning_and_the_scene_still_runs()
    {
        Play(7);
        // The extra frames show that the scene keeps updating with no level in it, beyond merely
        // surviving creation.
        h.RunFrames(3);

        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("level template 7", StringComparison.Ordinal));
        Assert.NotNull(GameControl.instance);
    }

    [Fact]
    public void A_win_carries_the_resources_into_the_next_level_that_carries_over()
    {
        Play(0);
        Assert.Equal(new[] { 330, 1 }, RscManager.GetResourceList());
        GameControl.StartGame();
        GameControl.EndGame(); // pays the win reward of [20, 1]
        Assert.Equal(new[] { 350, 2 }, RscManager.GetCachedList());

        // Level 1 on its own starts with [10, 0], as the first test shows, so [350, 2] can only
        // come from the cache: 330 + 20 and 1 + 1.
        Play(1);
        Assert.Equal(new[] { 350, 2 }, RscManager.GetResourceList());

        // Level 2 does not carry over, so its own amounts stand although a list of the right
        // length was cached.
        Play(2);
        Assert.Equal(new[] { 10, 0 }, RscManager.GetResourceList());
    }

    [Fact]
    public void A_cached_list_for_another_number_of_kinds_is_not_carried()
    {
        // One entry against the two kinds of this catalogue: the length alone disqualifies the
        // list.
        RscManager.cachedList = new List<int> { 999 };

        Play(1);

        Assert.Equal(new[] { 10, 0 }, RscManager.GetResourceList());
    }

    [Fact]
    public void Endless_mode_replaces_the_level_amounts()
    {
        GameControl.SetEndlessMode(true);

        Play(0);

        Assert.Equal(new[] { 200, 0 }, RscManager.GetResourceList());
    }

    [Fact]
    public void A_preview_keeps_the_scenery_but_drops_spawning_and_paths()
    {
        var list = Content.Load<LevelPrefabList>("Levels/LevelList")!;
        // Must be set before Spawn, because the stripping is already visible on the copy that
        // Spawn returns.
        LevelPrefabList.previewMode = true;

        var copy = list.Spawn(0)!;

        Assert.NotNull(copy);
        var spawn = copy.Transform.Find("Spawn")!.GameObject;
        Assert.False(spawn.ActiveSelf);
        var path = copy.GetComponentInChildren<GamePath>(includeInactive: true)!;
        Assert.False(path.Enabled); // before the frame ends: it must never reach its first frame
        Assert.False(copy.Transform.Find("Line")!.GameObject.ActiveSelf);
        Assert.Null(RscManager.instance); // a previewed level's resources stay out of play

        h.RunFrame();

        // Removal completes only with the frame, hence the two stages: the parts are disabled or
        // deactivated at once, then gone afterwards. The spawn manager survives, but on an
        // inactive object.
        Assert.Null(copy.GetComponentInChildren<GamePath>(includeInactive: true));
        Assert.Null(copy.GetComponentInChildren<PathIndicator>(includeInactive: true));
        Assert.Null(copy.Transform.Find("Line"));
        Assert.NotNull(copy.GetComponentInChildren<SpawnManager>(includeInactive: true));
        Assert.NotNull(copy.Transform.Find("Scenery"));
    }

    [Fact]
    public void Outside_a_preview_the_level_keeps_its_paths()
    {
        var list = Content.Load<LevelPrefabList>("Levels/LevelList")!;

        var copy = list.Spawn(0)!;
        h.RunFrame();

        Assert.True(copy.Transform.Find("Spawn")!.GameObject.ActiveSelf);
        Assert.NotNull(copy.GetComponentInChildren<GamePath>());
        Assert.NotNull(copy.GetComponentInChildren<PathIndicator>());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(24, false)]
    public void A_level_count_other_than_the_games_is_logged(int count, bool logged)
    {
        var list = new GameObject("Levels").AddComponent<LevelPrefabList>();
        // Blank assets are enough here, since only their number is compared. 24 is the count that
        // passes quietly.
        for (var i = 0; i < count; i++)
            list.levelPrefabList.Add(GameObject.CreateAsset("Level" + i));

        Assert.Equal(count, list.GetTotalLevel());
        Assert.Equal(logged, h.LogCapture.Contains("total level count not match"));
    }

    [Fact]
    public void LevelInfo_setup_finds_the_managers_under_the_first_child()
    {
        var root = new GameObject("Level");
        var info = root.AddComponent<LevelInfo>();
        var first = new GameObject("Spawn");
        first.Transform.SetParent(root.Transform);
        var sm = first.AddComponent<SpawnManager>();
        var second = new GameObject("Perks");
        // The perk manager sits one level below the first child, so the search has to reach into
        // descendants.
        second.Transform.SetParent(first.Transform);
        var pm = second.AddComponent<Redoubt.Game.Perks.PerkManager>();

        info.Setup();

        Assert.Same(sm, info.spawnManager);
        Assert.Same(pm, info.perkManager);
    }
}
