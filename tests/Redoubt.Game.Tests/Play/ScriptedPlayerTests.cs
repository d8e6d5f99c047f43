/*
 * Plays level 0 to its end with a simple greedy strategy, run with two seeds. NodesByCoverage
 * ranks the nodes once, and then the main loop spends gold through TryBuild or, failing that,
 * TryUpgrade, calls a wave when the field is empty and lets ten frames pass. The list called built
 * is shared by the loop and both helpers: it decides which tower is picked next, when upgrades
 * begin and whether a wave may be called. Game state is read directly, but every action goes
 * through the driver's pointer or keys.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Play;

/// <summary>
/// A person's game of level 0, played through the pointer and keys alone: it looks at the
/// field, clicks nodes and build buttons, clicks towers and their upgrade button, and presses
/// the spawn button, with fast-forward on. No call into the game's own operations.
/// </summary>
public sealed class ScriptedPlayerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_scripted_player_wins_level_0_by_clicks_alone(int seed)
    {
        using var d = new PlayDriver(seed: seed);
        var nodes = NodesByCoverage(d);
        var built = new List<int>();
        var clicks = 0;
        d.Key(Key.Space);

        var frames = 0;
        // The cap stops a level that does not end from hanging the test run. At 14 counted per
        // round it allows at most 4,286 rounds.
        while (!GameControl.IsGameOver() && frames < 60_000)
        {
            // Spend first, then call the next wave when the field is clear.
            if (TryBuild(d, nodes, built) || TryUpgrade(d, built))
                clicks++;
            var spawn = UIHUDButton.instance!.buttonSpawn.rootObj!;
            // Requiring an entry in built keeps the first wave from being called on an undefended
            // field.
            if (spawn.ActiveSelf && SpawnManager.GetActiveUnitList().Count == 0 && built.Count > 0)
            {
                d.Click(spawn);
                clicks++;
            }

            d.H.RunFrames(10);
            // A budget, not an exact count: ten frames run just above, and the rest allows for
            // those spent inside clicks.
            frames += 14;
        }

        Assert.True(GameControl.IsGameOver(), "the level did not end");
        Assert.True(GameControl.HasPlayerWon(), $"lost with {built.Count} towers after {clicks} clicks, life {GameControl.GetLife()}");
        Assert.True(built.Count >= 4);

        // The hand-over: the result screen comes after the short delay, at normal speed.
        d.H.RunFrames(120);
        Assert.True(UIGameOverScreen.IsShowing());
        Assert.Equal(1f, Time.TimeScale);
    }

    private static bool TryBuild(PlayDriver d, List<int> nodes, List<int> built)
    {
        var list = UIBuildButton.instance!.buildableList;
        // Every third pick is a Cannon: counts 0 and 1 give MG, 2 gives Cannon, 3 starts over with
        // MG.
        var pick = built.Count % 3 == 2 ? d.ButtonIndexOf("Cannon") : d.ButtonIndexOf("MG");
        if (d.Gold < list[pick].GetCost(-1)[0])
            return false;
        foreach (var n in nodes)
        {
            if (built.Contains(n) || d.TowerOn(n) is not null)
                continue;
            d.ClickNode(n);
            if (!UIBuildButton.IsShowing() || !d.BuildButton(pick).button!.Interactable)
            {
                // A node that refuses the tower is recorded as well, so later calls pass over it.
                // The entry also moves the tower pick and the upgrade threshold along.
                built.Add(n);
                continue;
            }

            d.Click(d.BuildButton(pick).rootObj!);
            if (d.TowerOn(n) is not null)
                built.Add(n);
            // True means the gold was tried on a button, even if no tower appeared; such a node
            // stays unrecorded and can be tried again.
            return true;
        }

        return false;
    }

    private static bool TryUpgrade(PlayDriver d, List<int> built)
    {
        if (built.Count < 6)
            return false;
        foreach (var n in built)
        {
            var t = d.TowerOn(n);
            if (t is null || t.InConstruction() || t.GetUpgradeOptionCount() == 0 || t.level >= 2)
                continue;
            // Stops here instead of looking for a cheaper upgrade, so gold is saved for the
            // earliest recorded tower that still qualifies.
            if (d.Gold < t.GetUpgradeCost(0)[0])
                return false;
            d.ClickNode(n);
            var up = UITowerSelect.instance!.buttonUpgrade.rootObj!;
            if (!up.ActiveSelf)
                continue;
            d.Click(up);
            return true;
        }

        return false;
    }

    // The player's eye: nodes that watch most of the creeps' road come first.
    private static List<int> NodesByCoverage(PlayDriver d)
    {
        var road = new List<Vector3>();
        var paths = new List<GamePath>();
        d.H.World.FindObjectsOfType(paths);
        foreach (var p in paths)
        {
            foreach (var sec in p.wpSecList)
            {
                var pts = sec.GetWaypointList();
                for (var i = 1; i < pts.Count; i++)
                {
                    // Samples the road at most 0.5 apart: a stretch of 1.2 gives three steps and
                    // four points. Two equal waypoints give zero steps and one point, and the
                    // check on steps avoids dividing by zero.
                    var steps = (int)MathF.Ceiling(Vector3.Distance(pts[i - 1], pts[i]) / 0.5f);
                    for (var k = 0; k <= steps; k++)
                        road.Add(Vector3.Lerp(pts[i - 1], pts[i], steps == 0 ? 0 : k / (float)steps));
                }
            }
        }

        var scored = new List<(int Id, int Score)>();
        foreach (var n in d.Field.GetNodeGraph()!)
        {
            if (n.IsBlockedForTower())
                continue;
            var score = 0;
            foreach (var r in road)
            {
                if (Vector3.Distance(r, n.pos) < 3.5f)
                    score++;
            }

            scored.Add((n.ID, score));
        }

        // Highest score first. List.Sort is not stable, so nodes with equal scores have no
        // promised order.
        scored.Sort((a, b) => b.Score.CompareTo(a.Score));
        var result = new List<int>();
        foreach (var s in scored)
            result.Add(s.Id);
        return result;
    }
}
