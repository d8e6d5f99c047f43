/*
 * Plays short games through the static GameControl calls and checks life, stars, rewards, clocks,
 * events and scene changes. The constructor installs two resource kinds and records the life and
 * game-over events, so tests can assert how often an event came as well as its value. Most tests
 * add a controller, run one frame and start the game; StartedController does this for those that
 * need only life settings. Difficulty, endless mode and level are static and are set before the
 * controller is created.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Core;

public sealed class GameControlTests : IDisposable
{
    /// <summary>
    /// One frame is as long as one fixed step, so the tests can count regeneration steps in frames,
    /// at 0.02 s each.
    /// </summary>
    private readonly Harness h = new(frameLength: GameTime.FixedStep);
    private readonly List<int> lifeEvents = new();
    private readonly List<bool> gameOverEvents = new();

    public GameControlTests()
    {
        CoreKit.SetTwoKinds();
        Vornel.onLifeChangedE += lifeEvents.Add;
        Vornel.onGameOverE += gameOverEvents.Add;
    }

    public void Dispose() => h.Dispose();

    private GameControl StartedController(int life, bool capLife = false, int? lifeCap = null)
    {
        // The fields are set before the first frame, on which the controller does its start-up
        // work, and StartGame comes only after that.
        var gc = CoreKit.AddController();
        gc.capLife = capLife;
        gc.life = life;
        gc.lifeCap = lifeCap ?? 15;
        h.RunFrame();
        GameControl.StartGame();
        return gc;
    }

    /// <summary>
    /// The rows sit on the edges of the bands: 4 life gives one star and 5 two, 12 gives three and
    /// 13 four. The difficulty is then added, so 13 life at difficulty 2 gives 4 + 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(13, 0, 4)]
    [InlineData(9, 0, 3)]
    [InlineData(5, 0, 2)]
    [InlineData(4, 0, 1)]
    [InlineData(12, 0, 3)]
    [InlineData(1, 0, 1)]
    [InlineData(15, 1, 5)]
    [InlineData(13, 2, 6)]
    [InlineData(9, 2, 5)]
    [InlineData(5, 2, 4)]
    [InlineData(4, 2, 3)]
    public void A_win_is_rated_by_life_left_plus_the_difficulty(int life, int difficulty, int stars)
    {
        GameControl.SetDifficulty(difficulty);
        StartedController(life);

        GameControl.EndGame();

        Assert.True(GameControl.IsGameOver());
        Assert.True(GameControl.HasPlayerWon());
        Assert.Equal(stars, GameControl.GetStarGained());
        Assert.Equal(new[] { true }, gameOverEvents);
    }

    [Theory]
    [InlineData(true, 15, 15, 5, 15, false)] // at the cap: nothing, no event
    [InlineData(true, 13, 15, 5, 15, true)] // two below the cap: only two
    [InlineData(false, 15, 15, 5, 20, true)] // no cap: all of it
    [InlineData(true, 10, 15, 0, 10, false)] // nothing to gain
    public void GainLife_respects_the_cap(bool capLife, int life, int cap, int value, int expected, bool raised)
    {
        StartedController(life, capLife, cap);

        GameControl.GainLife(value);

        Assert.Equal(expected, GameControl.GetLife());
        // The event carries the life reached, not the amount gained: 13 plus 5 under a cap of 15
        // raises 15. When life does not change, no event is raised.
        Assert.Equal(raised ? new[] { expected } : Array.Empty<int>(), lifeEvents);
    }

    [Fact]
    public void Losing_more_life_than_is_left_ends_the_game_lost_and_a_later_creep_changes_nothing()
    {
        var gc = StartedController(3);

        GameControl.LostLife(5);

        Assert.Equal(0, GameControl.GetLife());
        Assert.True(GameControl.IsGameOver());
        Assert.False(GameControl.HasPlayerWon());
        Assert.Equal(0, GameControl.GetStarGained());
        Assert.Equal(new[] { false }, gameOverEvents);

        GameControl.LostLife(2);

        Assert.Equal(0, GameControl.GetLife());
        Assert.False(GameControl.HasPlayerWon());
        Assert.Equal(new[] { false }, gameOverEvents);
        // lifeLost sums the amounts asked for, 5 + 2, although only 3 life was there and the
        // second loss came after the end.
        Assert.Equal(7, gc.lifeLost);
        Assert.Equal(1, CountLines("Game Over"));
    }

    [Fact]
    public void Cheat_mode_and_a_zero_loss_leave_life_alone()
    {
        var gc = StartedController(3);

        // The zero loss runs before cheat mode is switched on, so each reason for ignoring a loss
        // is tested alone.
        GameControl.LostLife(0);
        gc.cheatMode = true;
        GameControl.LostLife(5);

        Assert.Equal(3, GameControl.GetLife());
        Assert.False(GameControl.IsGameOver());
        Assert.Empty(lifeEvents);
        Assert.Equal(0, gc.lifeLost);
    }

    /// <summary>
    /// With capLife on, raising a full cap by 3 lifts life along with it, from 15 to 18. Lowering
    /// it only cuts life that is above the new cap, but the event is raised even when life stays at
    /// 10. With capLife off or a change of 0, nothing moves and no event is raised.
    /// </summary>
    [Theory]
    [InlineData(true, 15, 15, -3, 12, 12, true)]
    [InlineData(true, 15, 15, 3, 18, 18, true)]
    [InlineData(true, 10, 15, -3, 10, 12, true)] // below the new cap: life stays
    [InlineData(true, 14, 15, -3, 12, 12, true)] // above the new cap: cut down
    [InlineData(false, 15, 15, 3, 15, 15, false)]
    [InlineData(false, 15, 15, -3, 15, 15, false)]
    [InlineData(true, 15, 15, 0, 15, 15, false)]
    public void ModifyLifeCap_moves_cap_and_life(bool capLife, int life, int cap, int value, int expLife, int expCap, bool raised)
    {
        StartedController(life, capLife, cap);

        GameControl.ModifyLifeCap(value);

        Assert.Equal(expLife, GameControl.GetLife());
        Assert.Equal(expCap, GameControl.GetLifeCap());
        Assert.Equal(raised ? new[] { expLife } : Array.Empty<int>(), lifeEvents);
    }

    [Fact]
    public void Regeneration_pays_a_life_only_once_the_store_exceeds_one_and_carries_the_rest()
    {
        var gc = StartedController(10);
        gc.regenLife = true;
        gc.lifeRegen = 0.5f;

        // 0.5 a second fills the store to about 1 after 100 steps of 0.02 s; it must pass 1.
        h.RunFrames(100);
        Assert.Equal(10, GameControl.GetLife());

        // Step 101 brings the store to about 1.01, which pays one life and leaves about 0.01. The
        // range allows for rounding, as 0.01 is not exact in binary.
        h.RunFrame();
        Assert.Equal(11, GameControl.GetLife());
        Assert.InRange(gc.lifeRegenCached, 0.005f, 0.015f);
        Assert.Equal(new[] { 11 }, lifeEvents);
    }

    [Fact]
    public void Regeneration_at_exactly_one_waits_for_the_next_step()
    {
        // 6.25 a second is 0.125 a step, exact in binary: the store is exactly 1 after 8 steps.
        var gc = StartedController(10);
        gc.regenLife = true;
        gc.lifeRegen = 6.25f;

        h.RunFrames(8);
        Assert.Equal(10, GameControl.GetLife());
        Assert.Equal(1f, gc.lifeRegenCached);

        // The ninth step makes 1.125: one life is paid and 0.125 stays in the store.
        h.RunFrame();
        Assert.Equal(11, GameControl.GetLife());
        Assert.Equal(0.125f, gc.lifeRegenCached);
    }

    [Fact]
    public void Regeneration_uses_the_multiplier_stops_at_the_cap_and_waits_for_play()
    {
        var gc = CoreKit.AddController();
        gc.regenLife = true;
        gc.lifeRegen = 6.25f;
        gc.lifeRegenMul = 1f;
        // The argument is added to the multiplier, 1 + 1 = 2, which doubles the rate of 6.25.
        GameControl.ModifyLifeRegenMultiplier(1f); // 12.5 a second: 0.25 a step
        gc.capLife = true;
        gc.life = 14;

        h.RunFrames(20); // not started: nothing moves
        Assert.Equal(14, GameControl.GetLife());
        Assert.Equal(0f, gc.lifeRegenCached);
        Assert.Equal(0f, GameControl.totalGameTime);

        GameControl.StartGame();
        // After four steps the store is exactly 1 and pays nothing; the fifth makes 1.25, pays one
        // life and leaves the 0.25 checked below.
        h.RunFrames(5); // 1.25 after five steps: one life, reaching the cap
        Assert.Equal(15, GameControl.GetLife());

        h.RunFrames(20);
        Assert.Equal(15, GameControl.GetLife());
        Assert.Equal(0.25f, gc.lifeRegenCached); // no longer filling at the cap
    }

    /// <summary>
    /// Difficulties 0 to 2 have their own multiplier and values outside that range fall back to 1.
    /// Endless mode gives 0.95 for both difficulties tried. The difficulty is stored as given, so
    /// -1 is read back as -1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.9f)]
    [InlineData(false, 1, 1.05f)]
    [InlineData(false, 2, 1.2f)]
    [InlineData(false, 3, 1f)]
    [InlineData(false, -1, 1f)]
    [InlineData(true, 0, 0.95f)]
    [InlineData(true, 2, 0.95f)]
    public void Difficulty_multiplier(bool endless, int difficulty, float expected)
    {
        GameControl.SetEndlessMode(endless);
        GameControl.SetDifficulty(difficulty);

        Assert.Equal(expected, GameControl.GetDifficultyMultiplier());
        Assert.Equal(difficulty, GameControl.GetDifficulty());
    }

    [Fact]
    public void Endless_mode_starts_with_two_hundred_of_the_first_kind()
    {
        GameControl.SetEndlessMode(true);
        var rm = CoreKit.AddRscManager();
        CoreKit.AddController();

        h.RunFrame();

        Assert.Equal(new[] { 200, 0 }, RscManager.GetResourceList());
        // GetResourceList hands out the manager's own list, not a copy, so a caller that changes
        // it changes the stock.
        Assert.Same(rm.rscList, RscManager.GetResourceList());
    }

    [Fact]
    public void The_win_reward_is_matched_to_the_kinds_paid_once_and_stored_for_carry_over()
    {
        var rm = CoreKit.AddRscManager();
        rm.carryOver = true;
        var gc = CoreKit.AddController();
        gc.rscGainOnWin = new List<float> { 50f, 5f, 99f }; // one too many: dropped on the first frame
        h.RunFrame();
        Assert.Equal(new[] { 50f, 5f }, gc.rscGainOnWin);
        GameControl.StartGame();

        GameControl.EndGame();
        GameControl.EndGame();

        // The stock starts at 100 and 0, so the reward of 50 and 5 makes 150 and 5. A second
        // payment would have made 200 and 10.
        Assert.Equal(new[] { 150, 5 }, rm.rscList);
        Assert.Equal(new[] { 150, 5 }, RscManager.GetCachedList());
        // The carry-over list is a separate object, so later changes to the manager's list do not
        // reach it.
        Assert.NotSame(rm.rscList, RscManager.GetCachedList());
        Assert.Equal(new[] { true }, gameOverEvents);
        Assert.Equal(1, CountLines("Game Over"));
    }

    [Fact]
    public void A_lost_game_pays_nothing()
    {
        var rm = CoreKit.AddRscManager();
        rm.carryOver = true;
        var gc = CoreKit.AddController();
        gc.rscGainOnWin = new List<float> { 50f, 5f };
        h.RunFrame();
        GameControl.StartGame();

        // Takes the controller's whole default life, which ends the game as lost.
        GameControl.LostLife(15);

        Assert.Equal(new[] { 100, 0 }, rm.rscList);
        Assert.Empty(RscManager.GetCachedList());
    }

    [Fact]
    public void Creation_logs_the_difficulty_keeps_the_highest_level_and_clears_the_counters()
    {
        GameControl.SetDifficulty(2);
        GameControl.levelID = 3;
        GameControl.totalDamageDealt = 40f;
        GameControl.totalGameTime = 12f;
        GameControl.totalGameTimeReal = 9f;

        // Creation alone must clear the counters, so no frame is run before the asserts.
        CoreKit.AddController();

        Assert.Contains((LogLevel.Info, "Difficulty: 2"), h.LogCapture.Lines);
        Assert.Equal(3, GameControl.GetHighestLevelID());
        Assert.Equal(0f, GameControl.totalDamageDealt);
        Assert.Equal(0f, GameControl.totalGameTime);
        Assert.Equal(0f, GameControl.totalGameTimeReal);

        // A lower level must not pull the highest one down, so it stays 3 for the second
        // controller.
        GameControl.levelID = 1;
        CoreKit.AddController("Again");
        Assert.Equal(3, GameControl.GetHighestLevelID());
    }

    [Fact]
    public void SetLevelID_asks_creation_to_place_the_level()
    {
        GameControl.SetLevelID(7);

        Assert.Equal(7, GameControl.levelID);
        Assert.True(GameControl.loadFromPrefabList);
    }

    [Fact]
    public void The_game_over_line_reports_the_result_and_both_clocks()
    {
        StartedController(10);
        // 50 steps of 0.02 s make one second; the ranges below allow for rounding in the sum.
        h.RunFrames(50);

        GameControl.EndGame();

        var line = Assert.Single(h.LogCapture.Lines, l => l.Message.StartsWith("Game Over", StringComparison.Ordinal)).Message;
        // The line is compared as a whole, so its spacing counts, and the numbers use the
        // invariant culture to keep a decimal point on any machine.
        var expected = "Game Over    playerWon-True         totalGameTime-"
            + GameControl.totalGameTime.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "  real-" + GameControl.GetTotalGameTimeReal().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, line);
        Assert.InRange(GameControl.totalGameTime, 0.99f, 1.01f);
        Assert.InRange(GameControl.GetTotalGameTimeReal(), 0.99f, 1.01f);
        Assert.Equal(0f, GameControl.gameStartTimeReal);
    }

    [Fact]
    public void Real_play_time_runs_while_playing_and_holds_after_the_end()
    {
        StartedController(10);
        h.RunFrames(25);
        Assert.InRange(GameControl.GetTotalGameTimeReal(), 0.49f, 0.51f);

        GameControl.EndGame();
        // If the clock ran on after the end, these 25 frames would bring it from 0.5 to about 1
        // second.
        h.RunFrames(25);

        Assert.InRange(GameControl.GetTotalGameTimeReal(), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData("restart", "Restart level", "Reload(True)")]
    [InlineData("next", "load next level", "Load(_MainMenu,False)")]
    [InlineData("menu", "load main menu", "Load(_MainMenu,False)")]
    public void Scene_changes_log_ask_the_scene_changer_and_restore_the_time_scale(string which, string logLine, string call)
    {
        var changer = new RecordingSceneChanger();
        SceneChanger.Current = changer;
        // Stands for a paused game: a scene change must set the scale back to 1, or the next scene
        // would start frozen.
        Time.TimeScale = 0f;

        switch (which)
        {
            case "restart":
                GameControl.RestartLevel();
                break;
            // Next level and main menu ask for the same scene, so only the log line tells them
            // apart.
            case "next":
                GameControl.NextLevel();
                break;
            default:
                GameControl.MainMenu();
                break;
        }

        Assert.Equal(new[] { call }, changer.Calls);
        Assert.Contains((LogLevel.Info, logLine), h.LogCapture.Lines);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_loading_screen_the_engine_switches_scenes_by_name()
    {
        var built = new List<string>();
        // The builder runs whenever the scene is loaded, so its entries in the list count the
        // loads. Restarting loads the active scene again and gives the second entry.
        h.World.Scenes.Register("_GameScene", w =>
        {
            built.Add("_GameScene");
            new GameObject(w, "Level").AddComponent<GameControl>();
        });
        h.World.Scenes.Register("_MainMenu", _ => built.Add("_MainMenu"));
        h.World.Scenes.LoadScene("_GameScene");

        GameControl.RestartLevel();
        Assert.Equal(new[] { "_GameScene", "_GameScene" }, built);

        GameControl.MainMenu();
        Assert.Equal("_MainMenu", h.World.Scenes.ActiveSceneName);

        // The controller of the unloaded scene no longer answers.
        Assert.Null(GameControl.instance);
        Assert.False(GameControl.HasGameStarted());
    }

    [Fact]
    public void InvalidAction_raises_the_popup_message()
    {
        var messages = new List<string>();
        Vornel.onPopupMessageE += messages.Add;

        GameControl.InvalidAction("资源不足");

        Assert.Equal(new[] { "资源不足" }, messages);
    }

    [Fact]
    public void State_queries_follow_the_game_from_start_to_end()
    {
        CoreKit.AddController();
        h.RunFrame();
        Assert.False(GameControl.HasGameStarted());
        Assert.False(GameControl.IsGamePlaying());

        GameControl.StartGame();
        Assert.True(GameControl.HasGameStarted());
        Assert.True(GameControl.IsGamePlaying());
        Assert.False(GameControl.IsGamePaused());

        GameControl.EndGame();
        // HasGameStarted stays true after the end, so IsGamePlaying is the query that tells a
        // running game from a finished one.
        Assert.True(GameControl.HasGameStarted());
        Assert.False(GameControl.IsGamePlaying());
        Assert.True(GameControl.IsGameOver());
    }

    /// <summary>
    /// Matches by prefix because the game-over line goes on with times that differ from run to run.
    /// </summary>
    private int CountLines(string prefix)
    {
        var n = 0;
        foreach (var (_, m) in h.LogCapture.Lines)
        {
            if (m.StartsWith(prefix, StringComparison.Ordinal))
                n++;
        }

        return n;
    }
}
