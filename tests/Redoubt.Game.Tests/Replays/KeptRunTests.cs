/*
 * Covers a recorded run from the moment it is written to disk until it is listed or played back.
 * Some tests call KeptRuns directly, some drive the game over screen in a test world, and others
 * start the built game as a separate process that shares only files with the test. Recording
 * depends on LevelRun.KeepRuns, which has to be set before the level starts. Files go to a
 * temporary folder that belongs to the test instance.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;
using Redoubt.Game.Waves;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Replays;

/// <summary>Keeping a run: new safe names, nothing written over, a clear word when it fails, and the screen that offers it.</summary>
public sealed class KeptRunTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the file names predictable: this one gives the ending 20261224-130509.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 13, 5, 9, DateTimeKind.Local);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each has an empty folder, and Dispose
    /// removes it with whatever the test left there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("redoubt-kept-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Level counts from zero here while file names count from one, so the default level 2 appears
    /// as level03.
    /// </summary>
    private static Recording Run(int level = 2, string difficulty = "hell", bool endless = false) => new()
    {
        ContentHash = "abc",
        Seed = 9,
        Level = level,
        Difficulty = difficulty,
        Endless = endless,
        EndStep = 120,
    };

    /// <summary>
    /// The third case shows that unwanted characters are dropped, not replaced: "../../etc/Passwd"
    /// loses its dots, slashes and capital P and becomes "etcasswd", so a difficulty cannot lead
    /// the path out of the folder.
    /// </summary>
    [Theory]
    [InlineData(2, "hell", false, "level03-hell-20261224-130509")]
    [InlineData(0, "normal", true, "level01-normal-endless-20261224-130509")]
    [InlineData(11, "../../etc/Passwd", false, "level12-etcasswd-20261224-130509")]
    public void A_kept_run_is_named_by_its_level_difficulty_and_time_in_letters_digits_and_dashes(int level, string difficulty, bool endless, string name)
    {
        Assert.Equal(name, KeptRuns.BaseName(Run(level, difficulty, endless), At));
    }

    [Fact]
    public void Runs_kept_in_the_same_second_get_names_of_their_own_and_none_is_written_over()
    {
        var first = KeptRuns.Keep(Run(), folder, At, out var error);
        Assert.Null(error);
        // Read before the second keep, so that the comparison below can show the first file was
        // left unchanged.
        var kept = File.ReadAllText(first!);

        var second = Run();
        // A different seed tells the two files apart when the second is loaded again.
        second.Seed = 10;
        var next = KeptRuns.Keep(second, folder, At, out error);
        Assert.Null(error);

        Assert.Equal(Path.Combine(folder, "level03-hell-20261224-130509" + KeptRuns.Extension), first);
        Assert.Equal(Path.Combine(folder, "level03-hell-20261224-130509-2" + KeptRuns.Extension), next);
        Assert.Equal(kept, File.ReadAllText(first!));
        Assert.Equal(10, Recording.Load(next!).Seed);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_and_leaves_nothing_behind()
    {
        // An ordinary file stands where a parent folder would be needed, so creating the folder
        // below it must fail.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var path = KeptRuns.Keep(Run(), Path.Combine(blocker, "replays"), At, out var error);
        Assert.Null(path);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal([blocker], Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        // Having no folder at all is reported in the same way: a null path and an error, not an
        // exception.
        Assert.Null(KeptRuns.Keep(Run(), null, At, out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_game_over_screen_says_why_a_run_could_not_be_kept_and_keeps_it_once_it_can()
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        // Both settings are made before the level starts: KeepRuns so that there is a run to
        // offer, and a folder that cannot be created so that the first press fails.
        using var d = new PlayDriver(beforeStart: () =>
        {
            LevelRun.KeepRuns = true;
            KeptRuns.Folder = Path.Combine(blocker, "replays");
        });
        d.H.RunFrames(60);
        GameControl.EndGame();
        // Showing is not enough, because the buttons are clicked next; the wait lasts until the
        // canvas group accepts input.
        Assert.True(d.H.RunUntil(() => UIGameOverScreen.IsShowing() && UIGameOverScreen.instance!.canvasGroup is { Interactable: true }, 1000));
        var screen = UIGameOverScreen.instance!;
        Assert.True(screen.buttonKeep.rootObj!.ActiveSelf);
        Assert.Equal(UIGameOverScreen.KeepText, screen.buttonKeep.lbMain!.Value);
        Assert.Equal("", screen.lbKeepMessage!.Value);

        Press(d, screen.buttonKeep);
        Assert.StartsWith(UIGameOverScreen.KeepFailedMessage, screen.lbKeepMessage.Value, StringComparison.Ordinal);
        // The button must stay usable after a failure, or the player could not try again with the
        // same run.
        Assert.True(screen.buttonKeep.button!.IsInteractable());

        // This path lies beside the blocking file instead of beneath it, so the second press can
        // create the folder and write the run.
        KeptRuns.Folder = Path.Combine(folder, "replays");
        Press(d, screen.buttonKeep);
        var kept = Assert.Single(Directory.GetFiles(KeptRuns.Folder));
        Assert.Equal(UIGameOverScreen.KeptMessage + kept, screen.lbKeepMessage.Value);
        Assert.Equal(UIGameOverScreen.KeptText, screen.buttonKeep.lbMain.Value);
        Assert.False(screen.buttonKeep.button.IsInteractable());

        // The kept run ends where the game did, though the screen has kept time running since.
        var rec = Recording.Load(kept);
        Assert.Equal(ReplayRecorder.LastRun!.ToText(), File.ReadAllText(kept));
        // The margin of 50 steps shows that the clock really moved on after the recording ended;
        // without it, an EndStep taken at the time of the press could pass unnoticed.
        Assert.True(rec.EndStep < d.H.World.Time.FixedStepCount - 50, $"the run ends at {rec.EndStep}, the game is at {d.H.World.Time.FixedStepCount}");
    }

    /// <summary>A click on a button where it is drawn: the layout is brought up to date first, as the drawing does.</summary>
    internal static void Press(PlayDriver d, UIButton button)
    {
        Canvas.UpdateAllLayouts();
        d.Click(button.rootObj!);
    }

    [Fact]
    public void The_kept_runs_are_listed_with_what_each_is_and_why_one_cannot_be_played()
    {
        var kept = Path.Combine(folder, KeptRuns.FolderName);
        var good = Path.Combine(kept, "level01-normal-20261224-100000" + KeptRuns.Extension);
        // The 600 frames recorded here are what the listing later shows as 10.0 game s.
        Assert.Equal(0, GameExe.Run("--headless", "--autoplay", "--seed", "2", "--frames", "600", "--record", good).ExitCode);
        var other = Recording.Load(good);
        // The file still loads with a foreign content hash, so its level, length and commands can
        // be listed along with the reason it cannot be played.
        other.ContentHash = "0123456789abcdef";
        other.Save(Path.Combine(kept, "level01-normal-20261224-110000" + KeptRuns.Extension));
        // Only the start of a recording is written, so no details can be read from it and its line
        // goes straight to the reason.
        File.WriteAllText(Path.Combine(kept, "level01-normal-20261224-120000" + KeptRuns.Extension), "REDOUBT-REPLAY 1\ngame");
        // This file lacks the replay extension and must not be listed, which is why four lines are
        // expected: the heading and three runs.
        File.WriteAllText(Path.Combine(kept, "notes.txt"), "not a run");

        var r = GameExe.Run("--replays", "--data-dir", folder);
        Assert.Equal(0, r.ExitCode);
        var lines = r.StdOut.TrimEnd().Split('\n');
        Assert.Equal($"Kept runs in {kept} (play one with --replay PATH):", lines[0]);
        Assert.Equal(4, lines.Length);
        // The newest run comes first: 12:00, then 11:00, then 10:00.
        Assert.StartsWith("  level01-normal-20261224-120000.redoubt-replay  cannot be played: ", lines[1], StringComparison.Ordinal);
        Assert.Contains("cut short", lines[1], StringComparison.Ordinal);
        Assert.Matches(@"^  level01-normal-20261224-110000\.redoubt-replay  level 1, normal, 10\.0 game s, [0-9]+ commands; cannot be played: .*other game content", lines[2]);
        Assert.Matches(@"^  level01-normal-20261224-100000\.redoubt-replay  level 1, normal, 10\.0 game s, [0-9]+ commands$", lines[3]);

        // A data folder that does not exist counts as having no runs, not as an error, so the exit
        // code is still 0.
        var none = GameExe.Run("--replays", "--data-dir", Path.Combine(folder, "nobody"));
        Assert.Equal(0, none.ExitCode);
        Assert.Equal($"No kept runs in {Path.Combine(folder, "nobody", KeptRuns.FolderName)}.", none.StdOut.Trim());
    }

    [Fact]
    public void A_demonstration_level_is_not_kept_and_does_not_offer_the_campaign_level_played_before_it()
    {
        using var h = new Harness(2, contentRoot: LevelContent.Root);
        LevelRun.KeepRuns = true;
        // A campaign level is played to its end first, so that LastRun holds a run the
        // demonstration level could wrongly offer.
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(30);
        GameControl.EndGame();
        h.RunFrames(2);
        Assert.NotNull(ReplayRecorder.LastRun);

        GameRunner.Start(h.World, new GameOptions { Demo = DemoScenes.LevelNames.First() });
        // Starting the demonstration level must clear the earlier run at once, and not begin a
        // recording of its own.
        Assert.Null(ReplayRecorder.Active);
        Assert.Null(ReplayRecorder.LastRun);
        h.RunFrames(30);
        GameControl.EndGame();
        Assert.True(h.RunUntil(UIGameOverScreen.IsShowing, 1000));
        Assert.Null(ReplayRecorder.LastRun);
        Assert.False(UIGameOverScreen.instance!.buttonKeep.rootObj!.ActiveSelf);
    }

    [Fact]
    public void A_kept_run_begun_long_after_the_window_opened_with_a_retried_wave_plays_back_in_a_fresh_process()
    {
        string path;
        // The harness is disposed at the end of this block, before the playback starts; only the
        // path leaves it.
        using (var h = new Harness(8, contentRoot: LevelContent.Root))
        {
            // The window has been open a while (the menus ran) before the level starts.
            h.RunFrames(300);
            var opened = h.World.Time.FixedStepCount;
            // Without steps already on the clock, the checks for zero after the start would prove
            // nothing.
            Assert.True(opened > 200);
            LevelRun.KeepRuns = true;
            GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });

            // The level's clock starts at nought, as in the process that plays it back.
            Assert.Equal(0, LevelRun.StartStep);
            Assert.Equal(0, h.World.Time.FixedStepCount);
            // Wave indexes count from zero, so index 2 is the third wave.
            Assert.True(h.RunUntil(() => SpawnManager.GetCurrentWaveIndex() >= 2 && WaveRetry.CanRetry(), 200_000), "wave 3 never started");
            // Some of the wave is played first, so the retry has progress to undo.
            h.RunFrames(200);
            Assert.True(WaveRetry.Retry());
            // Retry only begins the work; the frames must keep running until Busy clears.
            Assert.True(h.RunUntil(() => !WaveRetry.Busy, 20_000), "the retry never finished");

            // The level and its recording go on after the retry; the autoplayer plays it out.
            Assert.Equal(0, LevelRun.StartStep);
            new GameObject(h.World, "AutoPlayer").AddComponent<AutoPlayer>();
            Assert.True(h.RunUntil(GameControl.IsGameOver, 400_000));
            var run = ReplayRecorder.LastRun!;
            var retry = Assert.Single(run.Commands, c => c.Kind == ReplayCommandKind.Retry);
            Assert.Equal(2, retry.A);
            path = KeptRuns.Keep(run, folder, At, out var error)!;
            Assert.Null(error);
        }

        var rec = Recording.Load(path);
        var r = GameExe.Run("--headless", "--replay", path, "--speed", "4");
        Assert.True(r.ExitCode == 0, r.StdOut + r.StdErr);
        // Playback has to reach the recorded end step and match every checkpoint, so the same
        // count stands on both sides of the slash.
        Assert.Contains($"replay=match steps={rec.EndStep} checkpoints={rec.Checkpoints.Count}/{rec.Checkpoints.Count}", r.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_recording_the_game_over_screen_offers_no_keep_button()
    {
        // Nothing here turns KeepRuns on, in contrast to the test that keeps a run from this
        // screen.
        using var d = new PlayDriver();
        GameControl.EndGame();
        Assert.True(d.H.RunUntil(UIGameOverScreen.IsShowing, 1000));
        Assert.False(UIGameOverScreen.instance!.buttonKeep.rootObj!.ActiveSelf);
    }
}
