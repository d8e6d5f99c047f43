/*
 * Prints one Markdown table row for each layout and grid size, with the flood, the search and the
 * build check in microseconds and QuikGraph's times as ratios. Each row sets up a fresh
 * PlatformBench, then hands its methods one at a time to Time, which finds a batch size and keeps
 * the fastest of five batches.
 */
using System.Diagnostics;
using System.Globalization;

namespace Redoubt.Bench.Paths;

/// <summary>
/// The same cases as <see cref="PlatformBench"/> timed with a stopwatch, in seconds instead of
/// minutes: rougher than BenchmarkDotNet, for trying a change out.
/// </summary>
internal static class QuickRun
{
    public static void Print()
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| grid | flood (us) | search (us) | check (us) | search / flood | check / flood | QuikGraph search / ours | QuikGraph check / ours |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var layout in Enum.GetValues<PlatformBench.Grid>())
        {
            foreach (var size in new[] { 10, 20, 40, 80 })
            {
                var b = new PlatformBench { Size = size, Layout = layout };
                b.Setup();
                var flood = Time(() => b.Flood());
                var search = Time(() => b.Search());
                var check = Time(() => b.BuildCheck());
                var qs = Time(() => b.QuikGraphSearch());
                var qc = Time(() => b.QuikGraphBuildCheck());
                Console.WriteLine(string.Create(c, $"| {layout} {size}x{size} | {flood:F2} | {search:F2} | {check:F2} | {search / flood:F2}x | {check / flood:F2}x | {qs / search:F1}x | {qc / check:F1}x |"));
            }
        }
    }

    /// <summary>Microseconds per call: the best of five rounds of about 50 ms each.</summary>
    private static double Time(Func<object> work)
    {
        // Doubles the batch until it lasts at least 20 ms, so the timer's resolution hardly
        // counts. A call of 3 us falls short at 4,096 calls (about 12 ms) and settles at 8,192
        // (about 25 ms).
        var n = 1;
        while (true)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < n; i++)
                work();
            if (sw.ElapsedMilliseconds >= 20)
                break;
            n *= 2;
        }

        // The fastest round is kept because interruptions from other work only make a round
        // slower.
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < n; i++)
                work();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / n);
        }

        return best;
    }
}
