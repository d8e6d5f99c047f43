using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

/// <summary>
/// A level for creep tests: one fixed step per frame, two resource kinds (gold, crystal), the
/// managers creeps talk to, and the creep templates of Fixtures/Creeps. Build the paths, then
/// <see cref="StartLevel"/>, which makes the game controller (setting up pool and paths).
/// Creeps belong to waves 0 to 9 of the spawn manager, which are never started.
/// </summary>
internal sealed class CreepWorld : IDisposable
{
    public CreepWorld(bool flyingBypass = false, int seed = 1)
    {
        H = new Harness(seed, frameLength: GameTime.FixedStep, contentRoot: System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures"));
        var db = GameObject.CreateAsset("RscDB").AddComponent<RscDB>();
        db.rscList.Add(new RscItem { name = "gold" });
        db.rscList.Add(new RscItem { name = "crystal" });
        RscDB.instance = db;
        UnitWorld.SetDamageTable(new float[,] { { 1 }, { 1 }, { 1 } });
        EffectDB.instance = GameObject.CreateAsset("EffectDB").AddComponent<EffectDB>();

        AStar = new GameObject("AStar").AddComponent<AStar>();
        AStar.flyingBypass = flyingBypass;
        Rsc = new GameObject("RscManager").AddComponent<RscManager>();
        Spawns = new GameObject("SpawnManager").AddComponent<SpawnManager>();

        // Waves the creeps can belong to; never started, so no creep leaving play clears one.
        for (var i = 0; i < 10; i++)
            Spawns.waveList.Add(new Wave(i));
        TowerDB.instance = GameObject.CreateAsset("TowerDB").AddComponent<TowerDB>();
        Towers = new GameObject("TowerManager").AddComponent<TowerManager>();
    }

    public Harness H { get; }

    public AStar AStar { get; }

    public RscManager Rsc { get; }

    public SpawnManager Spawns { get; }

    public TowerManager Towers { get; }

    public GameControl? Game { get; private set; }

    public float Now => (float)H.World.Time.GameSeconds;

    /// <summary>The controller of a level in play; creating it sets up the pool and the paths.</summary>
    public GameControl StartLevel()
    {
        Game = new GameObject("GameControl").AddComponent<GameControl>();
        Game.gameState = GameControl._GameState.Playing;
        return Game;
    }

    public static UnitCreep Template(string name)
    {
        var t = Content.Load<UnitCreep>("Creeps/" + name);
        Assert.NotNull(t);
        return t!;
    }

    /// <summary>Makes the template's pool hold a single copy, so a creep that goes back is the next one out.</summary>
    public static void SingleCopyPool(UnitCreep template)
    {
        ObjectPoolManager.New(template.GameObject, 1);
        Assert.Equal(1, ObjectPoolManager.GetPool(template.GameObject)!.GetTotalObjectCount());
    }

    /// <summary>Takes a creep from the pool and starts it at the path's start, as a wave does.</summary>
    public UnitCreep Spawn(string template, Path path, float hpMul = 1, float shMul = 0, int wave = 0) => Spawn(Template(template), path, hpMul, shMul, wave);

    public UnitCreep Spawn(UnitCreep template, Path path, float hpMul = 1, float shMul = 0, int wave = 0)
    {
        var obj = ObjectPoolManager.Spawn(template.GameObject, path.GetSpawnPoint(), Quaternion.Identity);
        Assert.NotNull(obj);
        var c = obj!.GetComponent<UnitCreep>()!;
        c.SetSH(shMul);
        c.SetHP(hpMul);
        c.Init(wave, path);
        SpawnManager.AddActiveUnit(c);
        Spawns.waveList[wave].activeUnitCount += 1;
        return c;
    }

    /// <summary>A turret tower standing at a point, listed with the tower manager.</summary>
    public TestTower Tower(Vector3 pos, float range = 5, float damage = 10, float hp = 100)
    {
        var t = new GameObject("tower").AddComponent<TestTower>();
        t.Transform.Position = pos;
        var s = t.statsList[0];
        s.attackRange = range;
        s.damageMin = damage;
        s.damageMax = damage;
        s.hp = hp;
        t.hp = hp;
        Towers.activeTowerList.Add(t);
        return t;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds; answers the game seconds it took.</summary>
    public float RunUntil(Func<bool> until, float maxSeconds = 60)
    {
        var start = Now;
        Assert.True(H.RunUntil(until, (int)(maxSeconds / GameTime.FixedStep)), "the condition was not reached in time");
        return Now - start;
    }

    public void Seconds(float s) => H.RunGameSeconds(s);

    public static bool InPlay(UnitCreep c) => c.GameObject.ActiveSelf && !c.IsGone();

    public int Gold => Rsc.rscList[0];

    public int Crystal => Rsc.rscList[1];

    public void Dispose() => H.Dispose();
}
