using System.Globalization;
using System.Text;
using Redoubt.Engine;

namespace Redoubt;

/// <summary>
/// What the game leaves behind when it stops on an error nobody caught: a text file next to the
/// log files with the exception, the last log lines, the seed, the level and the version, and
/// one line on the error stream that tells the player where it is. It writes nothing else: the
/// save and settings are left exactly as the last good frame wrote them.
/// </summary>
internal static class CrashReport
{
    /// <summary>Log lines kept for the report.</summary>
    public const int TailLines = 200;

    private static readonly Recent recent = new();

    /// <summary>The folder the report goes to (the log folder).</summary>
    public static string? Folder { get; set; }

    public static int Seed { get; set; }

    /// <summary>What was being played: "level 3 (hard)", "demo scene", ...</summary>
    public static string Playing { get; set; } = "starting up";

    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Starts keeping the log tail, and reports a crash on any thread.</summary>
    public static void Install()
    {
        Log.AddSink(recent);
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
                Report(ex);
        };
    }

    /// <summary>Writes the report and tells the player; answers the report's path (null when it could not be written).</summary>
    public static string? Report(Exception ex)
    {
        var text = new StringBuilder();
        var now = Clock();
        text.AppendLine("Redoubt stopped on an unexpected error.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {now:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {CommandLine.VersionText}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Playing: {Playing}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Seed: {Seed}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {Environment.OSVersion}, .NET {Environment.Version}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(ex.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last log lines (up to {TailLines}):");
        foreach (var line in recent.Lines())
            text.AppendLine(line);

        string? path = null;
        try
        {
            var folder = Folder ?? Path.Combine(Path.GetTempPath(), "Redoubt", "Log");
            Directory.CreateDirectory(folder);
            var stem = string.Create(CultureInfo.InvariantCulture, $"{now.Year}-{now.Month}-{now.Day}   {now.Hour}-{now.Minute}-{now.Second}   Crash");
            for (var n = 1; path is null; n++)
            {
                var candidate = Path.Combine(folder, n == 1 ? stem + ".txt" : $"{stem} ({n}).txt");
                try
                {
                    using var file = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write);
                    var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                    path = Path.GetFullPath(candidate);
                }
                catch (IOException) when (n < 100 && File.Exists(candidate))
                {
                }
            }
        }
        catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Redoubt stopped on an unexpected error, and the crash report could not be written ({writeFailure.Message}):");
            Console.Error.WriteLine(ex.ToString());
            return null;
        }

        Console.Error.WriteLine($"Redoubt stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
        Console.Error.WriteLine($"A crash report is in {path} — your saved progress is untouched.");
        return path;
    }

    /// <summary>Forgets the kept lines (tests).</summary>
    public static void Clear() => recent.Clear();

    private sealed class Recent : ILogSink
    {
        private readonly string[] ring = new string[TailLines];
        private int next;
        private int count;

        public void Write(LogLevel level, string message)
        {
            var line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            lock (ring)
            {
                ring[next] = line;
                next = (next + 1) % ring.Length;
                count = Math.Min(count + 1, ring.Length);
            }
        }

        public List<string> Lines()
        {
            lock (ring)
            {
                var lines = new List<string>(count);
                for (var i = 0; i < count; i++)
                    lines.Add(ring[(next - count + i + ring.Length) % ring.Length]);
                return lines;
            }
        }

        public void Clear()
        {
            lock (ring)
            {
                next = 0;
                count = 0;
            }
        }
    }
}
