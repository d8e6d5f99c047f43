using System.Diagnostics;
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;

namespace Redoubt;

/// <summary>Runs the window and measures each frame's wall time and what it allocates, for comparing quality levels.</summary>
internal static class FrameTimes
{
    /// <summary>Game seconds left out at the start, so the figures come from a level in full swing (the first waves on the field).</summary>
    public const double WarmUpSeconds = 20;

    /// <summary>
    /// Runs the window until it closes, <paramref name="maxFrames"/> have run or <paramref name="stop"/>
    /// (asked after every frame) says so; answers the figures in one line.
    /// </summary>
    public static string Run(Host host, long? maxFrames, Func<int> drawCalls, Func<bool>? stop = null)
    {
        var times = new List<double>(4096);
        long calls = 0;
        long bytes = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var lastBytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(maxFrames, () =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (host.World.Time.GameSeconds >= WarmUpSeconds)
            {
                times.Add(now - last);
                calls += drawCalls();
                bytes += allocated - lastBytes;
            }

            last = now;
            var done = stop is not null && stop();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            return done;
        });
        if (times.Count == 0)
            return "Frame times: the run ended during the warm-up.";
        times.Sort();
        var mean = times.Average();
        var median = times[times.Count / 2];
        var p95 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))];
        var name = QualitySettings.Names[QualitySettings.GetQualityLevel()];
        return string.Create(CultureInfo.InvariantCulture, $"Frame times over {times.Count} frames at quality {name}: mean {mean:F2} ms, median {median:F2} ms, 95th percentile {p95:F2} ms; {calls / (double)times.Count:F0} mesh draw calls a frame; {bytes / (double)times.Count:F0} bytes allocated a frame on the game thread");
    }
}
