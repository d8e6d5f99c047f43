/*
 * Runs the shipped tower catalogue, found by walking up from the test binaries, through the real
 * building and shooting code. The first test reads only the catalogue's data: kinds, ids, levels
 * and costs. The second takes each tower from placement through its levels to the tower it turns
 * into, and the third lets three turrets kill a creep. The log counts as a result too: apart from
 * one message expected when a tower is replaced, anything above Info fails the test.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Towers;

/// <summary>The tower catalogue the game ships with, loaded from the repository's content folder.</summary>
public class StarterTowerTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Redoubt.slnx and returns
    /// the content folder beside it, so the depth of the build output does not matter. At the root
    /// it throws, naming where the search began, instead of returning a path that is not there.
    /// </summary>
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
    public void Every_kind_is_in_the_catalogue_and_every_tower_has_three_levels_and_another_tower_to_become()
    {
        using var w = new TowerWorld(contentRoot: RepositoryContent());
        var list = TowerDB.GetList();
        var kinds = new HashSet<Kind>();
        // One set for the towers and their alternatives together, because an id must be unique
        // across both. Add returns false for a repeat, which is what the asserts use; two towers
        // sharing one alternative would fail as well.
        var ids = new HashSet<int>();
        foreach (var t in list)
        {
            kinds.Add(t.towerType);
            Assert.True(t.statsList.Count >= 3, t.unitName);
            Assert.NotEmpty(t.upgradeTowerList);
            Assert.True(ids.Add(t.prefabID), "duplicate id " + t.prefabID);
            foreach (var alt in t.upgradeTowerList)
            {
                Assert.True(ids.Add(alt.prefabID), "duplicate id " + alt.prefabID);
                Assert.Equal(t.towerType, alt.towerType);
            }

            foreach (var s in t.statsList)
                Assert.Equal(2, s.cost.Count);
        }

        Assert.Equal(Enum.GetValues<Kind>().Length, kinds.Count);
        Assert.DoesNotContain(w.Harness.LogCapture.Lines, l => l.Item1 != LogLevel.Info);
    }

    [Fact]
    public void Each_starter_tower_builds_upgrades_to_its_last_level_and_turns_into_its_alternative_without_a_warning()
    {
        // Enough of both resources that no step fails for want of money.
        using var w = new TowerWorld(gold: 100000, crystal: 1000, contentRoot: RepositoryContent());
        w.Start();
        var buildable = TowerManager.GetBuildableList();
        Assert.Equal(TowerDB.GetList().Count, buildable.Count);
        var plat = TowerWorld.Platform("P", 0, 0, 7, 7);
        for (var i = 0; i < buildable.Count; i++)
        {
            // Every second node from 8 on, so each tower has a node of its own. The 49 nodes have
            // room for 21 towers this way; a longer catalogue needs a larger platform.
            var t = TowerManager.BuildTower(buildable[i], plat, 8 + (i * 2), true)!;
            Assert.NotNull(t);
            // Waits first for the building state to begin and then for construction to end, so the
            // second wait cannot be met before construction has started.
            w.Harness.RunUntil(() => t.constructState == UnitTower._ConstructState.Build, 5);
            w.Harness.RunUntil(() => !t.InConstruction(), 1000);
            // Type 0 means that a next level exists and type 1 that the tower turns into another,
            // so the loop ends at the last level.
            while (t.GetUpgradeType() == 0)
            {
                var lvl = t.level;
                // The test pays the cost itself before it asks for the upgrade.
                Assert.True(RscManagerSpend(t.GetUpgradeCost(0)));
                t.Upgrade(0);
                Assert.True(w.Harness.RunUntil(() => t.level == lvl + 1 && !t.InConstruction(), 1000), t.unitName);
            }

            Assert.Equal(1, t.GetUpgradeType());
            t.Upgrade(0);
            w.Steps(2);
            // The upgrade replaces the tower object, so the new one is looked up through the node;
            // the old reference must no longer be alive.
            var next = plat.GetNode(8 + (i * 2))!.GetTower()!;
            Assert.Equal(t.upgradeTowerList[0].prefabID, next.prefabID);
            Assert.False(t.IsAlive);
        }

        // Only the replacement of a tower by its upgrade overwrites a node, and it says so.
        foreach (var (level, message) in w.Harness.LogCapture.Lines)
        {
            if (level != LogLevel.Info)
                Assert.Equal("Node has been occupied!", message);
        }
    }

    [Theory]
    [InlineData(0)] // machine gun: bullets
    [InlineData(2)] // laser: a beam
    [InlineData(11)] // mortar: arcing shells with splash
    public void A_starter_turret_kills_a_creep_with_its_own_shots(int prefabID)
    {
        using var w = new TowerWorld(contentRoot: RepositoryContent());
        w.Start();
        var template = TowerDB.GetPrefab(prefabID)!;
        var t = w.Built(template, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        var creep = w.Creep(new Vector3(2, 0, 1), hp: 60);

        Assert.True(w.Harness.RunUntil(() => creep.hp <= 0, 2000), template.unitName);
        Assert.Equal(1, creep.destroyedCount);
        Assert.True(w.Harness.LogCapture.Count(LogLevel.Warning) == 0);
        Assert.True(t.IsAlive);

        // The damage came by the tower's shot, which went back to the pool.
        var shots = new List<ShootObject>();
        // Inactive objects have to be included, since a shot that has gone back to the pool is
        // inactive and would not be found otherwise.
        w.Harness.World.FindObjectsOfType(shots, includeInactive: true);
        Assert.Contains(shots, s => s.GameObject.Name.StartsWith(template.shootObject!.Name, StringComparison.Ordinal));
    }

    private static bool RscManagerSpend(List<float> cost) => Redoubt.Game.Core.RscManager.SpendRsc(cost);
}
