using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Redoubt.Bench.Paths;

/// <summary>
/// Runs the path-search benchmarks (BenchmarkDotNet's usual arguments filter them) and prints,
/// for each grid, the search and the build check against the flood, and QuikGraph against ours.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "spin")
        {
            // One case over and over for a few seconds, for a profiler to watch.
            var b = new PlatformBench { Size = 80, Layout = Enum.Parse<PlatformBench.Grid>(args.Length > 1 ? args[1] : "SealedExit") };
            b.Setup();
            var until = DateTime.UtcNow.AddSeconds(5);
            var check = args.Length <= 2 || args[2] != "search";
            while (DateTime.UtcNow < until)
            {
                if (check)
                    b.BuildCheck();
                else
                    b.Search();
            }
            return;
        }

        if (args.Length > 0 && args[0] == "quick")
        {
            QuickRun.Print();
            return;
        }

        // In process: no generated project to build, and every case runs the same short job.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(10));
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args, config);
        foreach (var summary in summaries)
            PrintRatios(summary);
    }

    private static void PrintRatios(Summary summary)
    {
        var means = new Dictionary<(string Grid, string Method), double>();
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is null)
                continue;
            var c = report.BenchmarkCase;
            var grid = $"{c.Parameters["Layout"]} {c.Parameters["Size"]}x{c.Parameters["Size"]}";
            means[(grid, c.Descriptor.WorkloadMethod.Name)] = report.ResultStatistics.Mean;
        }

        string Ratio(string grid, string a, string b) =>
            means.TryGetValue((grid, a), out var x) && means.TryGetValue((grid, b), out var y) && y > 0
                ? (x / y).ToString("F2", CultureInfo.InvariantCulture) + "x"
                : "-";

        Console.WriteLine();
        Console.WriteLine("| grid | search / flood | build check / flood | QuikGraph search / ours | QuikGraph check / ours |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var grid in means.Keys.Select(k => k.Grid).Distinct())
        {
            Console.WriteLine($"| {grid} | {Ratio(grid, "Search", "Flood")} | {Ratio(grid, "BuildCheck", "Flood")} | "
                + $"{Ratio(grid, "QuikGraphSearch", "Search")} | {Ratio(grid, "QuikGraphBuildCheck", "BuildCheck")} |");
        }
    }
}
