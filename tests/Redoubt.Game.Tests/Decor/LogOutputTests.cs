/*
 * Checks the log writer on real files in a temporary folder: stamp and name formats, when the file
 * opens and closes, the pruning of old logs, and a folder that cannot be made. The constructor
 * points the static folder and clock of LogOutput at this instance, so a test moves log time by
 * assigning to now. Tests that log follow one sequence: a first Write creates the writer, the next
 * frame of the harness opens its file, and lines written after that frame reach the disk.
 * ReadShared then reads the file back, usually while the writer still has it open.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Tests.Decor;

public sealed class LogOutputTests : IDisposable
{
    /// <summary>
    /// The 71 milliseconds become the stamp's ".7" (71 / 10 = 7.1, rounded), and the date, hour and
    /// minute are spelled out again in LogFile and SecondFile, so a change here must be carried
    /// over there.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 4, 5, 6, 7, 71);

    private readonly string root = Path.Combine(Path.GetTempPath(), "redoubt-log-" + Guid.NewGuid().ToString("N"));
    private readonly Harness h = new();
    private DateTime now = Start;

    public LogOutputTests()
    {
        Directory.CreateDirectory(root);
        LogOutput.folderBase = root;
        // The lambda reads the field at each call, so a later assignment to now shows in the next
        // stamp.
        LogOutput.clock = () => now;
    }

    public void Dispose()
    {
        // The harness goes first, because a log file that is still open can block the recursive
        // delete on Windows.
        h.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private string LogFile => Path.Combine(root, "Log", "2026-3-4   5-6   Log.txt");

    private static string ReadShared(string path)
    {
        // The writer holds the file open for writing, so this reader has to allow that through
        // FileShare; sharing for reading alone would make the open fail on Windows.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>
    /// Hundredths are milliseconds / 10, rounded and not padded: 994 gives 99, 4 gives 0, and 999
    /// gives 100 without carrying into the seconds.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 3, 71, "9:5:3.7")]
    [InlineData(0, 0, 0, 0, "0:0:0.0")]
    [InlineData(23, 59, 59, 999, "23:59:59.100")]
    [InlineData(12, 30, 45, 994, "12:30:45.99")]
    [InlineData(10, 10, 10, 4, "10:10:10.0")]
    public void Time_stamps_have_no_leading_zeros_and_rounded_hundredths(int hour, int minute, int second, int ms, string expected)
    {
        Assert.Equal(expected, LogOutput.GetTimeStamp(new DateTime(2026, 1, 1, hour, minute, second, ms)));
    }

    [Theory]
    [InlineData(2026, 3, 4, 5, 6, "2026-3-4   5-6   Log.txt")]
    [InlineData(2026, 12, 31, 23, 59, "2026-12-31   23-59   Log.txt")]
    [InlineData(2027, 1, 10, 0, 0, "2027-1-10   0-0   Log.txt")]
    public void File_names_carry_the_start_date_and_time_with_three_blanks(int y, int mo, int d, int h24, int mi, string expected)
    {
        Assert.Equal(expected, LogOutput.GetFileName(new DateTime(y, mo, d, h24, mi, 0)));
    }

    [Fact]
    public void A_line_before_the_first_frame_reaches_the_platform_log_only()
    {
        LogOutput.Write("early");

        Assert.NotNull(LogOutput.instance);
        Assert.Equal("Log", LogOutput.instance!.GameObject.Name);
        Assert.True(h.LogCapture.Contains("5:6:7.7 - early", LogLevel.Info));
        Assert.False(File.Exists(LogFile));

        // This frame opens the file. "early" is not written to it afterwards, as the exact
        // comparison below shows.
        h.RunFrame();
        LogOutput.Write("塔已建成");

        Assert.Equal("5:6:7.7 - 塔已建成" + Environment.NewLine, ReadShared(LogFile));
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written()
    {
        LogOutput.Write("start");
        h.RunFrame();
        LogOutput.Write("open");
        // 71 + 928 = 999 ms, so the second stamp reads 5:6:8.100.
        now = Start.AddSeconds(1).AddMilliseconds(928);
        LogOutput.Write("second");

        var lines = ReadShared(LogFile).Split(Environment.NewLine);
        // The empty last element comes from the newline that ends the last line; without it the
        // split would give two elements.
        Assert.Equal(new[] { "5:6:7.7 - open", "5:6:8.100 - second", "" }, lines);
    }

    private string SecondFile => Path.Combine(root, "Log", "2026-3-4   5-6   Log (2).txt");

    [Fact]
    public void A_writer_started_later_in_the_same_minute_gets_a_file_of_its_own()
    {
        LogOutput.Write("first run");
        h.RunFrame();
        LogOutput.Write("first file");
        var first = LogOutput.instance!;
        // Destruction needs the following frame to complete; after it the static instance is null,
        // and the next Write creates a new writer.
        GameObject.Destroy(first.GameObject);
        h.RunFrame();
        Assert.Null(LogOutput.instance);

        // Thirty seconds on is still 5:06, so the file name would be the same again; the new
        // writer adds " (2)" and leaves the first file's content untouched.
        now = Start.AddSeconds(30);
        LogOutput.Write("second run");
        h.RunFrame();
        LogOutput.Write("after");

        Assert.NotSame(first, LogOutput.instance);
        Assert.Equal("5:6:7.7 - first file" + Environment.NewLine, ReadShared(LogFile));
        Assert.Equal("5:6:37.7 - after" + Environment.NewLine, ReadShared(SecondFile));
        Assert.Equal(Path.GetFullPath(SecondFile), LogOutput.instance!.FilePath);
    }

    [Fact]
    public void A_second_writer_does_not_take_over_and_writes_its_own_file()
    {
        LogOutput.Write("a");
        h.RunFrame();
        var first = LogOutput.instance!;
        // Both writers open their files at the same clock time, so the one added later gets the "
        // (2)" name. The static Write still goes to the first writer, while _Write goes to the
        // writer it is called on.
        var second = new GameObject("Log 2").AddComponent<LogOutput>();
        h.RunFrame();
        second._Write("b");
        LogOutput.Write("c");

        Assert.Same(first, LogOutput.instance);
        Assert.Equal("5:6:7.7 - c" + Environment.NewLine, ReadShared(LogFile));
        Assert.Equal("5:6:7.7 - b" + Environment.NewLine, ReadShared(SecondFile));
    }

    [Fact]
    public void Only_the_newest_log_files_are_kept_and_other_files_are_left_alone()
    {
        var folder = Path.Combine(root, "Log");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < 25; i++)
        {
            // File i is named for Start - 30 + i days and its write time is set equally far back
            // from today, so order by name date and order by write time agree. The newest, i = 24,
            // lies 6 days back; i = 5 lies 25 days back.
            var old = Path.Combine(folder, LogOutput.GetFileName(Start.AddDays(-30 + i)));
            File.WriteAllText(old, "old " + i);
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-30 + i));
        }

        var other = Path.Combine(folder, "notes Log.txt");
        File.WriteAllText(other, "not a log file");
        // At 60 days this is the oldest file in the folder, so it would be the first to go if its
        // name counted as a log file name.
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddDays(-60));

        LogOutput.Write("new");
        h.RunFrame();

        var logs = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => LogOutput.IsLogFileName(n!)).ToList();
        Assert.Equal(LogOutput.KeptFiles, logs.Count);
        Assert.Contains(Path.GetFileName(LogFile), logs);
        Assert.Contains(LogOutput.GetFileName(Start.AddDays(-6)), logs); // the newest old one
        Assert.DoesNotContain(LogOutput.GetFileName(Start.AddDays(-25)), logs); // the oldest that went
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Destroying_the_writer_closes_the_file()
    {
        LogOutput.Write("x");
        h.RunFrame();
        LogOutput.Write("y");
        GameObject.Destroy(LogOutput.instance!.GameObject);
        h.RunFrame();

        // An exclusive open fails while any writer still holds the file.
        using var exclusive = new FileStream(LogFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        Assert.True(exclusive.Length > 0);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_gives_a_warning_and_lines_still_reach_the_platform_log()
    {
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        // The base path is now an ordinary file, so no Log folder can be created beneath it and
        // the writer's sw stays null.
        LogOutput.folderBase = blocked;

        LogOutput.Write("one");
        h.RunFrame();
        LogOutput.Write("two");

        Assert.True(h.LogCapture.Contains("Cannot open the log file", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains(" - two", LogLevel.Info));
        Assert.Null(LogOutput.instance!.sw);
    }

    [Fact]
    public void Engine_log_lines_are_mirrored_into_the_open_file_once_each()
    {
        var sink = new LogFileSink();
        Log.AddSink(sink);
        try
        {
            LogOutput.Write("opening");
            h.RunFrame(); // the writer opens its file on its first frame

            Log.Warning("a subsystem warns");
            Log.Info("a subsystem informs");
            LogOutput.Write("own line");

            var lines = ReadShared(LogFile).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Three lines prove two things: "opening" came before the file was open, and "own
            // line", which Write also sends to the platform log, is not mirrored a second time by
            // the sink.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith(" - [warning] a subsystem warns", lines[0]);
            Assert.EndsWith(" - a subsystem informs", lines[1]);
            Assert.EndsWith(" - own line", lines[2]);
        }
        finally
        {
            // Log is static, so a sink left registered would go on receiving lines from later
            // tests.
            Log.RemoveSink(sink);
        }
    }
}
