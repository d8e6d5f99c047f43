using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Bench.Game;

/// <summary>Level 0 loaded headless for a benchmark, with helpers that fill it with towers and creeps.</summary>
internal sealed class Level
{
    public const float FrameLength = 1f / 60f;

    private readonly List<UnitCreep> templates = new();
    private readonly SubWave tough = new() { HP = 1e9f };
    private readonly Dictionary<UnitCreep, int> templateOf = new(ReferenceEqualityComparer.Instance);
    private int[] mix = [];
    private int[] liveOf = [];
    private int nextTemplate;
    private int nextPath;

    public Level(int seed)
    {
        StaticState.ResetAll();
        Log.ConsoleEnabled = false;
        EngineContext.Current.ContentRoot = FindContent();
        World = new World(seed) { Unseen = true };
        GameRunner.Start(World, new GameOptions { Level = 0 });
        Frames(3);

        // Creeps that reach the keep cost nothing: the crowd must last the whole run.
        GameControl.instance!.cheatMode = true;
        foreach (var wave in SpawnManager.instance!.waveList)
        {
            foreach (var sw in wave.subWaveList)
            {
                if (sw.prefab is not null && !templates.Contains(sw.prefab))
                    templates.Add(sw.prefab);
            }
        }
    }

    public World World { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            World.RunFrame(FrameLength);
    }

    /// <summary>Turrets on free ground beside every road, taking the buildable turrets in turn.</summary>
    public int PlaceTurrets(int count)
    {
        var turrets = TowerManager.GetBuildableList().Where(t => t.IsTurret()).ToList();
        var placed = 0;
        var side = 2.5f;
        while (placed < count)
        {
            foreach (var path in GamePath.individualPathList)
            {
                for (var w = 1; w < path.waypointTList.Count && placed < count; w++)
                {
                    var a = path.waypointTList[w - 1]!.Transform.Position;
                    var b = path.waypointTList[w]!.Transform.Position;
                    var d = b - a;
                    d.Y = 0;
                    var len = d.Length();
                    if (len < 0.01f)
                        continue;
                    var across = Vector3.Normalize(new Vector3(-d.Z, 0, d.X));
                    for (var s = 0.5f; s < len && placed < count; s += 1.5f)
                    {
                        var at = a + (d * (s / len));
                        foreach (var sign in new[] { 1f, -1f })
                        {
                            if (placed >= count)
                                break;
                            var tower = TowerManager.BuildTower(turrets[placed % turrets.Count], null, -1, false, at + (across * side * sign));
                            if (tower is not null)
                                placed++;
                        }
                    }
                }
            }

            side += 1.5f;
        }

        return placed;
    }

    /// <summary>Spawns creeps (too tough to die) until <paramref name="count"/> are alive, on <paramref name="onPath"/> or on the start roads in turn.</summary>
    public void FillCreeps(int count, GamePath? onPath = null, int atMost = int.MaxValue)
    {
        var starts = GamePath.GetAllStartingPath();
        var sm = SpawnManager.instance!;
        var live = SpawnManager.GetActiveUnitList();
        for (var i = 0; i < atMost && live.Count < count; i++)
        {
            var path = onPath ?? starts[nextPath++ % starts.Count];
            var t = nextTemplate++ % templates.Count;
            var creep = sm.SpawnUnit(templates[t], 0, path, tough, 1f);
            if (creep is not null)
            {
                templateOf[creep] = t;
                SpawnManager.AddActiveUnit(creep);
            }
        }
    }

    /// <summary>Remembers how many creeps of each template are alive now, for <see cref="KeepMix"/>.</summary>
    public void HoldMix()
    {
        mix = new int[templates.Count];
        liveOf = new int[templates.Count];
        CountLive(mix);
    }

    /// <summary>
    /// Replaces the creeps that left since <see cref="HoldMix"/> with creeps of their own
    /// templates, so the crowd keeps its size and its mix. Refilling by turns instead lets the
    /// slow templates pile up (a fast creep leaves more often, and its place goes to whoever is
    /// next), and every pool then keeps growing towards the new mix.
    /// </summary>
    public void KeepMix()
    {
        var starts = GamePath.GetAllStartingPath();
        var sm = SpawnManager.instance!;
        CountLive(liveOf);
        for (var t = 0; t < mix.Length; t++)
        {
            for (var n = liveOf[t]; n < mix[t]; n++)
            {
                var creep = sm.SpawnUnit(templates[t], 0, starts[nextPath++ % starts.Count], tough, 1f);
                if (creep is null)
                    continue;
                templateOf[creep] = t;
                SpawnManager.AddActiveUnit(creep);
            }
        }
    }

    /// <summary>
    /// Holds the crowd's mix (<see cref="HoldMix"/>, <see cref="KeepMix"/>) until the pools have not
    /// grown for ten game seconds, or for <paramref name="maxFrames"/> frames at most: shots, sparks
    /// and creeps in play peak now and then, and each new peak makes copies once. Answers the frames run.
    /// </summary>
    public int Settle(int maxFrames)
    {
        HoldMix();
        var quiet = 0;
        var size = PoolCopies();
        var frames = 0;
        while (quiet < 600 && frames < maxFrames)
        {
            KeepMix();
            Frames(1);
            frames++;
            var now = PoolCopies();
            quiet = now == size ? quiet + 1 : 0;
            size = now;
        }

        return frames;
    }

    private static int PoolCopies()
    {
        var pools = ObjectPoolManager.instance!.poolList;
        var n = 0;
        for (var i = 0; i < pools.Count; i++)
            n += pools[i].GetTotalObjectCount();
        return n;
    }

    private void CountLive(int[] counts)
    {
        Array.Clear(counts);
        var live = SpawnManager.GetActiveUnitList();
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is UnitCreep c && templateOf.TryGetValue(c, out var t))
                counts[t]++;
        }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Redoubt.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }
}
