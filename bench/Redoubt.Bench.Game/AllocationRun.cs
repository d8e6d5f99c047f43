using System.Diagnostics.Tracing;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// The stress run's frames with the runtime's allocation samples switched on: which types the
/// frames allocate, roughly one sample per 100 KB, to show where the bytes per frame go.
/// </summary>
internal static class AllocationRun
{
    public static void Print(int creeps)
    {
        var level = new Level(1);
        level.PlaceTurrets(100);
        for (var i = 0; i < 600 || SpawnManager.GetActiveUnitList().Count < creeps; i++)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
        }

        level.Settle(120 * 60);
        using var listener = new Sampler();
        const int frames = 3600;
        var windows = new (DateTime From, DateTime To)[frames];
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            level.KeepMix();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var from = DateTime.UtcNow;
            level.World.RunFrame(Level.FrameLength);
            windows[f] = (from, DateTime.UtcNow);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        // The runtime hands its events to the listener on a thread of its own, a little later:
        // a sample belongs to a frame by its time stamp, not by when it arrives.
        Thread.Sleep(2000);
        var counts = new Dictionary<string, int>();
        lock (listener.Samples)
        {
            foreach (var (at, type) in listener.Samples)
            {
                var i = Array.BinarySearch(windows, (at, at), WindowOrder.Instance);
                if (i < 0)
                    i = ~i - 1;
                if (i >= 0 && at >= windows[i].From && at <= windows[i].To)
                    counts[type] = counts.GetValueOrDefault(type) + 1;
            }
        }

        Console.WriteLine($"{(double)bytes / frames:F1} bytes per frame over {frames} frames; samples taken inside them:");
        foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(25).Select(kv => (kv.Key, kv.Value)))
            Console.WriteLine($"{n,6}  {type}");
    }

    private sealed class WindowOrder : IComparer<(DateTime From, DateTime To)>
    {
        public static readonly WindowOrder Instance = new();

        public int Compare((DateTime From, DateTime To) x, (DateTime From, DateTime To) y) => x.From.CompareTo(y.From);
    }

    private sealed class Sampler : EventListener
    {
        public List<(DateTime At, string Type)> Samples { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Samples)
                Samples.Add((e.TimeStamp.ToUniversalTime(), name));
        }
    }
}
