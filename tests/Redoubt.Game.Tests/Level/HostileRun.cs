using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>One headless autoplayed run of level 0 from a content folder, stopped by a wall-clock limit.</summary>
internal sealed class HostileRun
{
    public bool Finished { get; private init; }

    public Exception? Exception { get; private init; }

    public RunResult? Result { get; private init; }

    public List<string> Warnings { get; private init; } = new();

    public int LogLines { get; private init; }

    public static HostileRun Play(string contentRoot, TimeSpan limit, double maxGameSeconds = 3600)
    {
        RunResult? result = null;
        Exception? error = null;
        var warnings = new List<string>();
        var lines = 0;
        var thread = new Thread(() =>
        {
            try
            {
                using var h = new Harness(1, contentRoot: contentRoot) { FailOnError = false };
                result = GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, h.World, maxGameSeconds: maxGameSeconds);
                foreach (var (level, message) in h.LogCapture.Lines)
                {
                    lines++;
                    if (level != LogLevel.Info)
                        warnings.Add(message);
                }
            }
            catch (Exception ex)
            {
                error = ex;
            }
        }, maxStackSize: 64 * 1024 * 1024)
        { IsBackground = true };
        thread.Start();
        var finished = thread.Join(limit);
        return new HostileRun { Finished = finished, Exception = error, Result = result, Warnings = warnings, LogLines = lines };
    }
}
