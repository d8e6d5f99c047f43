/*
 * Checks that a settled level allocates no memory per step, with five kinds of built tower
 * searching for creeps out of reach and a dragged tower held over a free node, measured only after
 * warm-up steps.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Towers;

public class TowerSteadyStateTests
{
    [Fact]
    public void Built_towers_waiting_for_creeps_and_a_drag_held_still_allocate_nothing_per_step()
    {
        using var w = new TowerWorld();
        EffectDB.instance!.effectList.Add(TowerWorld.Buff(7, 1.5f));
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        var quake = w.AddToCatalogue(TowerWorld.Template("Quake", Kind.AOE, 2));
        var mine = w.AddToCatalogue(TowerWorld.Template("Mine", Kind.Mine, 3));
        var beacon = w.AddToCatalogue(TowerWorld.Template("Beacon", Kind.Support, 4));
        beacon.statsList[0].effectOnHitID = 7;
        var bank = w.AddToCatalogue(TowerWorld.Template("Bank", Kind.ResourceBuff, 5));
        // The measured 500 steps last 10 s, so this cooldown keeps the bank from producing
        // meanwhile.
        bank.statsList[0].cooldown = 1000;
        w.Start();
        TowerWorld.Terrain();
        var plat = TowerWorld.Platform("P", 0, 0, 5, 5);
        var n = 0;
        foreach (var t in new[] { gun, quake, mine, beacon, bank })
            w.Built(t, plat, n++);

        // Creeps far away: every tower keeps looking, none finds anything.
        for (var i = 0; i < 10; i++)
            w.Creep(new Vector3(50 + i, 0, 50));
        TowerManager.CreateDragNDropTower(gun);
        // The towers take nodes 0 to 4, which leaves node 12, the middle of 25, free for the drag.
        var p = w.ScreenOf(plat.GetNode(12)!.pos);
        w.Harness.Pointer.Move(p.X, p.Y);
        w.Steps(50); // warm-up

        var meter = AllocationMeter.Measure(() => w.Steps(500));

        // Shows the drag was still over a valid node, so its work was part of the measurement.
        Assert.True(TowerManager.DnDHasValidPos());
        Assert.True(meter.Least == 0, meter.ToString());
    }
}
