/*
 * Starts the game as a separate process through GameProcess and checks what a caller can observe:
 * the exit code, the two output streams and the files left on disk. xUnit builds a new instance
 * for each test case, so each has its own temporary folder, which Dispose removes. The exit codes
 * expected are 0 for success, 2 for bad input and 70 for a crash.
 */
namespace Redoubt.Window.Tests;

/// <summary>The executable as a process: its command line, its output streams, where it leaves files, and its crash report.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-process-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Inside single quotes a POSIX shell takes everything literally except the quote itself, so
    /// each one closes the string, adds an escaped quote and opens it again: it's becomes
    /// 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    [Theory]
    [InlineData("closed", ">&-")]
    [InlineData("full", ">/dev/full")]
    public void A_closed_or_full_output_stream_does_not_stop_a_headless_run(string what, string redirect)
    {
        var data = Path.Combine(dir, what);

        // The redirect goes in unquoted because the shell has to act on it: >&- closes standard
        // output, and /dev/full fails each write as if the disk were full. The summary is lost
        // either way, so the checks below rest on the exit code and standard error.
        var r = GameProcess.RunShell($"dotnet \"$GAME\" --headless --level 0 --autoplay --seed 1 --frames 300 --data-dir {Quote(data)} {redirect}");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("Unhandled exception", r.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("headless level", new[] { "--headless", "--level", "0", "--autoplay", "--seed", "1", "--frames", "120" })]
    [InlineData("headless demo", new[] { "--headless", "--demo", "--frames", "30" })]
    public void Started_from_another_folder_the_game_writes_no_file_there_and_logs_in_the_data_folder(string what, string[] args)
    {
        // The working folder and the home folder are kept apart so that a stray file in the first
        // can't be mistaken for the game's own data.
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;

        // No --data-dir is passed, so the default location is what gets tested. XDG_DATA_HOME is
        // null because a value there would take precedence over the .local/share folder under HOME
        // that is checked below.
        var r = GameProcess.RunIn(work, new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null }, args);

        Assert.True(r.ExitCode == 0, $"{what}: exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
        var logs = Path.Combine(home, ".local", "share", "Redoubt", "Log");
        Assert.True(Directory.Exists(logs) && Directory.EnumerateFiles(logs, "*Log*.txt").Any(), $"{what}: no log file under {logs}");
    }

    [Theory]
    [InlineData("--levle 3", "Unknown option '--levle' (did you mean --level?).")]
    [InlineData("--headles --demo", "Unknown option '--headles' (did you mean --headless?).")]
    [InlineData("--level", "--level needs a value.")]
    [InlineData("--headless --demo", "--headless with a demo scene runs until it is stopped: give --frames N as well.")]
    [InlineData("--headless --level 0 --speed 1e-30", "--speed needs a time scale from 0.1 to 10, not '1e-30'.")]
    [InlineData("--level 99 --headless", "There is no level 99")]
    public void Bad_input_exits_2_with_one_clear_line(string args, string expected)
    {
        // Splitting on spaces means no case can hold an argument with a space in it. The data
        // folder comes last, so in the bare --level case the next word is --data-dir, which must
        // not be taken as the level's value.
        var r = GameProcess.RunIn(dir, null, [.. args.Split(' '), "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(2, r.ExitCode);
        // Assert.Single both demands exactly one line and returns it. Only its start is compared,
        // so an expected text may be just the beginning, as with level 99.
        Assert.StartsWith(expected, Assert.Single(GameProcess.OwnErrorLines(r.StdErr)), StringComparison.Ordinal);
        Assert.Equal("", r.StdOut);
    }

    [Fact]
    public void Version_and_help_answer_and_exit_0()
    {
        var version = GameProcess.RunIn(dir, null, "--version");
        var help = GameProcess.RunIn(dir, null, "--help");

        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("Redoubt 0.1.0", version.StdOut, StringComparison.Ordinal);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--level <N>", "--difficulty <D>", "--speed <X>", "--headless", "--frames <N>", "--font <PATH>", "--windowed <WxH>", "--version" })
            Assert.Contains(option, help.StdOut, StringComparison.Ordinal);
        // The option works, as the crash test uses it, but players are not told about it.
        Assert.DoesNotContain("--crash-test", help.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_writes_a_report_beside_the_logs_tells_where_and_leaves_the_save_alone()
    {
        var data = Path.Combine(dir, "data");
        // A normal run first fills the data folder, so that the snapshot is taken of a folder the
        // game has already used.
        var first = GameProcess.RunIn(dir, null, "--headless", "--level", "0", "--autoplay", "--seed", "5", "--frames", "60", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.StdErr);
        var saved = Snapshot(data);

        var r = GameProcess.RunIn(dir, null, "--headless", "--level", "0", "--seed", "5", "--crash-test", "--data-dir", data);

        Assert.Equal(70, r.ExitCode);
        var reports = Directory.GetFiles(Path.Combine(data, "Log"), "*Crash*.txt");
        // Both runs log to this folder, so a single report also shows that the normal run wrote
        // none.
        var report = Assert.Single(reports);
        Assert.Contains(report, r.StdErr, StringComparison.Ordinal);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "Version: Redoubt 0.1.0", "Playing: level 0 (normal)", "Seed: 5", "InvalidOperationException", "--crash-test asks for a crash", "Last log lines" })
            Assert.Contains(part, text, StringComparison.Ordinal);
        // Compares file names and contents, so a file added, removed or changed by the crashing
        // run fails the test.
        Assert.Equal(saved, Snapshot(data));
    }

    // Every file of the data folder outside the log folder, with its bytes.
    private static Dictionary<string, string> Snapshot(string data)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(data, f);
            // The separator limits the exclusion to the folder itself: Log/a.txt is skipped, while
            // a file named Logbook.txt would be kept.
            if (!rel.StartsWith("Log" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                files[rel] = Convert.ToBase64String(File.ReadAllBytes(f));
        }

        return files;
    }
}
