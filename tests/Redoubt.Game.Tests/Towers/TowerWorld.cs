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

namespace Redoubt.Game.Tests.Towers;

/// <summary>
/// A level for tower tests: one fixed step per frame, a game in play, two resource kinds, an
/// empty creep list, a tower catalogue made in code and a camera looking straight down.
/// Call <see cref="Start"/> once the catalogue is filled: that creates the tower manager.
/// </summary>
internal sealed class TowerWorld : IDisposable
{
    public TowerWorld(int gold = 1000, int crystal = 100, string? contentRoot = null)
    {
        Harness = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: contentRoot);
        RscDB.instance = GameObject.CreateAsset("RscDB").AddComponent<RscDB>();
        RscDB.instance.rscList.Add(new RscItem { name = "gold" });
        RscDB.instance.rscList.Add(new RscItem { name = "crystal" });
        Rsc = new GameObject("RscManager").AddComponent<RscManager>();
        Rsc.rscList = new List<int> { gold, crystal };
        Control = new GameObject("GameControl").AddComponent<GameControl>();
        Control.gameState = GameControl._GameState.Playing;
        Spawn = new GameObject("SpawnManager").AddComponent<SpawnManager>();

        // With a content folder the shipped catalogues load from it; otherwise each test fills its own.
        if (contentRoot is null)
        {
            UnitWorld.SetDamageTable(new float[,] { { 1 }, { 1 }, { 1 } });
            EffectDB.instance = GameObject.CreateAsset("EffectDB").AddComponent<EffectDB>();
            TowerDB.instance = GameObject.CreateAsset("TowerDB").AddComponent<TowerDB>();
        }
        Vornel.onPopupMessageE += Popups.Add;

        var camObj = new GameObject("Camera");
        camObj.Transform.Position = new Vector3(0, 30, 0);
        camObj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -1, 0), Vector3.UnitZ);
        Cam = camObj.AddComponent<Engine.Camera>();
    }

    public Harness Harness { get; }

    public RscManager Rsc { get; }

    public GameControl Control { get; }

    public SpawnManager Spawn { get; }

    public Engine.Camera Cam { get; }

    public TowerManager? Manager { get; private set; }

    public List<string> Popups { get; } = new();

    public List<int> Resources => Rsc.rscList;

    public TowerManager Start(float gridSize = 1f, bool freeForm = false)
    {
        Manager = new GameObject("TowerManager").AddComponent<TowerManager>();
        Manager.gridSize = gridSize;
        Manager.freeFormMode = freeForm;
        return Manager;
    }

    /// <summary>A tower template (belongs to no scene) with one entry per given level cost.</summary>
    public static UnitTower Template(string name, UnitTower._TowerType kind, int prefabID, params float[][] costs)
    {
        var t = GameObject.CreateAsset(name).AddComponent<UnitTower>();
        t.GameObject.Layer = Vornel.GetLayerTower();
        t.unitName = name;
        t.towerType = kind;
        t.prefabID = prefabID;
        t.statsList = new List<Stats>();
        if (costs.Length == 0)
            costs = new[] { new float[] { 10, 0 } };
        foreach (var c in costs)
            t.statsList.Add(new Stats { cost = new List<float>(c), buildDuration = 1, sellDuration = 1 });
        return t;
    }

    public UnitTower AddToCatalogue(UnitTower template)
    {
        TowerDB.instance!.towerList.Add(template);
        return template;
    }

    public static Effect Buff(int id, float damageFactor)
    {
        var e = UnitWorld.NeutralEffect(true, 1);
        e.prefabID = id;
        e.stats.damageMin = damageFactor;
        e.stats.damageMax = damageFactor;
        return e;
    }

    public TestCreep Creep(Vector3 pos, float hp = 100)
    {
        var c = new GameObject("creep").AddComponent<TestCreep>();
        c.Transform.Position = pos;
        c.hp = hp;
        c.statsList[0].hp = hp;
        Spawn.activeUnitList.Add(c);
        return c;
    }

    /// <summary>A formatted platform with a collider the pointer ray can hit.</summary>
    public static BuildPlatform Platform(string name, float x, float z, float sizeX, float sizeY, float gridSize = 1f)
    {
        var p = Paths.LevelBuilder.Platform(name, x, z, sizeX, sizeY, gridSize);
        p.GameObject.AddComponent<BoxCollider>();
        return p;
    }

    /// <summary>Ground under everything, on the terrain layer, its top at height 0.</summary>
    public static GameObject Terrain()
    {
        var o = new GameObject("Terrain");
        o.Layer = Vornel.GetLayerTerrain();
        o.Transform.Position = new Vector3(0, -1, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(200, 2, 200);
        return o;
    }

    /// <summary>A → 5 × 3 platform → B along its middle row.</summary>
    public static (Path Main, BuildPlatform Plat) Straight()
    {
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Paths.LevelBuilder.Path("Main", Paths.LevelBuilder.Point("A", -5, 0), plat.GameObject, Paths.LevelBuilder.Point("B", 5, 0));
        Path.Init();
        return (main, plat);
    }

    /// <summary>A → 1 × 3 corridor → B: any tower that is not a mine closes the only way.</summary>
    public static (Path Main, BuildPlatform Plat) Corridor()
    {
        var plat = Platform("Corridor", 0, 0, 1, 3);
        var main = Paths.LevelBuilder.Path("Main", Paths.LevelBuilder.Point("A", 0, -5), plat.GameObject, Paths.LevelBuilder.Point("B", 0, 5));
        Path.Init();
        return (main, plat);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Builds without paying and runs frames until the build phase is over.</summary>
    public UnitTower Built(UnitTower template, BuildPlatform platform, int nodeID)
    {
        var t = TowerManager.BuildTower(template, platform, nodeID, false)!;
        Harness.RunUntil(() => t.constructState == UnitTower._ConstructState.Build, 10);
        Harness.RunUntil(() => !t.InConstruction(), 1000);
        return t;
    }

    public void Steps(int n) => Harness.RunFrames(n);

    public void Seconds(double s) => Harness.RunGameSeconds(s);

    public void Dispose() => Harness.Dispose();
}
