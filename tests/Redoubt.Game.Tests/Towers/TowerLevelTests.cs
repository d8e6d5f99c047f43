using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Towers;

/// <summary>The shipped towers against the shipped creeps on a small level built in code.</summary>
public class TowerLevelTests
{
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Redoubt.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Towers_beside_the_route_kill_walking_creeps_and_a_resource_buff_tower_adds_to_their_bounty()
    {
        using var w = new TowerWorld(gold: 1000, crystal: 0, contentRoot: RepositoryContent());
        w.Start();
        var plat = TowerWorld.Platform("Plat", 0, 0, 9, 3);
        var main = Path("Main", Point("A", -12, 0), plat.GameObject, Point("B", 12, 0));
        Path.Init();

        // Machine guns on the top row, a resource-buff tower below the route's middle.
        var mg = TowerDB.GetPrefab(0)!;
        var bank = TowerDB.GetPrefab(9)!;
        Assert.Equal(UnitTower._TowerType.ResourceBuff, bank.towerType);
        var guns = new[] { TowerManager.BuildTower(mg, plat, Id(plat, 2, 2), true)!, TowerManager.BuildTower(mg, plat, Id(plat, 6, 2), true)! };
        var buff = TowerManager.BuildTower(bank, plat, Id(plat, 4, 0), true)!;
        w.Seconds(3);
        buff.cooldown = 1e6f; // no production of its own during the run: only its bonus counts
        Assert.All(guns, g => Assert.False(g.InConstruction()));
        var goldBefore = w.Resources[0];
        var life = GameControl.GetLife();

        var grunt = (UnitCreep)CreepDB.GetList().Find(c => c.unitName == "小兵")!;
        var creeps = new List<UnitCreep>();
        for (var i = 0; i < 4; i++)
        {
            var obj = ObjectPoolManager.Spawn(grunt.GameObject, main.GetSpawnPoint(), Quaternion.Identity)!;
            var c = obj.GetComponent<UnitCreep>()!;
            c.SetHP(1);
            c.Init(0, main);
            SpawnManager.AddActiveUnit(c);
            creeps.Add(c);
            w.Seconds(0.7);
        }

        Assert.True(w.Harness.RunUntil(() => SpawnManager.GetActiveUnitList().Count == 0, 3000));
        Assert.Equal(life, GameControl.GetLife()); // none got through

        // Each grunt pays 2, and the level-0 resource-buff tower adds 1 for each one killed in its reach.
        var gained = w.Resources[0] - goldBefore;
        Assert.InRange(gained, (4 * 2) + 1, 4 * 3);
    }
}
