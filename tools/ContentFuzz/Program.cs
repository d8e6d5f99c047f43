/*
 * Command-line entry that runs a batch of fuzz cases and reports the result. Main reads the
 * options and either runs the cases itself through FuzzSession or, with more than one job, lets
 * RunJobs start this same program once per shard. The children report on standard output with
 * lines that begin with fuzz-start, fuzz-case and fuzz-tally, and RunJobs rebuilds one total from
 * them, so a change to what Main prints must be matched there. The exit code is 0 for a pass, 1
 * for a failed batch and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;

namespace Redoubt.Tools.ContentFuzz;

/// <summary>
/// Mutates the shipped content and a save, plays each case headless with a time limit, and
/// counts how the game took it. Exit code 0 when no case threw, hung, or refused something
/// without naming the file.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: ContentFuzz [--cases N] [--seed S] [--jobs J] [--content DIR] [--game-seconds G] [--time-limit T]
          --cases N         cases to run (default 300)
          --seed S          seed of the first case; case i uses seed S + i (default 1)
          --jobs J          run the cases in J processes at once (default 1)
          --content DIR     the content folder to mutate (default: the repository's content/)
          --game-seconds G  game seconds each case plays at most (default 90)
          --time-limit T    wall-clock seconds after which a case counts as hung (default 30)
          --show            print every warning and error of each case (to look into one seed)
        """;

    public static int Main(string[] args)
    {
        // The shard values come from RunJobs, which adds them to each child's arguments; with one
        // shard the process does its own full report.
        int cases = 300, seed = 1, jobs = 1, shard = 0, shards = 1;
        double gameSeconds = 90, timeLimit = 30;
        string? contentDir = null;
        var show = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index, so the value is not read as an option on the next
                // turn. When the value is missing the index has not moved yet, and the message
                // names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                var c = CultureInfo.InvariantCulture;
                switch (args[i])
                {
                    case "--cases": cases = int.Parse(Next(), c); break;
                    case "--seed": seed = int.Parse(Next(), c); break;
                    // Held to 1 to 64: 0 becomes 1 and 100 becomes 64.
                    case "--jobs": jobs = Math.Clamp(int.Parse(Next(), c), 1, 64); break;
                    case "--shard": shard = int.Parse(Next(), c); break;
                    case "--shards": shards = int.Parse(Next(), c); break;
                    case "--content": contentDir = Next(); break;
                    case "--show": show = true; break;
                    case "--game-seconds": gameSeconds = double.Parse(Next(), c); break;
                    case "--time-limit": timeLimit = double.Parse(Next(), c); break;
                    case "-h":
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        contentDir ??= Path.Combine(FindRepository(), "content");
        // The parent runs no cases itself. Its children receive no --jobs, so they pass this
        // branch and do the work below.
        if (jobs > 1)
            return RunJobs(args, cases, jobs);

        var fuzz = new FuzzCase(FuzzCase.ReadContent(contentDir), FuzzCase.SampleSave())
        {
            GameSeconds = gameSeconds,
            TimeLimit = TimeSpan.FromSeconds(timeLimit),
            KeepLines = show,
        };
        var done = 0;
        // The callback runs once per reported result. In a shard, the start hook also prints each
        // seed before its case, because a process that dies in the case can print nothing
        // afterwards.
        var tally = FuzzSession.Run(fuzz, seed, cases, shard, shards, r =>
        {
            done++;
            foreach (var line in r.Lines)
                Console.WriteLine($"  [{r.Seed}] {line}");
            // The condition matches the one by which FuzzTally records a failure. The prefix is
            // what the parent looks for, since the tally line carries only counts.
            if (r.Outcome is FuzzOutcome.Exception or FuzzOutcome.Hang || r.UnnamedRefusals.Count > 0)
                Console.WriteLine("fuzz-case " + r.Describe() + (r.UnnamedRefusals.Count > 0 ? " — names no file: " + r.UnnamedRefusals[0] : ""));
            // Progress goes to standard error, apart from the lines a parent or script may read.
            // Shards stay silent because each would count only its own part against the full
            // number.
            if (shards == 1 && done % 100 == 0)
                Console.Error.WriteLine($"{done}/{cases} cases");
        }, onStart: shards > 1 ? static s => Console.WriteLine("fuzz-start " + s.ToString(CultureInfo.InvariantCulture)) : null);
        // The parent takes a missing tally line to mean that the process died, so a shard must
        // print it on every normal finish.
        Console.WriteLine(tally.ToLine());
        if (shards == 1)
            Report(tally);
        return tally.Passed ? 0 : 1;
    }

    /// <summary>Runs the shards in child processes of this same program and adds up what they print.</summary>
    private static int RunJobs(string[] args, int cases, int jobs)
    {
        var exe = Environment.ProcessPath!;
        // Needed when the program was started through the dotnet host: the process path is then
        // dotnet itself, which must be given the assembly to run.
        var dll = typeof(Program).Assembly.Location;
        var passOn = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Drops the option together with its value. Passed on, it would make every child start
            // children of its own, without end.
            if (args[i] == "--jobs")
            {
                i++;
                continue;
            }

            passOn.Add(args[i]);
        }

        var children = new List<(Process P, Task<string> Out)>();
        for (var j = 0; j < jobs; j++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
                psi.ArgumentList.Add(dll);
            foreach (var a in passOn)
                psi.ArgumentList.Add(a);
            // With three jobs the children get shards 0, 1 and 2, each with --shards 3. These come
            // last, so they override any earlier values in the arguments.
            foreach (var a in new[] { "--shard", j.ToString(CultureInfo.InvariantCulture), "--shards", jobs.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Reading starts at once, while the child runs. If it began only after the wait below,
            // a child with much output would fill the pipe and block, and neither process would go
            // on.
            children.Add((p, p.StandardOutput.ReadToEndAsync()));
        }

        var total = new FuzzTally();
        var clock = Stopwatch.StartNew();
        foreach (var (p, output) in children)
        {
            // The children already run side by side, so waiting for them in turn takes about as
            // long as the slowest one.
            p.WaitForExit();
            string? lastStarted = null;
            var tallied = false;
            foreach (var line in output.Result.Split('\n'))
            {
                // Splitting at the line feed leaves a carriage return on Windows, which would
                // otherwise stay attached to the last value.
                var l = line.TrimEnd('\r');
                if (FuzzTally.TryParse(l, out var t))
                {
                    total.Add(t);
                    tallied = true;
                }
                else if (l.StartsWith("fuzz-case ", StringComparison.Ordinal))
                {
                    total.Failures.Add(l["fuzz-case ".Length..]);
                }
                else if (l.StartsWith("fuzz-start ", StringComparison.Ordinal))
                {
                    // Each start line overwrites the one before, so what remains is the last case
                    // begun.
                    lastStarted = l["fuzz-start ".Length..];
                }
            }

            // A process that died (a stack overflow cannot be caught) names the case it was in.
            if (!tallied)
            {
                total.Crashes++;
                // The question mark stands for a process that ended before it announced any case.
                total.Failures.Add($"seed {lastStarted ?? "?"}: the process died (exit code {p.ExitCode}) in this case");
            }
        }

        Console.WriteLine(total.ToLine());
        Report(total);
        Console.WriteLine($"{jobs} processes, {clock.Elapsed.TotalSeconds:0} s in all");
        // Compares the cases counted in the tallies with those asked for. A shard without a tally
        // adds none, so the cases it did finish are also reported as not run.
        if (total.Cases < cases)
            Console.WriteLine($"{cases - total.Cases} cases did not run (a process stopped early: after a hang, or it crashed)");
        // A shortfall fails the run even if every counted case was fine.
        return total.Passed && total.Cases == cases ? 0 : 1;
    }

    private static void Report(FuzzTally t)
    {
        Console.WriteLine($"{t.Cases} cases: {t.Clean} clean, {t.Warned} with warnings, {t.Exceptions} with an exception, {t.Hangs} hung, {t.Unnamed} with a refusal that names no file, {t.Crashes} process crashes; slowest case {t.SlowestSeconds:0.00} s");
        // Prints at most 20 failures; the counts above still cover all of them.
        foreach (var f in t.Failures.Take(20))
            Console.WriteLine("  " + f);
    }

    /// <summary>
    /// Looks for the folder holding the solution file, first upward from the program's own location
    /// and then upward from the current directory, which helps when the build output lies outside
    /// the repository. Each walk ends at the drive root, where Parent is null.
    /// </summary>
    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return dir.FullName;
        }

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("Cannot find Redoubt.slnx; give --content DIR");
    }
}
