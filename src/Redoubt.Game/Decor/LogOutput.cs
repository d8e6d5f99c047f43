using System.Globalization;
using System.Text;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// Writes time-stamped lines to the platform log and to a text file under "Log", named by the
/// date and time the writer started. The first <see cref="Write"/> makes the writer; the file
/// opens on its first frame, so a line written before that reaches the platform log only.
/// </summary>
public class LogOutput : Component
{
    public const string FolderName = "Log";

    /// <summary>The open log file; null until the first frame, or when the file could not be opened.</summary>
    public StreamWriter? sw;

    public static LogOutput? instance;

    /// <summary>The folder that holds "Log"; null for the working folder.</summary>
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
        var path = Path.Combine(folder, GetFileName(clock()));
        try
        {
            Directory.CreateDirectory(folder);
            // Delete first: a writer started earlier in the same minute may still hold the old
            // file open, and truncating under it would interleave the two writers' lines.
            File.Delete(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
            sw = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot open the log file \"{path}\" ({ex.Message}); log lines go to the console only.");
            sw = null;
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
