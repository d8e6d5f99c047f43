using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Units;

/// <summary>A creep for tests: path progress and flying are set by hand, deaths are counted.</summary>
internal sealed class TestCreep : Unit
{
    public bool flying;
    public float pathDist;
    public int wpIdx;
    public int subWpIdx;
    public float distToTargetPos;
    public int destroyedCount;

    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override bool IsFlying() => flying;

    public override float GetPathDist() => pathDist;

    public override int GetWPIdx() => wpIdx;

    public override int GetSubWPIdx() => subWpIdx;

    public override float GetDistToTargetPos() => distToTargetPos;

    public override void Destroyed(bool spawnEffDestroyed) => destroyedCount++;
}

/// <summary>A turret tower for tests.</summary>
internal sealed class TestTower : Unit
{
    public bool turret = true;
    public int destroyedCount;
    public List<Vector3> hitEffects = new();

    public override void SpawnHitEffect(Vector3 pos) => hitEffects.Add(pos);

    public override bool IsTower() => true;

    public override bool IsTurret() => turret;

    public override void Destroyed(bool spawnEffDestroyed) => destroyedCount++;
}

/// <summary>
/// A running level for unit tests: a harness stepping one fixed step per frame, a game
/// controller in play, empty managers for creeps and towers, and a damage table set in code.
/// </summary>
internal sealed class UnitWorld : IDisposable
{
    public UnitWorld(int seed = 1)
    {
        Harness = new Harness(seed, frameLength: GameTime.FixedStep);

        // Two resource kinds, so per-resource lists have something to line up with.
        RscDB.instance = new GameObject("RscDB").AddComponent<RscDB>();
        RscDB.instance.rscList.Add(new RscItem { name = "gold" });
        RscDB.instance.rscList.Add(new RscItem { name = "crystal" });
        new GameObject("RscManager").AddComponent<RscManager>();
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        gc.gameState = GameControl._GameState.Playing;
        Spawn = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        TowerDB.instance = new GameObject("TowerDB").AddComponent<TowerDB>();
        Towers = new GameObject("TowerManager").AddComponent<TowerManager>();
        SetDamageTable(new float[,] { { 1 }, { 1 }, { 1 } }); // armour 2 is the shields
        EffectDB.instance = new GameObject("EffectDB").AddComponent<EffectDB>();
    }

    public Harness Harness { get; }

    public SpawnManager Spawn { get; }

    public TowerManager Towers { get; }

    /// <summary>Rows are armour types, columns damage types.</summary>
    public static void SetDamageTable(float[,] factors)
    {
        DamageTable.init = true;
        DamageTable.armorTypeList = new List<ArmorType>();
        DamageTable.damageTypeList = new List<DamageType>();
        for (var d = 0; d < factors.GetLength(1); d++)
            DamageTable.damageTypeList.Add(new DamageType { name = "d" + d });
        for (var a = 0; a < factors.GetLength(0); a++)
        {
            var row = new ArmorType { name = "a" + a };
            for (var d = 0; d < factors.GetLength(1); d++)
                row.modifiers.Add(factors[a, d]);
            DamageTable.armorTypeList.Add(row);
        }
    }

    public void AddEffectToCatalogue(Effect eff) => EffectDB.instance!.effectList.Add(eff);

    public TestCreep Creep(Vector3 pos, float hp = 100, float sh = 0, bool flying = false)
    {
        var c = new GameObject("creep").AddComponent<TestCreep>();
        c.Transform.Position = pos;
        c.hp = hp;
        c.sh = sh;
        c.flying = flying;
        c.statsList[0].hp = hp;
        c.statsList[0].sh = sh;
        Spawn.activeUnitList.Add(c);
        return c;
    }

    public TestTower Tower(Vector3 pos, float range = 5, float damage = 10)
    {
        var t = new GameObject("tower").AddComponent<TestTower>();
        t.Transform.Position = pos;
        var s = t.statsList[0];
        s.attackRange = range;
        s.damageMin = damage;
        s.damageMax = damage;
        Towers.activeTowerList.Add(t);
        return t;
    }

    /// <summary>A multiplier effect with every factor 1 or a modifier with every term 0, ready to be changed.</summary>
    public static Effect NeutralEffect(bool multiplier, float duration = 1)
    {
        var e = new Effect();
        if (multiplier)
            e.SetAsMultiplier(true);
        else
            e.SetAsModifier(true);
        e.duration = duration;
        return e;
    }

    public void Steps(int n) => Harness.RunFrames(n);

    public void Dispose() => Harness.Dispose();
}
