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

        using var listener = new Sampler();
        for (var f = 0; f < 3600; f++)
        {
            level.FillCreeps(creeps);
            listener.On = true;
            level.World.RunFrame(Level.FrameLength);
            listener.On = false;
        }

        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Take(25).Select(kv => (kv.Key, kv.Value)))
            Console.WriteLine($"{n,6}  {type}");
    }

    private sealed class Sampler : EventListener
    {
        public volatile bool On;

        public Dictionary<string, int> Counts { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Counts)
                Counts[name] = Counts.GetValueOrDefault(name) + 1;
        }
    }
}
