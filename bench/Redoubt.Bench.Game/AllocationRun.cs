/*
 * Brings a level to a settled crowd, then plays 3600 frames and explains their allocations in two
 * separate ways. Sampler stores a time and type name for each allocation event, and Print counts
 * those whose time falls inside a frame's recorded window. Growth compares pool sizes and effect
 * list capacities from just before a frame with those just after it, so its Before and After must
 * bracket the same frame. The sample list is filled from the runtime's event thread and read by
 * Print, both under its lock.
 */
using System.Diagnostics.Tracing;
using Redoubt.Game.Units;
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
        // Both conditions must end: at least 600 frames, and a full crowd however long that takes.
        for (var i = 0; i < 600 || SpawnManager.GetActiveUnitList().Count < creeps; i++)
        {
            // Spawns 1% of the crowd per frame but never zero: 500 creeps come 5 at a time, and 50
            // come one at a time because 50 / 100 is 0.
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
        }

        // Settle also records the mix that KeepMix restores below; without it KeepMix would spawn
        // nothing. The sampler starts afterwards, so warm-up allocations are not collected.
        level.Settle(120 * 60);
        using var listener = new Sampler();
        const int frames = 3600;
        var windows = new (DateTime From, DateTime To)[frames];
        long bytes = 0;
        var growth = new Growth();
        for (var f = 0; f < frames; f++)
        {
            // Refilling comes before every reading, so copies made for replacement creeps count
            // neither as frame bytes nor as growth.
            level.KeepMix();
            growth.Before();
            // Read after Before, which may allocate a new array, and read again ahead of After,
            // which builds strings; neither cost lands in the frame's bytes.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var from = DateTime.UtcNow;
            level.World.RunFrame(Level.FrameLength);
            windows[f] = (from, DateTime.UtcNow);
            var b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            growth.After(b);
        }

        // The runtime hands its events to the listener on a thread of its own, a little later:
        // a sample belongs to a frame by its time stamp, not by when it arrives.
        Thread.Sleep(2000);
        var counts = new Dictionary<string, int>();
        // The event thread may still be adding samples, and a list must not change while it is
        // enumerated.
        lock (listener.Samples)
        {
            foreach (var (at, type) in listener.Samples)
            {
                // On a miss the search returns the complement of the first window that starts
                // later, so one less is the last window that started before the sample. With
                // starts 10, 20 and 30, a sample at 25 gives ~2, then index 1; a sample at 5 gives
                // -1 and is dropped.
                var i = Array.BinarySearch(windows, (at, at), WindowOrder.Instance);
                if (i < 0)
                    i = ~i - 1;
                // The end check drops samples taken between windows, such as those from refilling.
                // Samples carry no thread check, whereas the byte total covers the calling thread
                // alone.
                if (i >= 0 && at >= windows[i].From && at <= windows[i].To)
                    counts[type] = counts.GetValueOrDefault(type) + 1;
            }
        }

        Console.WriteLine($"{(double)bytes / frames:F1} bytes per frame over {frames} frames; samples taken inside them:");
        foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(25).Select(kv => (kv.Key, kv.Value)))
            Console.WriteLine($"{n,6}  {type}");

        Console.WriteLine();
        growth.Print(frames);
    }

    private sealed class WindowOrder : IComparer<(DateTime From, DateTime To)>
    {
        public static readonly WindowOrder Instance = new();

        /// <summary>
        /// Ignores To, which lets the search probe with a sample's time in both halves; the windows
        /// are already in start order because frames fill them in turn.
        /// </summary>
        public int Compare((DateTime From, DateTime To) x, (DateTime From, DateTime To) y) => x.From.CompareTo(y.From);
    }

    /// <summary>
    /// Samples miss a few bytes a frame. Frame by frame instead: each frame that allocated, and
    /// what grew in it (copies a pool made, creeps' effect lists that grew); a frame where nothing
    /// known grew is named unexplained.
    /// </summary>
    private sealed class Growth
    {
        /// <summary>
        /// Keyed by the text describing the growth, so frames with the same causes share one row.
        /// </summary>
        private readonly Dictionary<string, (int Frames, long Bytes)> seen = new();
        private int[] copies = [];
        private long effects;
        private long total;
        private int allocating;

        private static List<Pool> Pools => ObjectPoolManager.instance!.poolList;

        public void Before()
        {
            var pools = Pools;
            // Reuses the array while the number of pools is unchanged.
            if (copies.Length != pools.Count)
                copies = new int[pools.Count];
            for (var i = 0; i < pools.Count; i++)
                copies[i] = pools[i].GetTotalObjectCount() + pools[i].ReservedCount;
            effects = EffectCapacity(pools);
        }

        public void After(long bytes)
        {
            if (bytes == 0)
                return;
            total += bytes;
            allocating++;
            var pools = Pools;
            var why = new List<string>();
            for (var i = 0; i < pools.Count; i++)
            {
                // A pool created during the frame has no earlier count, so all its copies show as
                // growth.
                var was = i < copies.Length ? copies[i] : 0;
                var now = pools[i].GetTotalObjectCount() + pools[i].ReservedCount;
                if (now != was)
                    why.Add($"{pools[i].prefab.Name} +{now - was}");
            }

            var grown = EffectCapacity(pools) - effects;
            if (grown != 0)
                why.Add($"effect lists +{grown} slots");
            var key = why.Count == 0 ? "unexplained" : string.Join(", ", why);
            // A key not seen before yields (0, 0), so its first frame needs no special case.
            var (n, sum) = seen.GetValueOrDefault(key);
            seen[key] = (n + 1, sum + bytes);
        }

        public void Print(int frames)
        {
            Console.WriteLine($"{allocating} of {frames} frames allocated, {total} bytes in all; what grew in them:");
            foreach (var (key, (n, sum)) in seen.OrderByDescending(kv => kv.Value.Bytes))
                Console.WriteLine($"{n,6} frames {sum,9} bytes  {key}");
        }

        /// <summary>
        /// Sums capacity rather than count, since a list allocates when its backing array grows,
        /// not at each add. Active and parked creeps are both included, so a creep moving between
        /// the two lists does not change the sum.
        /// </summary>
        private static long EffectCapacity(List<Pool> pools)
        {
            long n = 0;
            for (var p = 0; p < pools.Count; p++)
            {
                var active = pools[p].activeList;
                for (var i = 0; i < active.Count; i++)
                {
                    if (active[i].GetComponent<UnitCreep>() is { } c)
                        n += c.allEffectList.Capacity;
                }

                var parked = pools[p].inactiveList;
                for (var i = 0; i < parked.Count; i++)
                {
                    if (parked[i].GetComponent<UnitCreep>() is { } c)
                        n += c.allEffectList.Capacity;
                }
            }

            return n;
        }
    }

    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// The initializer runs before the base constructor, so the list exists even if events
        /// arrive while the listener is still being constructed.
        /// </summary>
        public List<(DateTime At, string Type)> Samples { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime adds a version suffix to the event name.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            // The type is looked up by field name, not by a fixed position; a missing or
            // non-string value is counted as "?".
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            // Times are stored as UTC to be comparable with the windows, which come from
            // DateTime.UtcNow.
            lock (Samples)
                Samples.Add((e.TimeStamp.ToUniversalTime(), name));
        }
    }
}
