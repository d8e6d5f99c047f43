using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>One headless autoplayed run of level 0 from a content folder, stopped by a wall-clock limit.</summary>
internal sealed class HostileRun
{
    /// <summary>
    /// How long a run may take before it is taken for hung. The game-time cap ends any run that
    /// merely goes on too long; a whole level takes seconds alone and several times that on a
    /// machine busy with other builds and tests, so only a run stuck inside a frame gets here.
    /// </summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    public bool Finished { get; private init; }

    public Exception? Exception { get; private init; }

    public RunResult? Result { get; private init; }

    public List<string> Warnings { get; private init; } = new();

    public int LogLines { get; private init; }

    public static HostileRun Play(string contentRoot, double maxGameSeconds = 3600)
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
        var finished = thread.Join(HangLimit);
        return new HostileRun { Finished = finished, Exception = error, Result = result, Warnings = warnings, LogLines = lines };
    }
}
