using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Engine log sink that mirrors every line into the game's log file.</summary>
public sealed class LogFileSink : ILogSink
{
    public void Write(LogLevel level, string message) => LogOutput.Mirror(level, message);
}
