/*
 * Measures how fast the game runs under load and prints one table row per crowd size. For each
 * size, Print calls Run, which builds a new Level, fills it, lets the pools settle, checks the
 * field and then times frame after frame. Refilling the crowd happens between the timed stretches,
 * so times and bytes describe RunFrame alone. The order matters: Settle records the mix that each
 * later KeepMix restores.
 */
using System.Diagnostics;
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// Level 0 with 100 turrets firing at a standing crowd of creeps, 60 game seconds at 60 frames
/// a second: how many fixed steps run per real second, how long a frame takes, what it allocates.
/// </summary>
internal static class StressRun
{
    private const int Turrets = 100;
    private const double MeasuredGameSeconds = 60;
    /// <summary>
    /// At 60 frames a second this is 7200 frames, or 120 game seconds; Settle returns sooner once
    /// the pools have been quiet long enough.
    /// </summary>
    private const int MaxSettleFrames = 120 * 60;

    public static void Print(int[] counts)
    {
        // Keeps the decimal separator a point in the rows, whatever the machine's locale.
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Level 0, {Turrets} turrets, {MeasuredGameSeconds} game seconds per row, frames of 1/60 s at time scale 1.");
        Console.WriteLine();
        Console.WriteLine(ThreadClock.IsThreadTime
            ? "x real time counts wall-clock time in the frames; x CPU time counts the game thread's own processor time in them, which a busy machine disturbs less."
            : "x CPU time falls back to wall-clock time on this system.");
        Console.WriteLine();
        Console.WriteLine("| creeps | x real time | x CPU time | fixed steps / real s | frame p50 (us) | frame p99 (us) | bytes / frame | GC gen0/1/2 | settled after (game s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var n in counts)
        {
            var r = Run(n);
            Console.WriteLine(string.Create(c, $"| {n} | {r.Speed:F0} | {r.CpuSpeed:F0} | {r.StepsPerSecond:F0} | {r.P50:F0} | {r.P99:F0} | {r.BytesPerFrame:F1} | {r.Gc0}/{r.Gc1}/{r.Gc2} | {r.Settle:F0} |"));
        }
    }

    private readonly record struct Result(double Speed, double CpuSpeed, double StepsPerSecond, double P50, double P99, double BytesPerFrame, int Gc0, int Gc1, int Gc2, double Settle);

    private static Result Run(int creeps)
    {
        var level = new Level(1);
        level.PlaceTurrets(Turrets);

        // Let the crowd fill the roads, a few at a time, then settle.
        var warm = 0;
        while (SpawnManager.GetActiveUnitList().Count < creeps || warm < 600)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
            warm++;
        }

        // Then hold the crowd until the pools have stopped growing.
        var settle = level.Settle(MaxSettleFrames);

        // Settle ends on a played frame, in which creeps may have left, so the gaps are filled
        // before the count is checked.
        level.KeepMix();
        var live = SpawnManager.GetActiveUnitList().Count;
        var towers = TowerManager.instance!.activeTowerList.Count;
        // A spawn can yield no creep, which leaves the crowd short; stopping here prevents a row
        // labelled with a load that was not there.
        if (live != creeps || towers != Turrets)
            throw new InvalidOperationException($"The field is not set: {live} creeps, {towers} towers.");
        var frames = (int)(MeasuredGameSeconds / Level.FrameLength);
        var times = new double[frames];
        var world = level.World;
        // The first collection queues dead objects that have finalizers, the wait lets those run,
        // and the second frees them, so warm-up garbage is not left to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // These counts are compared after the whole loop, so unlike the bytes they also include
        // collections triggered by refilling.
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        long bytes = 0;
        var steps0 = world.Time.FixedStepCount;
        var game0 = world.Time.GameSeconds;
        double cpuSeconds = 0;
        var total = Stopwatch.StartNew();
        double measured = 0;
        for (var f = 0; f < frames; f++)
        {
            // Keep the crowd at its size and mix; the refill is not part of the frame measured.
            level.KeepMix();
            // The readings are nested, with the stopwatch innermost, so the frame time does not
            // include the cost of the other two counters.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadClock.Seconds();
            var t0 = Stopwatch.GetTimestamp();
            world.RunFrame(Level.FrameLength);
            var t1 = Stopwatch.GetTimestamp();
            cpuSeconds += ThreadClock.Seconds() - c0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            // Ticks become microseconds: 25,000 ticks at 10,000,000 per second are 2500.
            times[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            measured += times[f];
        }

        total.Stop();
        var steps = world.Time.FixedStepCount - steps0;
        var game = world.Time.GameSeconds - game0;
        Array.Sort(times);
        // Sums the timed frames only, leaving out the refills between them.
        var realSeconds = measured / 1e6;
        // Speeds are game time over measured time, so 60 game seconds played in 2 real ones give
        // 30. The percentiles index the sorted times: of 1000 values, p50 is at index 500 and p99
        // at 990. Settle time includes the warm-up: 600 + 1200 frames make 30 game seconds.
        return new Result(
            game / realSeconds,
            game / cpuSeconds,
            steps / realSeconds,
            times[frames / 2],
            times[(int)(frames * 0.99)],
            (double)bytes / frames,
            GC.CollectionCount(0) - gc0,
            GC.CollectionCount(1) - gc1,
            GC.CollectionCount(2) - gc2,
            (warm + settle) * Level.FrameLength);
    }
}
