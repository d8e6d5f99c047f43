namespace Redoubt.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line; the console, a file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log: information, warning and error lines, fanned out to the sinks. A warning or
/// error that repeats word for word (the same fault met every frame) is written once and then
/// only counted; <see cref="ReportRepeats"/> writes the counts, which the host does when a run ends.
/// </summary>
public static class Log
{
    /// <summary>Lines longer than this are cut: a line quoting a huge value must not fill the log.</summary>
    public const int MaxLineLength = 4000;

    // How many distinct warnings are remembered for counting; past that they are simply written.
    private const int MaxTracked = 4096;

    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly Dictionary<string, (LogLevel Level, long Repeats)> seen = new(StringComparer.Ordinal);
    private static bool consoleEnabled = true;

    static Log()
    {
        StaticState.Register(ForgetRepeats);
    }

    /// <summary>Whether lines also go to the console (tests switch it off to keep output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => consoleEnabled;
        set => consoleEnabled = value;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            if (!sinks.Contains(sink))
                sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
            sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message = LogText.Clip(message ?? "", MaxLineLength);
        if (level != LogLevel.Info)
        {
            lock (gate)
            {
                if (seen.TryGetValue(message, out var entry))
                {
                    seen[message] = (entry.Level, entry.Repeats + 1);
                    return;
                }

                if (seen.Count < MaxTracked)
                    seen[message] = (level, 0);
            }
        }

        WriteThrough(level, message);
    }

    /// <summary>How many times warnings and errors were held back as repeats since the last report.</summary>
    public static long HeldBackRepeats
    {
        get
        {
            long n = 0;
            lock (gate)
            {
                foreach (var e in seen.Values)
                    n += e.Repeats;
            }

            return n;
        }
    }

    /// <summary>
    /// Writes one line for each warning or error that was held back as a repeat, with its count,
    /// and starts counting afresh. Answers the number of such lines.
    /// </summary>
    public static int ReportRepeats()
    {
        List<(string Message, LogLevel Level, long Repeats)> repeated = new();
        lock (gate)
        {
            foreach (var (message, e) in seen)
            {
                if (e.Repeats > 0)
                    repeated.Add((message, e.Level, e.Repeats));
            }

            seen.Clear();
        }

        foreach (var (message, level, repeats) in repeated)
            WriteThrough(level, $"(repeated {repeats} more times) {LogText.Clip(message)}");
        return repeated.Count;
    }

    /// <summary>Forgets the repeats without reporting them (a fresh test, a fresh run).</summary>
    public static void ForgetRepeats()
    {
        lock (gate)
            seen.Clear();
    }

    private static void WriteThrough(LogLevel level, string message)
    {
        if (consoleEnabled)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            });
        }

        ILogSink[] snapshot;
        lock (gate)
        {
            if (sinks.Count == 0)
                return;
            snapshot = sinks.ToArray();
        }

        foreach (var sink in snapshot)
            sink.Write(level, message);
    }
}

/// <summary>Keeps every line in memory; the test harness uses it to assert on the log.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly object gate = new();

    public LogCapture()
    {
        // A capture watches from a clean start: a warning met before it began is not a repeat.
        Log.ForgetRepeats();
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
            lines.Add((level, message));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var (l, m) in lines)
            {
                if ((level is null || l == level) && m.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        lock (gate)
        {
            foreach (var (l, _) in lines)
            {
                if (l == level)
                    n++;
            }
        }

        return n;
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
