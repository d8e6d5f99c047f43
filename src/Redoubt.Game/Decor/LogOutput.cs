using System.Globalization;
using System.Text;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// Writes time-stamped lines to the platform log and to a text file under "Log", named by the
/// date and time the writer started (with " (2)", " (3)", ... when that name is taken), keeping
/// the newest <see cref="KeptFiles"/> files. The first <see cref="Write"/> makes the writer; the file
/// opens on its first frame, so a line written before that reaches the platform log only.
/// </summary>
public partial class LogOutput : Component
{
    public const string FolderName = "Log";

    /// <summary>The open log file; null until the first frame, or when the file could not be opened.</summary>
    public StreamWriter? sw;

    public static LogOutput? instance;

    /// <summary>The folder that holds "Log" (the game's data folder); null for the working folder.</summary>
    public static string? folderBase;

    /// <summary>The wall clock for file names and time stamps (local time).</summary>
    public static Func<DateTime> clock = LocalNow;

    static LogOutput()
    {
        StaticState.Register(Reset);
    }

    protected override void OnCreate()
    {
        if (instance is null)
            instance = this;
    }

    protected override void OnFirstFrame()
    {
        var folder = folderBase is null ? FolderName : Path.Combine(folderBase, FolderName);
        var started = clock();
        var path = Path.Combine(folder, GetFileName(started));
        try
        {
            Directory.CreateDirectory(folder);

            // Each writer gets a file of its own: a second start in the same minute (another
            // scene, another run of the game) takes the next free "(2)", "(3)", ... name
            // rather than truncating the first one's lines.
            FileStream? stream = null;
            for (var n = 1; stream is null; n++)
            {
                path = Path.Combine(folder, GetFileName(started, n));
                try
                {
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
                }
                catch (IOException) when (n < MaxSameMinute && File.Exists(path))
                {
                }
            }

            sw = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            path = Path.GetFullPath(path);
            DeleteOldFiles(folder, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot open the log file \"{path}\" ({ex.Message}); log lines go to the console only.");
            sw = null;
            return;
        }

        FilePath = path;
    }

    /// <summary>Log files kept in the folder; older ones are deleted when a new one opens.</summary>
    public const int KeptFiles = 20;

    private const int MaxSameMinute = 1000;

    /// <summary>The full path of the open log file; null until it opens.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Whether <paramref name="fileName"/> is one of this writer's log files ("2026-3-4   5-6   Log.txt", "... Log (2).txt").</summary>
    public static bool IsLogFileName(string fileName) => LogFileName().IsMatch(fileName);

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d+-\d+-\d+   \d+-\d+   Log( \(\d+\))?\.txt$")]
    private static partial System.Text.RegularExpressions.Regex LogFileName();

    // Keeps the newest files (by the time they were last written) and the one just opened.
    private static void DeleteOldFiles(string folder, string keep)
    {
        var files = new List<FileInfo>();
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*Log*.txt"))
        {
            if (IsLogFileName(f.Name) && !string.Equals(f.FullName, keep, StringComparison.Ordinal))
                files.Add(f);
        }

        if (files.Count < KeptFiles)
            return;
        files.Sort(static (a, b) =>
        {
            var c = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
            return c != 0 ? c : string.CompareOrdinal(b.Name, a.Name);
        });
        for (var i = KeptFiles - 1; i < files.Count; i++)
        {
            try
            {
                files[i].Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Still in use elsewhere, or not ours to delete: it goes next time.
            }
        }
    }

    protected override void OnDestroy()
    {
        Close();
        if (instance == this)
            instance = null;
    }

    /// <summary>Writes one line, making the writer on first use.</summary>
    public static void Write(string text)
    {
        if (instance is null || !instance.IsAlive)
        {
            instance = null;
            if (!World.HasCurrent)
            {
                // No scene to hold a writer (start-up, tools): the platform log still gets the line.
                Log.Info(GetTimeStamp() + " - " + text);
                return;
            }

            new GameObject("Log").AddComponent<LogOutput>();
        }

        instance!._Write(text);
    }

    public void _Write(string text)
    {
        var line = GetTimeStamp() + " - " + text;
        writing = true;
        try
        {
            Log.Info(line);
        }
        finally
        {
            writing = false;
        }

        if (sw is null)
            return;
        try
        {
            sw.WriteLine(line);
            sw.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            Log.Warning($"Writing the log file failed ({ex.Message}); log lines go to the console only.");
            Close();
        }
    }

    // Set while our own line passes through the engine log, so the mirror does not write it twice.
    [ThreadStatic]
    private static bool writing;

    /// <summary>
    /// Copies an engine log line (any subsystem's information or warning) into the open log
    /// file, so the file holds everything the console showed. Lines before the file opens, or
    /// with no writer, stay on the console only.
    /// </summary>
    public static void Mirror(LogLevel level, string message)
    {
        var w = instance;
        if (writing || w is null || w.sw is null || !w.IsAlive)
            return;
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        try
        {
            w.sw.WriteLine(GetTimeStamp() + " - " + prefix + message);
            w.sw.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            w.Close();
        }
    }

    /// <summary>The time now as hour:minute:second.hundredths, without leading zeros (9:5:3.7).</summary>
    public static string GetTimeStamp() => GetTimeStamp(clock());

    public static string GetTimeStamp(DateTime t)
    {
        // Hundredths are rounded, so 999 ms reads 100.
        var hundredths = (int)Math.Round(t.Millisecond / 10.0);
        return string.Create(CultureInfo.InvariantCulture, $"{t.Hour}:{t.Minute}:{t.Second}.{hundredths}");
    }

    /// <summary>The log file's name for a writer started at <paramref name="t"/>: "2026-3-4   5-6   Log.txt".</summary>
    public static string GetFileName(DateTime t) =>
        string.Create(CultureInfo.InvariantCulture, $"{t.Year}-{t.Month}-{t.Day}   {t.Hour}-{t.Minute}   Log.txt");

    /// <summary>The <paramref name="n"/>th log file's name of a minute: the plain name first, then "... Log (2).txt" and so on.</summary>
    public static string GetFileName(DateTime t, int n) =>
        n <= 1 ? GetFileName(t) : string.Create(CultureInfo.InvariantCulture, $"{t.Year}-{t.Month}-{t.Day}   {t.Hour}-{t.Minute}   Log ({n}).txt");

    private void Close()
    {
        var writer = sw;
        sw = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private static DateTime LocalNow() => DateTime.Now;

    /// <summary>Forgets the writer and closes its file, so the next run starts a new one.</summary>
    public static void Reset()
    {
        instance?.Close();
        instance = null;
        folderBase = null;
        clock = LocalNow;
    }
}
