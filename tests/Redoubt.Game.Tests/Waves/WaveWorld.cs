using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Waves;

/// <summary>
/// A small level for wave tests: two resource kinds, one straight start path (or more), a
/// spawn manager set up by the test, then the game controller, whose creation sets up the
/// paths and the spawn manager in the game's own order. One fixed step per frame.
/// </summary>
internal sealed class WaveWorld : IDisposable
{
    public WaveWorld(Action<SpawnManager>? configure = null, int paths = 1, bool gameEndless = false, int seed = 1, string? contentRoot = null)
    {
        H = new Harness(seed, frameLength: GameTime.FixedStep, contentRoot: contentRoot);
        CoreKit.SetTwoKinds();
        GameControl.SetEndlessMode(gameEndless);
        Rsc = CoreKit.AddRscManager();
        for (var i = 0; i < paths; i++)
        {
            var z = i * 5f;
            Paths.Add(Redoubt.Game.Tests.Paths.LevelBuilder.Path(
                "Start" + i,
                Redoubt.Game.Tests.Paths.LevelBuilder.Point("A" + i, 0f, z),
                Redoubt.Game.Tests.Paths.LevelBuilder.Point("B" + i, PathLength, z)));
        }

        Sm = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        configure?.Invoke(Sm);
        Gc = CoreKit.AddController();

        // Start from nothing so a test's gold is exactly what the waves paid.
        RscManager.SetRscList(new List<int> { 0, 0 });
    }

    /// <summary>Long enough that a creep walking at the templates' speed never arrives within a test.</summary>
    public const float PathLength = 500f;

    public Harness H { get; }

    public SpawnManager Sm { get; }

    public GameControl Gc { get; }

    public RscManager Rsc { get; }

    public List<Path> Paths { get; } = new();

    public int Gold => RscManager.GetResource(0);

    public LogCapture Log => H.LogCapture;

    /// <summary>A creep template that belongs to no scene, as the catalogue holds them.</summary>
    public static UnitCreep Template(string name, float hp = 10f, int bounty = 0, int swarmCount = 0, float swarmSpacing = 0.1f)
    {
        var c = GameObject.CreateAsset(name).AddComponent<UnitCreep>();
        c.unitName = name;
        c.statsList = new List<Stats> { new() { hp = hp } };
        c.rscGainOnDestroyed = new List<int> { bounty, 0 };
        if (swarmCount > 0)
        {
            c.swarm = true;
            c.swarmCount = swarmCount;
            c.swarmSpacing = swarmSpacing;
        }

        return c;
    }

    /// <summary>Installs a creep catalogue made in code.</summary>
    public static void SetCatalogue(params UnitCreep[] creeps)
    {
        var db = GameObject.CreateAsset("CreepDB").AddComponent<CreepDB>();
        db.creepList.AddRange(creeps);
        CreepDB.instance = db;
    }

    public static SubWave Group(UnitCreep? prefab, int count = 1, float delay = 0f, float spacing = 1f, float sh = 0f) =>
        new() { prefab = prefab, spawnCount = count, delay = delay, spacing = spacing, SH = sh };

    public static Wave MakeWave(params SubWave[] groups)
    {
        var w = new Wave();
        foreach (var g in groups)
            w.AddSW(g);
        return w;
    }

    public List<UnitCreep> LiveCreeps()
    {
        var list = new List<UnitCreep>();
        foreach (var u in SpawnManager.GetActiveUnitList())
        {
            if (u is UnitCreep c)
                list.Add(c);
        }

        return list;
    }

    /// <summary>Takes a creep out of play the way a destroyed creep leaves: reported, then parked.</summary>
    public void Kill(UnitCreep c, bool reachDest = false)
    {
        SpawnManager.CreepDestroyed(c, reachDest);
        c.GameObject.SetActive(false);
    }

    public void KillAll()
    {
        foreach (var c in LiveCreeps())
            Kill(c);
    }

    public int CountLog(string message)
    {
        var n = 0;
        foreach (var (_, m) in Log.Lines)
        {
            if (m == message)
                n++;
        }

        return n;
    }

    public void Dispose() => H.Dispose();
}
