/*
 * Takes towers through building, level upgrade, change into another template and sale, checking
 * phase, level, node and the player's resources on the way. A typical test makes a TowerWorld,
 * fills the catalogue and edits the template's stats, then calls Start and places a tower through
 * Built, which steps frames until the build phase is over. The tower's own methods then start a
 * phase, and stepped frames carry it to its end. A frame is one 0.02 s step, so durations turn
 * into step counts. Built takes no payment, so balances still stand at 1000 and 100 afterwards.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;
using State = Redoubt.Game.Units.UnitTower._ConstructState;

namespace Redoubt.Game.Tests.Towers;

public class TowerPhaseTests
{
    [Fact]
    public void A_build_lasts_its_build_duration_and_its_status_rises_to_one()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        // Set on the template before placing: the tower built from it reports this 3 as its
        // constructDuration.
        tpl.statsList[0].buildDuration = 3;
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var constructing = new List<UnitTower>();
        Vornel.onTowerConstructingE += constructing.Add;

        var t = TowerManager.BuildTower(tpl, plat, 4, false)!;
        Assert.True(t.InConstruction()); // counts as building before its first frame starts the phase
        w.Steps(2);
        Assert.Equal(State.Build, t.constructState);
        Assert.Equal(new[] { t }, constructing);
        Assert.Equal(3f, t.constructDuration);
        Assert.InRange(t.GetConstructionStatus(), 0f, 0.05f);

        var statuses = new List<float>();
        // The status is read before each step, so the list holds one entry per step left in the
        // phase, and its last entry is the value just before the end, about 149/150 = 0.993.
        while (t.InConstruction())
        {
            statuses.Add(t.GetConstructionStatus());
            w.Steps(1);
        }

        // 3 s of 0.02 s steps; the phase neither ends early nor overruns.
        Assert.InRange(statuses.Count, 149, 151);
        for (var i = 1; i < statuses.Count; i++)
            Assert.True(statuses[i] >= statuses[i - 1]);
        // The loop above accepts equal neighbours, so a status stuck at one value would pass it;
        // this check demands a real rise.
        Assert.True(statuses[^1] > statuses[0]);
        Assert.InRange(statuses[^1], 0.98f, 1f);
        Assert.Equal(State.None, t.constructState);
        Assert.Equal(0, t.level);
    }

    [Fact]
    public void A_level_upgrade_raises_the_level_only_when_its_phase_ends()
    {
        using var w = new TowerWorld();
        // Three costs make three levels, 0 to 2. The price of an upgrade is the entry one above
        // the current level, hence 20 at level 0.
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 10, 0 }, new float[] { 20, 0 }, new float[] { 30, 0 }));
        // The phase lasts as long as the entry being moved to says, 2 s here, not the 1 s of the
        // level being left. So 1.9 s is still inside it and 1.9 + 0.15 = 2.05 s is past it.
        tpl.statsList[1].buildDuration = 2;
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var t = w.Built(tpl, plat, 4);

        // Type 0 stands for a further level of the same tower; a change into another template
        // reports 1, as the next test shows.
        Assert.Equal(0, t.GetUpgradeType());
        Assert.Equal(1, t.GetUpgradeOptionCount());
        Assert.Equal(new List<float> { 20, 0 }, t.GetUpgradeCost(0));
        t.Upgrade(0);
        Assert.Equal(State.Upgrade, t.constructState);
        w.Seconds(1.9);
        Assert.Equal(0, t.level);
        Assert.True(t.InConstruction());
        w.Seconds(0.15);
        Assert.Equal(1, t.level);
        Assert.False(t.InConstruction());
        Assert.Equal(State.None, t.constructState);

        // The status of a rising phase never runs past 1, and a further step changes nothing.
        w.Steps(5);
        Assert.Equal(1, t.level);
    }

    [Fact]
    public void On_its_last_level_a_tower_turns_into_the_chosen_template_at_once_without_a_second_charge()
    {
        using var w = new TowerWorld();
        // Neither alternative goes into the catalogue; the tower reaches them through its
        // upgradeTowerList, and the index given to Upgrade picks from that list.
        var a = TowerWorld.Template("AltA", Kind.Turret, 11, new float[] { 50, 0 });
        var b = TowerWorld.Template("AltB", Kind.AOE, 12, new float[] { 70, 5 });
        b.statsList[0].buildDuration = 2;
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        tpl.upgradeTowerList = new List<UnitTower> { a, b };
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var t = w.Built(tpl, plat, 4);

        Assert.Equal(1, t.GetUpgradeType());
        Assert.Equal(2, t.GetUpgradeOptionCount());
        Assert.Equal(new List<float> { 70, 5 }, t.GetUpgradeCost(1));
        // Resources hands out the live list, so a copy is needed; otherwise the later comparison
        // could be of a list with itself.
        var before = new List<int>(w.Resources);

        t.Upgrade(1);
        // Read before any frame has run: the swap on the node and in the active list happens
        // inside Upgrade.
        var next = plat.GetNode(4)!.GetTower()!;
        Assert.NotSame(t, next);
        Assert.Equal(12, next.prefabID);
        Assert.DoesNotContain(t, TowerManager.GetActiveTowerList());
        Assert.Contains(next, TowerManager.GetActiveTowerList());
        Assert.Equal(before, w.Resources);
        // The new tower needs its first frames to enter a build phase of its own, which takes its
        // 2 s from AltB.
        w.Steps(2);
        Assert.False(t.IsAlive);
        Assert.Equal(State.Build, next.constructState);
        Assert.Equal(2f, next.constructDuration);
        Assert.Same(plat, next.buildPlatform);
        Assert.Equal(4, next.nodeID);
    }

    /// <summary>
    /// With a single level and nothing in upgradeTowerList there is no way up, so Upgrade logs a
    /// warning and leaves level and node as they were.
    /// </summary>
    [Fact]
    public void A_tower_with_no_upgrade_left_refuses_it()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Wall", Kind.Block, 1));
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        Assert.False(t.CanUpgrade());
        t.Upgrade(0);
        Assert.Equal(0, t.level);
        Assert.Same(t, t.buildPlatform!.GetNode(4)!.GetTower());
        Assert.True(w.Harness.LogCapture.Contains("no upgrade", LogLevel.Warning));
    }

    [Theory]
    [InlineData(1f, 80f, 10f)] // 100 + 60 = 160 halved for the first resource; 10 in full for the second
    [InlineData(0.5f, 40f, 5f)]
    public void The_sale_value_halves_the_first_resource_and_scales_by_the_sell_multiplier(float mul, float gold, float crystal)
    {
        using var w = new TowerWorld();
        w.Rsc.sellValueMultiplier = mul;
        var tpl = TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 0 }, new float[] { 60, 10 });
        // A bare copy with its level set by hand is enough, with no manager or build, because the
        // value comes from the costs up to that level: level 1 adds up entries 0 and 1.
        var t = GameObject.Instantiate(tpl);
        t.level = 1;
        Assert.Equal(new List<float> { gold, crystal }, t.GetSellValue());
    }

    [Fact]
    public void A_block_tower_sells_for_its_own_sell_value_which_may_be_a_removal_cost()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Wall", Kind.Block, 1, new float[] { 30, 0 }));
        // A block's own sellValue takes the place of the cost formula: half of 30 would pay 15,
        // while -20 brings 1000 down to 980.
        tpl.statsList[0].sellValue = new List<float> { -20, 0 };
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        Assert.Equal(new List<float> { -20, 0 }, t.GetSellValue());
        t.Sell();
        Assert.Equal(new List<int> { 980, 100 }, w.Resources);
    }

    [Fact]
    public void A_sale_pays_at_once_takes_its_sell_duration_and_frees_the_node()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 4 }));
        tpl.statsList[0].sellDuration = 2;
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var t = w.Built(tpl, plat, 4);

        t.Sell();
        t.Sell(); // a second sale does nothing
        // Half of 100 and all of 4 are paid before a frame has run. A second payment would show
        // 1100 and 108.
        Assert.Equal(new List<int> { 1050, 104 }, w.Resources);
        Assert.True(t.Sold());
        Assert.Equal(State.Sell, t.constructState);

        var statuses = new List<float>();
        // The tower stays alive for its 2 s sale, which is 100 steps. The cap of 500 ends the loop
        // if it is never removed.
        while (t.IsAlive && statuses.Count < 500)
        {
            statuses.Add(t.GetConstructionStatus());
            w.Steps(1);
        }

        Assert.InRange(statuses.Count, 100, 103);
        // A sale runs the status downwards, from 1 towards 0, the reverse of a build.
        Assert.InRange(statuses[0], 0.98f, 1f);
        Assert.True(statuses[^2] < 0.05f);
        Assert.Null(plat.GetNode(4)!.GetTower());
        Assert.Empty(TowerManager.GetActiveTowerList());
        // Checked again after removal, so a payment at the end of the phase would show up too.
        Assert.Equal(new List<int> { 1050, 104 }, w.Resources);
    }

    [Fact]
    public void A_tower_being_sold_cannot_be_upgraded_back_into_service()
    {
        using var w = new TowerWorld();
        // The second cost gives the tower a next level, so a refusal has to come from the sale in
        // progress and not from a lack of upgrades.
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 0 }, new float[] { 50, 0 }));
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        t.Sell();
        t.Upgrade(0);
        Assert.Equal(State.Sell, t.constructState);
        // The sale takes 1 s, or 50 steps, well inside the limit of 200. A tower brought back into
        // service would stay alive and fail here.
        Assert.True(w.Harness.RunUntil(() => !t.IsAlive, 200));
        Assert.Equal(0, t.level);
    }

    [Fact]
    public void A_tower_that_cannot_be_sold_stays()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 4 }));
        tpl.disableSelling = true;
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        t.Sell();
        // Twice the template's sell duration of 1 s, so a sale that had started would be over by
        // now.
        w.Seconds(2);
        Assert.True(t.IsAlive);
        Assert.False(t.Sold());
        Assert.Equal(new List<int> { 1000, 100 }, w.Resources);
    }

    [Fact]
    public void A_designer_placed_tower_snaps_to_a_node_within_a_cell_else_gets_a_platform_of_its_own()
    {
        using var w = new TowerWorld();
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        // Adding the component directly bypasses BuildTower, so the tower has to find or make its
        // platform during its own first frames.
        var near = new GameObject("Near").AddComponent<UnitTower>();
        // About 0.36 from the middle node at the origin, so within one cell of 1 unit; the other
        // tower at (10, 0, 10) is far outside the 3 × 3 platform.
        near.Transform.Position = new Vector3(0.3f, 0, 0.2f);
        var far = new GameObject("Far").AddComponent<UnitTower>();
        far.Transform.Position = new Vector3(10, 0, 10);
        w.Steps(3);

        Assert.Same(plat, near.buildPlatform);
        Assert.Equal(plat.GetNearestNode(Vector3.Zero)!.ID, near.nodeID);
        Assert.True(Vector3.Distance(plat.GetNode(near.nodeID)!.pos, near.GetPos()) < 1e-4f);
        Assert.True(near.GetPos().Length() < 1e-3f);
        Assert.Same(near, plat.GetNode(near.nodeID)!.GetTower());

        Assert.NotNull(far.buildPlatform);
        Assert.NotSame(plat, far.buildPlatform);
        Assert.True(far.buildPlatform!.Transform.IsChildOf(far.Transform));
        Assert.Equal(Vornel.GetLayerPlatform(), far.buildPlatform.GameObject.Layer);
        Assert.Same(far, far.buildPlatform.GetNode(0)!.GetTower());

        // No build phase: both stay in construction only for the template's initial second.
        Assert.Equal(State.None, near.constructState);
        Assert.Equal(2, TowerManager.GetActiveTowerList().Count);
        Assert.NotEqual(near.instanceID, far.instanceID);
    }

    [Fact]
    public void An_upgrade_of_a_tower_on_free_ground_hands_its_own_platform_to_the_new_tower()
    {
        using var w = new TowerWorld();
        var alt = TowerWorld.Template("Alt", Kind.Turret, 5);
        w.Start();
        var t = new GameObject("Free").AddComponent<UnitTower>();
        t.Transform.Position = new Vector3(10, 0, 10);
        t.upgradeTowerList.Add(alt);
        w.Steps(3);
        var own = t.buildPlatform!;

        t.Upgrade(0);
        w.Steps(2);

        var next = own.GetNode(0)!.GetTower()!;
        Assert.Equal(5, next.prefabID);
        // The platform began as a child of the old tower, so it has to change parent to outlive
        // it.
        Assert.True(own.IsAlive);
        Assert.True(own.Transform.IsChildOf(next.Transform));
        Assert.Equal(new Vector3(10, 0, 10), next.GetPos());
    }

    [Fact]
    public void An_upgrade_swaps_each_renderers_material_to_the_next_levels_set()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 10, 0 }, new float[] { 10, 0 }, new float[] { 10, 0 }));
        var body = GameObject.CreateAsset("Body");
        body.Transform.SetParent(tpl.Transform, false);
        var r = body.AddComponent<MeshRenderer>();
        var l1 = new List<Material> { new(Color.White), new(Color.Red) };
        var l2 = new List<Material> { new(Color.Green), new(Color.Blue) };
        var l3 = new List<Material> { new(Color.Black), new(Color.Yellow) };
        // The renderer starts with slot 1 of the first set, so slot 1 of the later sets is
        // expected: red, then blue, then yellow.
        r.Material = l1[1];
        tpl.rendererList = new List<MeshRenderer> { r };
        tpl.matLvl1 = l1;
        tpl.matLvl2 = l2;
        tpl.matLvl3 = l3;
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        var mine = t.rendererList[0];
        // The built tower must list its own copy of the renderer; otherwise an upgrade would
        // recolour the template.
        Assert.NotSame(r, mine);

        t.Upgrade(0);
        // No frame has run since Upgrade: the material changes as the phase starts, while the
        // level rises only at its end.
        Assert.Equal(Color.Blue, mine.Material.Color);
        // The second upgrade must start from level 1 to reach the third set, so the first phase
        // has to finish.
        w.Harness.RunUntil(() => t.level == 1 && !t.InConstruction(), 500);
        t.Upgrade(0);
        Assert.Equal(Color.Yellow, mine.Material.Color);
    }
}
