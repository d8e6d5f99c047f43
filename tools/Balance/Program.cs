/*
 * Acts as both parent and worker. The parent turns its options into a list of jobs, starts copies
 * of its own executable with --worker and a share of the job keys, and gathers the result lines
 * they print into one table. A worker only parses its keys and hands them to Worker.Run. The exit
 * code is 2 for bad arguments or no repository, 1 for a failed worker or logged errors, and 0
 * otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Redoubt.Tools.Balance;

/// <summary>
/// Measures the campaign: plays every chosen level × difficulty × seed headless, with the
/// autoplayer and with a careless player, spread over a few worker processes (the game keeps
/// class-wide state, so one process plays one game at a time), and prints a table per level,
/// difficulty and player: wins, mean stars, mean life left, mean game seconds and real seconds.
/// Run from the repository root after a Release build:
/// <c>dotnet run -c Release --project tools/Balance -- [--levels 0-23] [--difficulties normal,hard,hell] [--players auto,weak] [--seeds 1-5] [--parallel 6]</c>
/// </summary>
public static class Program
{
    /// <summary>
    /// The position in this array is the difficulty number stored in a job: ParseOptions looks
    /// names up here and Table turns numbers back into names, so the order matters.
    /// </summary>
    private static readonly string[] DifficultyNames = ["normal", "hard", "hell"];

    public static int Main(string[] args)
    {
        var content = FindContentDir();
        if (content is null)
        {
            Console.Error.WriteLine("Could not find the content folder (run from inside the repository).");
            return 2;
        }

        // Must come before ParseOptions, which would refuse --worker as an option.
        if (args.Length > 0 && args[0] == "--worker")
        {
            var jobs = new List<Job>();
            for (var i = 1; i < args.Length; i++)
            {
                var job = Job.Parse(args[i]);
                if (job is null)
                {
                    Console.Error.WriteLine($"Bad job '{args[i]}'.");
                    return 2;
                }

                jobs.Add(job);
            }

            return Worker.Run(content, jobs);
        }

        var opts = ParseOptions(args, out var error);
        if (opts is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Options: --levels 0-23 --difficulties normal,hard,hell --players auto,weak --seeds 1-5 --parallel 6");
            return 2;
        }

        // The defaults give 24 levels × 3 difficulties × 2 players × 5 seeds, or 720 plays. Seeds
        // vary fastest, so the round-robin deal in RunAll spreads the seeds of one table row over
        // the workers.
        var all = new List<Job>();
        foreach (var l in opts.Levels)
        {
            foreach (var d in opts.Difficulties)
            {
                foreach (var p in opts.Players)
                {
                    foreach (var s in opts.Seeds)
                        all.Add(new Job(l, d, p, s));
                }
            }
        }

        var clock = Stopwatch.StartNew();
        var outcomes = RunAll(all, opts.Parallel);
        clock.Stop();
        if (outcomes is null)
            return 1;

        Console.WriteLine(Table(outcomes));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{outcomes.Count} plays in {clock.Elapsed.TotalSeconds:F1} s on {opts.Parallel} worker processes."));
        var exceptions = outcomes.Sum(o => o.Exceptions);
        if (exceptions > 0)
            Console.WriteLine($"{exceptions} errors were logged from component callbacks.");
        // Logged errors fail the run even though the table has been printed, so a calling script
        // can notice them.
        return exceptions > 0 ? 1 : 0;
    }

    private sealed record Options(int[] Levels, int[] Difficulties, string[] Players, int[] Seeds, int Parallel);

    private static Options? ParseOptions(string[] args, out string? error)
    {
        error = null;
        int[] levels = [.. Enumerable.Range(0, 24)];
        int[] difficulties = [0, 1, 2];
        string[] players = ["auto", "weak"];
        int[] seeds = [1, 2, 3, 4, 5];
        // Half the processors, held between 1 and 6: 1 processor gives 1 worker, 8 give 4, and 16
        // give 6.
        var parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            if (value is null)
            {
                error = $"{args[i]} needs a value.";
                return null;
            }

            switch (args[i])
            {
                case "--levels":
                    levels = Range(value, 0, 23, out error);
                    break;
                case "--seeds":
                    seeds = Range(value, 1, 100000, out error);
                    break;
                case "--difficulties":
                    // An unknown name becomes -1, which the next check turns into an error before
                    // it could be used as an index in Table.
                    difficulties = value.Split(',').Select(d => Array.IndexOf(DifficultyNames, d.Trim())).ToArray();
                    if (difficulties.Any(d => d < 0))
                        error = $"Unknown difficulty in '{value}': choose from normal, hard, hell.";
                    break;
                case "--players":
                    players = value.Split(',').Select(p => p.Trim()).ToArray();
                    if (players.Any(p => p is not ("auto" or "weak")))
                        error = $"Unknown player in '{value}': choose from auto, weak.";
                    break;
                case "--parallel":
                    if (!int.TryParse(value, CultureInfo.InvariantCulture, out parallel) || parallel < 1 || parallel > 16)
                        error = $"--parallel needs a number of processes from 1 to 16, not '{value}'.";
                    break;
                default:
                    error = $"Unknown option '{args[i]}'.";
                    break;
            }

            if (error is not null)
                return null;
            // Steps over the value; the loop's own increment then steps over the option name.
            i++;
        }

        return new Options(levels, difficulties, players, seeds, parallel);
    }

    // "0-23", "3", "1,4,7-9"
    private static int[] Range(string text, int min, int max, out string? error)
    {
        error = null;
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            // A part without a dash yields one piece, so both ends are the same number and "3"
            // means 3 to 3. "-3" yields an empty first piece and is refused.
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(ends[^1], CultureInfo.InvariantCulture, out var b) || a > b || a < min || b > max)
            {
                error = $"'{text}' is not a list of numbers from {min} to {max} (as 0-23 or 1,4,7-9).";
                return [];
            }

            for (var k = a; k <= b; k++)
                list.Add(k);
        }

        // Overlapping parts such as "1-3,2" give 1, 2, 3, so no play is run and counted twice.
        return [.. list.Distinct()];
    }

    /// <summary>Deals the jobs round-robin to the workers, runs them, and shows progress as results come in.</summary>
    private static List<Outcome>? RunAll(List<Job> jobs, int parallel)
    {
        var self = Environment.ProcessPath!;
        var selfDll = typeof(Program).Assembly.Location;
        var outcomes = new List<Outcome>();
        var gate = new object();
        var failed = false;
        var workers = new List<Process>();
        // Job i goes to worker i % parallel: five jobs on two workers split into 0, 2, 4 and 1, 3.
        // Empty shares are dropped, so no worker starts without a job when there are fewer jobs
        // than workers.
        var shares = Enumerable.Range(0, parallel).Select(w => jobs.Where((_, i) => i % parallel == w).ToList()).Where(s => s.Count > 0).ToList();
        foreach (var share in shares)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

            // Started through "dotnet Balance.dll", the host must be told which program to run.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                psi.ArgumentList.Add(selfDll);
            psi.ArgumentList.Add("--worker");
            // A key holds spaces, but ArgumentList passes it as one argument, which is what the
            // worker's Job.Parse expects.
            foreach (var j in share)
                psi.ArgumentList.Add(j.Key);
            var proc = new Process { StartInfo = psi };
            // Output handlers run on pool threads, several workers at a time, so the shared list
            // and the progress line are touched only under the gate.
            proc.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream.
                if (e.Data is null)
                    return;
                // Lines that are not results are skipped, so other console output from a worker
                // does no harm here.
                var o = Outcome.Parse(e.Data);
                if (o is null)
                    return;
                lock (gate)
                {
                    outcomes.Add(o);
                    // Progress goes to standard error, which leaves standard output to the table
                    // and summary when redirected.
                    if (outcomes.Count % 10 == 0 || outcomes.Count == jobs.Count)
                        Console.Error.Write($"\r{outcomes.Count}/{jobs.Count} plays done");
                }
            };
            proc.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                {
                    lock (gate)
                        Console.Error.WriteLine("\n[worker] " + e.Data);
                }
            };
            proc.Start();
            // Both streams are drained in the background; otherwise a worker could block on a full
            // pipe while the parent waits for it to exit.
            proc.BeginOutputReadLine();
            proc.BeginErrorReadLine();
            workers.Add(proc);
        }

        foreach (var w in workers)
        {
            // Without a timeout this also waits until the redirected output has been handled, so
            // after the loop the outcomes can be read without the lock.
            w.WaitForExit();
            if (w.ExitCode != 0)
                failed = true;
            w.Dispose();
        }

        Console.Error.WriteLine();
        // The count is checked besides the exit codes, so a worker that ends normally but reports
        // too few plays still fails the run.
        if (failed || outcomes.Count != jobs.Count)
        {
            Console.Error.WriteLine($"A worker failed: {outcomes.Count} of {jobs.Count} plays reported.");
            return null;
        }

        return outcomes;
    }

    private static string Table(List<Outcome> outcomes)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("level  difficulty  player  wins  mean_stars  mean_life  game_s  real_s");
        // Results arrive in whatever order the workers finish, so the rows are sorted here. A
        // group covers the seeds of one level, difficulty and player.
        foreach (var g in outcomes.GroupBy(o => (o.Job.Level, o.Job.Difficulty, o.Job.Player)).OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Difficulty).ThenBy(g => g.Key.Player))
        {
            var n = g.Count();
            var wins = g.Count(o => o.Won);
            // Unfinished plays still count in the total and in the averages; the note at the end
            // of the row tells the reader so.
            var unfinished = g.Count(o => !o.Finished);
            var stars = g.Average(o => (double)o.Stars);
            sb.Append(c, $"{g.Key.Level,5}  {DifficultyNames[g.Key.Difficulty],-10}  {g.Key.Player,-6}  {wins,2}/{n,-2}  {stars,10:F2}  {g.Average(o => o.Life),9:F1}  {g.Average(o => o.GameSeconds),6:F0}  {g.Average(o => o.RealSeconds),6:F2}");
            if (unfinished > 0)
                sb.Append(c, $"  ({unfinished} unfinished)");
            sb.AppendLine();
        }

        return sb.ToString();
    }

    private static string? FindContentDir()
    {
        // Walks up from the current directory to the folder holding Redoubt.slnx, so the tool also
        // works from a subfolder; past the file system root the result is null.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        return null;
    }
}
