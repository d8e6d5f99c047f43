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

/// <summary>The platform log: information, warning and error lines, fanned out to the sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static bool consoleEnabled = true;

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
