using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;

namespace Redoubt.Tools.Balance;

/// <summary>
/// Plays the jobs it is given one after another, each in a fresh world with every class-wide
/// field reset and a fresh in-memory preference store, and prints one result line per job.
/// </summary>
internal static class Worker
{
    /// <summary>Game seconds after which a play counts as unfinished (no level runs this long).</summary>
    public const double MaxGameSeconds = 3 * 3600;

    public static int Run(string contentRoot, IEnumerable<Job> jobs)
    {
        // The game's component classes must be known to the template loader.
        GC.KeepAlive(typeof(Redoubt.Game.Core.GameControl).Assembly);
        foreach (var job in jobs)
        {
            Outcome outcome;
            using (var h = new Harness(job.Seed, contentRoot: contentRoot))
            {
                Prefs.Use(new MemoryPrefsStorage());
                var options = new GameOptions
                {
                    Level = job.Level,
                    Difficulty = job.Difficulty,
                    AutoPlay = job.Player == "auto",
                    WeakPlay = job.Player == "weak",
                    AnyGiven = true,
                };
                var r = GameRunner.RunHeadless(options, h.World, maxGameSeconds: MaxGameSeconds);
                outcome = new Outcome(job, r.outcome == RunResult._Outcome.Won, r.outcome != RunResult._Outcome.Unfinished, r.stars, r.life, r.gameSeconds, r.realSeconds, r.exceptions);
            }

            Console.WriteLine(outcome.Line());
            Console.Out.Flush();
        }

        return 0;
    }
}
