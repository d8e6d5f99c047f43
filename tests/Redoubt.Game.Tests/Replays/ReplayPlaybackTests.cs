/*
 * Plays recordings through the game's own executable and checks the exit code, standard output and
 * standard error; one test instead runs a playback inside the test process so that it can send
 * clicks and keys. The source recordings come from the ReplayRuns fixture, which xUnit builds once
 * and shares among these tests, so a test that needs a changed recording loads its own copy and
 * saves it under another name in runs.Folder. The exit codes pinned here are 0 for a full match, 2
 * for a refused option, 4 for an unreadable recording, 5 for other game content and 6 for a
 * playback that parts from its recording.
 */
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Replays;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;
using Xunit.Abstractions;

namespace Redoubt.Game.Tests.Replays;

/// <summary>
/// Recorded games played back in a fresh process: at any speed and with any frame lengths every
/// state hash matches; a recording that cannot be played says why and exits with its code.
/// </summary>
public sealed class ReplayPlaybackTests : IClassFixture<ReplayRuns>
{
    private readonly ReplayRuns runs;
    private readonly ITestOutputHelper output;

    public ReplayPlaybackTests(ReplayRuns runs, ITestOutputHelper output)
    {
        this.runs = runs;
        this.output = output;
    }

    /// <summary>
    /// Two recordings, two speeds and two frame lengths make eight cases. The values stay strings
    /// because they go onto the command line as they are.
    /// </summary>
    public static TheoryData<string, string, string> Playbacks()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var which in new[] { "autoplayer", "input" })
        {
            data.Add(which, "1", "0.0166667");
            data.Add(which, "4", "0.0166667");
            data.Add(which, "1", "window");
            data.Add(which, "4", "window");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void A_recording_plays_back_with_every_hash_matching(string which, string speed, string frameLength)
    {
        var path = which == "autoplayer" ? runs.AutoPlayer : runs.Input;
        var recording = Recording.Load(path);
        // A recording with hardly any commands or checkpoints would match whatever the playback
        // did, so both counts are checked before the run.
        Assert.True(recording.Commands.Count > 10, "too few commands recorded to show anything");
        Assert.True(recording.Checkpoints.Count > 50);

        var r = GameExe.Run("--headless", "--replay", path, "--speed", speed, "--frame-length", frameLength);
        output.WriteLine(r.StdOut + r.StdErr);
        Assert.Equal(0, r.ExitCode);
        // Both numbers must equal the recorded count: with 80 checkpoints the line has to read
        // checkpoints=80/80, so a playback that ends early fails even if nothing differed.
        Assert.Contains($"replay=match steps={recording.EndStep} checkpoints={recording.Checkpoints.Count}/{recording.Checkpoints.Count}", r.StdOut, StringComparison.Ordinal);
        if (which == "autoplayer")
        {
            // The playback ends where the recorded game did, with the same result.
            Assert.Equal(Figures(runs.AutoPlayerSummary), Figures(r.StdOut.Split('\n')[0]));
        }
        else
        {
            // The input game was played inside the test process and left no summary line to
            // compare with, so only a finished result is asked for.
            Assert.StartsWith("result=", r.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain("result=unfinished", r.StdOut, StringComparison.Ordinal);
        }
    }

    // The summary without the towers and upgrades the autoplayer counts itself, and without the clock.
    private static string Figures(string summary)
    {
        // Drops three key=value parts and keeps the rest in order: "result=won real_s=3.1
        // upgrades=2" becomes "result=won". A new summary part joins the comparison by itself; one
        // that varies from run to run has to be left out here.
        var keep = summary.Split(' ').Where(p => !p.StartsWith("real_s=", StringComparison.Ordinal)
            && !p.StartsWith("game_s_per_real_s=", StringComparison.Ordinal)
            && !p.StartsWith("upgrades=", StringComparison.Ordinal));
        return string.Join(' ', keep);
    }

    [Fact]
    public void The_game_over_screen_keeps_the_run_under_a_new_safe_name_and_says_where_it_went()
    {
        Assert.Equal(Path.GetFullPath(runs.KeptFolder), Path.GetDirectoryName(runs.Input));
        // Level index 0 appears in the name as level01, followed by eight and then six digits.
        Assert.Matches(@"^level01-normal-[0-9]{8}-[0-9]{6}\.redoubt-replay$", Path.GetFileName(runs.Input));
        Assert.Equal(UIGameOverScreen.KeptMessage + runs.Input, runs.KeepMessage);

        // A second press keeps nothing more, and no temporary file is left beside the kept one.
        Assert.Equal([runs.Input], runs.FilesAfterSecondPress);

        // The kept run is the level as it was started, told from its first step to the one it ended at.
        var rec = runs.InputRecording;
        // Seed 4 is the one the fixture passes to RecordByInput; the other three are what its
        // driver starts when given only a seed.
        Assert.Equal((4, 0, "normal", false), (rec.Seed, rec.Level, rec.Difficulty, rec.Endless));
        Assert.Equal(Recording.CurrentContentHash, rec.ContentHash);
        // Checkpoints fall on multiples of StateHash.Interval, and the last may not lie past the
        // end step.
        Assert.Equal(0, rec.Checkpoints[0].Step % StateHash.Interval);
        Assert.True(rec.Checkpoints[^1].Step <= rec.EndStep);
        Assert.Contains(rec.Commands, c => c.Kind == ReplayCommandKind.Build);
    }

    [Fact]
    public void While_a_recording_plays_in_the_window_the_players_clicks_and_keys_change_nothing_but_the_camera()
    {
        var rec = runs.InputRecording;
        ReplayPlayback? playback = null;
        // The playback needs the driver's own world, so it is made in the callback once
        // World.Current is set. The callback has to run before the constructor returns, as the
        // loop below reads playback at once. The driver gets the recording's seed, or the random
        // source would start differently.
        using var d = new PlayDriver(seed: rec.Seed, beforeFirstFrame: () => playback = new ReplayPlayback(World.Current, rec, applySpeed: true));
        var banner = UIControl.instance!.watchBanner!;
        var hud = UIHUDButton.instance!;
        // Escape is left out on purpose: it ends the playback, as the end of this test shows.
        Key[] keys = [Key.Space, Key.Enter, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Q];
        var tries = 0;
        // The limit of 400 rounds keeps a stalled playback from looping for ever; the assertions
        // after the loop then report how far it came.
        while (playback!.CheckpointsMatched < 60 && !playback.Stopped && tries < 400)
        {
            // Everything a player would try: a free node and the build buttons, a tower and its
            // panel, the wave, speed and pause buttons, the ability buttons and the ground, the keys.
            var node = d.FreeNode();
            d.ClickNode(node);
            Assert.False(UIBuildButton.IsShowing(), "the build buttons came up during a playback");
            // The button is clicked although it was just found hidden: a click on its place must
            // have no effect either.
            d.Click(d.BuildButton(0).rootObj!);
            if (TowerManager.GetActiveTowerList().Count > 0)
            {
                // A tower standing here was built by the recording's commands, since the clicks
                // above build nothing.
                d.Click(d.Screen(TowerManager.GetActiveTowerList()[0].GetPos()));
                Assert.False(UITowerSelect.IsShowing(), "the tower panel came up during a playback");
            }

            d.Click(hud.buttonSpawn.rootObj!);
            d.Click(hud.buttonFF.rootObj!);
            d.Click(hud.buttonPause.rootObj!);
            Assert.False(UIPauseScreen.IsShowing(), "the pause screen came up during a playback");
            d.Click(UIAbilityButton.instance!.abilityButtons[0].rootObj!);
            d.Click(new Vector2(683, 420));
            // Goes round the seven keys: round 0 presses Space, round 6 presses Q and round 7
            // Space again.
            d.Key(keys[tries % keys.Length]);
            Assert.True(banner.ActiveInHierarchy);
            d.H.RunFrames(20);
            tries++;
        }

        // The recording alone played the game: every checkpoint so far matched.
        Assert.Null(playback.Mismatch);
        // A null Mismatch would also hold for a playback that never got anywhere, so progress and
        // the amount of input are checked too.
        Assert.True(playback.CheckpointsMatched >= 60, $"only {playback.CheckpointsMatched} checkpoints after {tries} rounds of input");
        Assert.True(tries > 20, "too little input was tried to show anything");

        // The camera is the watcher's own, and Escape ends the playback.
        var cam = Engine.Camera.Main!.Transform.Position;
        // W is held across 20 frames and then released, so that the camera has time to move away
        // from the position read above.
        d.H.KeyDown(Key.W);
        d.H.RunFrames(20);
        d.H.KeyUp(Key.W);
        d.H.RunFrame();
        Assert.NotEqual(cam, Engine.Camera.Main!.Transform.Position);

        // Played to its end, the banner says so.
        var label = UIControl.instance.watchLabel!;
        Assert.Equal(Scenes.PlayUI.WatchingText, label.Value);
        Assert.True(d.H.RunUntil(() => playback.Stopped, 60_000), "the playback never reached the recording's end");
        // One more frame lets the banner's label catch up with the stopped playback.
        d.H.RunFrame();
        Assert.Null(playback.Mismatch);
        Assert.Equal(Scenes.PlayUI.WatchEndedText, label.Value);
        // Reaching the end does not close the game; only the Escape that follows asks to quit, and
        // it does not open the pause screen.
        Assert.False(Application.QuitRequested);
        d.Key(Key.Escape);
        Assert.True(Application.QuitRequested);
        Assert.False(UIPauseScreen.IsShowing());
    }

    [Fact]
    public void Frame_times_with_a_headless_playback_is_refused_with_a_clear_line()
    {
        var r = GameExe.Run("--headless", "--replay", runs.AutoPlayer, "--frame-times");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frame-times measures the frames of the window", r.StdErr, StringComparison.Ordinal);
        // Empty standard output shows that the options were refused before any game was played.
        Assert.Equal("", r.StdOut);
    }

    [Fact]
    public void A_game_that_goes_another_way_stops_at_the_first_differing_step_and_names_what_differs()
    {
        var rec = Recording.Load(runs.AutoPlayer);
        // A checkpoint from the middle, so the playback must first match a good part of the
        // recording and then stop.
        var i = rec.Checkpoints.Count / 2;
        var cp = rec.Checkpoints[i];
        // XOR with 1 flips the lowest bit, so the value is sure to differ: 6 becomes 7 and 7
        // becomes 6. The total and one named part are changed together, and the message has to
        // name that part.
        rec.Checkpoints[i] = cp with { Total = cp.Total ^ 1, Resources = cp.Resources ^ 1 };
        var path = Path.Combine(runs.Folder, "diverged.rec");
        rec.Save(path);

        var r = GameExe.Run("--headless", "--replay", path);
        Assert.Equal(6, r.ExitCode);
        // The space after the number matters: without it "at step 12" would also be found in "at
        // step 120".
        Assert.Contains($"at step {cp.Step.ToString(CultureInfo.InvariantCulture)} ", r.StdErr, StringComparison.Ordinal);
        Assert.Contains("resources differs", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("replay=match", r.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dropped_command_is_caught_by_the_next_checkpoint()
    {
        var rec = Recording.Load(runs.Input);
        var copy = new Recording { ContentHash = rec.ContentHash, Seed = rec.Seed, Level = rec.Level, Difficulty = rec.Difficulty, EndStep = rec.EndStep };
        // Picks the first build given after step 0. With no such build the index would be -1, the
        // loop would copy every command and the exit code check would fail.
        var dropped = rec.Commands.FindIndex(c => c.Kind == ReplayCommandKind.Build && c.Step > 0);
        for (var i = 0; i < rec.Commands.Count; i++)
        {
            if (i != dropped)
                copy.Commands.Add(rec.Commands[i]);
        }

        copy.Checkpoints.AddRange(rec.Checkpoints);
        var path = Path.Combine(runs.Folder, "dropped.rec");
        copy.Save(path);

        var r = GameExe.Run("--headless", "--replay", path);
        Assert.Equal(6, r.ExitCode);
        var step = rec.Commands[dropped].Step;
        // The loss shows at the first checkpoint strictly after the command's step: with
        // checkpoints at 100, 150 and 200 and the build dropped at step 150, the message must name
        // 200.
        var first = rec.Checkpoints.First(c => c.Step > step).Step;
        Assert.Contains($"at step {first.ToString(CultureInfo.InvariantCulture)} ", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Changed_content_is_reported_before_playback_starts()
    {
        // A copy of the game whose content differs in one value.
        var game = Path.Combine(runs.Folder, "game-copy");
        // The whole build folder is copied because the other tests run the game from the original.
        CopyFolder(GameExe.BuildFolder, game);
        var db = Path.Combine(game, "content", "Towers", "Cannon.json");
        var text = File.ReadAllText(db);
        // Finds the first digit from 1 to 9 and swaps it for a neighbour, 1 for 2 or 9 for 8. It
        // stays a single digit, so the JSON still parses and only the value differs. A file
        // without such a digit would make the slicing throw.
        var at = text.IndexOfAny("123456789".ToCharArray());
        File.WriteAllText(db, text[..at] + (text[at] == '9' ? '8' : (char)(text[at] + 1)) + text[(at + 1)..]);

        // Starts the copy's own Redoubt.dll, so that the changed content is used; the recording
        // still carries the hash of the unchanged content.
        var r = GameExe.RunDll(Path.Combine(game, "Redoubt.dll"), "--headless", "--replay", runs.AutoPlayer);
        Assert.Equal(5, r.ExitCode);
        Assert.Contains("other game content", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("result=", r.StdOut, StringComparison.Ordinal);
    }

    public static TheoryData<string> Damages() => new() { "truncated", "edited", "other-version", "other-layout", "empty", "binary", "missing" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_recording_gives_a_clear_message_and_its_exit_code(string damage)
    {
        var text = File.ReadAllText(runs.Input);
        // Each case writes a file named after its damage, so the cases do not overwrite one
        // another or the kept recording.
        var path = Path.Combine(runs.Folder, damage + ".rec");
        string expect;
        switch (damage)
        {
            case "truncated":
                File.WriteAllText(path, text[..(text.Length / 2)]);
                expect = "cut short";
                break;
            case "edited":
                // IndexOf gives the position of the line break and "\ncmd " is five characters
                // long, so cmd points at the first digit of the command's step. Putting a 9 there
                // turns step 120 into 9120: the line still reads as a command, and the change
                // itself has to be noticed.
                var cmd = text.IndexOf("\ncmd ", StringComparison.Ordinal) + 5;
                File.WriteAllText(path, text[..cmd] + "9" + text[cmd..]);
                expect = "changed or damaged";
                break;
            case "other-version":
                // The recording is written anew by ToText after the version is changed, so the
                // file agrees with itself and the complaint must be about the version, not about
                // damage.
                var rec = Recording.Load(runs.Input);
                rec.GameVersion = "0.1.0";
                File.WriteAllText(path, rec.ToText());
                expect = "recorded by Redoubt 0.1.0";
                break;
            case "other-layout":
                // Only the header line is altered, and the message must speak of the layout rather
                // than of changed text.
                File.WriteAllText(path, text.Replace("REDOUBT-REPLAY 1\n", "REDOUBT-REPLAY 2\n", StringComparison.Ordinal));
                expect = "layout 2";
                break;
            case "empty":
                File.WriteAllText(path, "");
                expect = "not a Redoubt recording";
                break;
            case "binary":
                File.WriteAllBytes(path, [0, 1, 2, 0xFF, 0xFE, 10, 13, 0]);
                expect = "not a Redoubt recording";
                break;
            default:
                // The "nowhere" folder is not created, so both the file and its folder are
                // missing.
                path = Path.Combine(runs.Folder, "nowhere", "none.rec");
                expect = "does not exist";
                break;
        }

        var r = GameExe.Run("--headless", "--replay", path);
        // The seven cases share one exit code and are told apart by the message alone. It must be
        // a plain message, without the text of an exception.
        Assert.Equal(4, r.ExitCode);
        Assert.Contains(expect, r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.StdErr, StringComparison.Ordinal);
        Assert.Equal("", r.StdOut);
    }

    [Fact]
    public void Benchmark_a_recorded_full_level_plays_back_headless()
    {
        var rec = Recording.Load(runs.AutoPlayer);
        var r = GameExe.Run("--headless", "--replay", runs.AutoPlayer, "--speed", "10");
        Assert.Equal(0, r.ExitCode);
        var summary = r.StdOut.Split('\n')[0];
        // First throws when the summary has no such part, so dropping the rate from the output
        // fails this test.
        var rate = summary.Split(' ').First(p => p.StartsWith("game_s_per_real_s=", StringComparison.Ordinal));
        output.WriteLine($"benchmark: playback of level 0 ({rec.EndStep} steps, {rec.Commands.Count} commands) {rate} — {summary}");
        // The rate is written to the test output and only has to be above zero, so a slow machine
        // does not fail the test.
        Assert.True(double.Parse(rate.Split('=')[1], CultureInfo.InvariantCulture) > 0);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, for which the loop above creates nothing; File.Copy
        // does not create folders itself.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
