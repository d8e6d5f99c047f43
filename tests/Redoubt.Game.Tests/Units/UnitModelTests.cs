/*
 * Checks the drawn side of towers and creeps: which model parts are visible, where they sit and
 * which material they carry as level, construction, shots, hits, shield and stun change. Tests use
 * TowerWorld where a tower has to be built on a platform and UnitWorld where units are simply
 * placed, then inspect UnitModel.Parts by role, or ModelRoot. The model follows its unit as time
 * runs, so a change of state needs at least one step before its effect is checked.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Tests.Towers;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;
using State = Redoubt.Game.Units.UnitTower._ConstructState;

namespace Redoubt.Game.Tests.Units;

public class UnitModelTests
{
    /// <summary>
    /// Counts what can be seen: parts without a renderer are left out, and ActiveInHierarchy also
    /// drops a part whose parent is switched off.
    /// </summary>
    private static int Shown(UnitModel m) => m.Parts.Count(p => p.Renderer is not null && p.T.GameObject.ActiveInHierarchy);

    private static IEnumerable<ModelPart> Parts(UnitModel m, PartRole role) => m.Parts.Where(p => p.Role == role);

    /// <summary>
    /// Also false when the model has no part of that role, so a false result proves hiding only
    /// beside a check that saw the part shown.
    /// </summary>
    private static bool AnyShown(UnitModel m, PartRole role) => Parts(m, role).Any(p => p.T.GameObject.ActiveInHierarchy);

    /// <summary>A three-level gun tower template with a turret and a muzzle, drawn as <paramref name="kind"/>.</summary>
    private static UnitTower GunTemplate(TowerWorld w, ModelKind kind = ModelKind.Gun)
    {
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 10, 0 }, new float[] { 20, 0 }, new float[] { 30, 0 }));
        var turret = GameObject.CreateAsset("Turret");
        turret.Transform.SetParent(tpl.Transform, keepWorld: false);
        var muzzle = GameObject.CreateAsset("Muzzle");
        // Hung below the turret, so the shoot point turns with the pivot.
        muzzle.Transform.SetParent(turret.Transform, keepWorld: false);
        tpl.turretPivot = turret.Transform;
        tpl.shootPoint.Add(muzzle.Transform);
        tpl.GameObject.AddComponent<UnitModel>().kind = kind;
        return tpl;
    }

    /// <summary>
    /// Raises the tower one level and waits out the construction; the extra step lets the model
    /// catch up before a test measures it.
    /// </summary>
    private static void Upgrade(TowerWorld w, UnitTower t)
    {
        t.Upgrade(0);
        w.Harness.RunUntil(() => !t.InConstruction(), 1000);
        w.Steps(1);
    }

    /// <summary>
    /// Part count and scale must both grow strictly from level to level. The model is fetched once,
    /// so the same component has to follow both upgrades.
    /// </summary>
    [Theory]
    [InlineData(ModelKind.Gun)]
    [InlineData(ModelKind.Cannon)]
    [InlineData(ModelKind.Field)]
    [InlineData(ModelKind.Press)]
    [InlineData(ModelKind.Mine)]
    [InlineData(ModelKind.Barricade)]
    public void Each_level_of_a_tower_shows_more_parts_at_a_bigger_scale(ModelKind kind)
    {
        using var w = new TowerWorld();
        var tpl = GunTemplate(w, kind);
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var t = w.Built(tpl, plat, 4);
        w.Steps(1);
        var m = t.GetComponent<UnitModel>()!;

        var counts = new List<int>();
        var scales = new List<float>();
        for (var level = 0; level < 3; level++)
        {
            Assert.Equal(level, t.level);
            counts.Add(Shown(m));
            scales.Add(m.ModelRoot!.LocalScale.X);
            if (level < 2)
                Upgrade(w, t);
        }

        Assert.True(counts[0] > 3, $"{counts[0]} parts at level 0");
        Assert.True(counts[1] > counts[0] && counts[2] > counts[1], string.Join(", ", counts));
        Assert.True(scales[1] > scales[0] && scales[2] > scales[1], string.Join(", ", scales));
    }

    [Fact]
    public void A_turrets_head_turns_with_the_pivot_and_rises_with_the_level_while_shots_start_where_they_did()
    {
        using var w = new TowerWorld();
        var tpl = GunTemplate(w);
        // Set on the template before the start and the build, so the built tower has these
        // offsets; the last two asserts expect them unchanged by the upgrade.
        tpl.turretPivot!.LocalPosition = new Vector3(0, 1, 0);
        tpl.shootPoint[0]!.LocalPosition = new Vector3(0, 0, 0.45f);
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        w.Steps(1);
        var pivot = t.turretPivot!;
        var head = pivot.Find("HeadModel")!;
        Assert.NotNull(head);
        var y0 = head.Position.Y;

        pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Compared with no step in between: the head follows as a child of the pivot and has no
        // turn of its own.
        Assert.Equal(pivot.Rotation, head.Rotation);

        Upgrade(w, t);
        Assert.True(head.Position.Y > y0, $"head at {head.Position.Y}, was {y0}");
        // Only the head model may rise. Raising the pivot would lift the muzzle below it and move
        // the point where shots start.
        Assert.Equal(new Vector3(0, 1, 0), pivot.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 0.45f), t.shootPoint[0]!.LocalPosition);
    }

    [Fact]
    public void A_tower_rises_inside_a_scaffold_while_it_is_built_and_sinks_when_sold()
    {
        using var w = new TowerWorld();
        var tpl = GunTemplate(w);
        // With 2 s of building, the checks below fall at about a quarter (0.5 s) and three
        // quarters (1.5 s).
        tpl.statsList[0].buildDuration = 2;
        w.Start();
        // Goes to TowerManager directly, because the test needs the tower while it is still under
        // construction.
        var t = TowerManager.BuildTower(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4, false)!;
        w.Harness.RunUntil(() => t.constructState == State.Build, 10);
        w.Seconds(0.5);
        var m = t.GetComponent<UnitModel>()!;
        Assert.True(AnyShown(m, PartRole.Scaffold));
        var early = m.ModelRoot!.LocalScale;
        // The tower grows in height: Y lags well behind X during the build and equals it once
        // finished.
        Assert.True(early.Y < early.X * 0.7f, $"scale {early} a quarter into the build");
        w.Seconds(1.0);
        Assert.True(m.ModelRoot.LocalScale.Y > early.Y);

        w.Harness.RunUntil(() => !t.InConstruction(), 1000);
        w.Steps(1);
        Assert.False(AnyShown(m, PartRole.Scaffold));
        Assert.Equal(m.ModelRoot.LocalScale.X, m.ModelRoot.LocalScale.Y, 4);
        Assert.Equal(0f, m.ModelRoot.LocalPosition.Y);

        t.Sell();
        w.Seconds(0.5);
        Assert.True(m.ModelRoot.LocalPosition.Y < -0.2f, $"at {m.ModelRoot.LocalPosition.Y} half-way through selling");
        Assert.True(AnyShown(m, PartRole.Scaffold));
    }

    [Fact]
    public void Firing_kicks_the_barrels_back_and_flashes_then_both_settle()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 5, damage: 1);
        // Long enough that no second shot falls into the 0.4 s wait and kicks the barrels again.
        t.statsList[0].cooldown = 100f;
        var m = t.GameObject.AddComponent<UnitModel>();
        m.kind = ModelKind.Cannon;
        // The kind is set after the component was added, so the parts are built again to match it.
        m.Rebuild();
        w.Creep(new Vector3(2, 0, 0), hp: 1000);

        w.Steps(1); // fires now
        w.Steps(1);
        Assert.Equal(1, t.ShotCount);
        // Position is the part's place at rest and T.LocalPosition its current one; recoil shows
        // as a move of more than 0.02 back along Z.
        Assert.Contains(Parts(m, PartRole.Barrel), p => p.T.LocalPosition.Z < p.Position.Z - 0.02f);
        Assert.True(AnyShown(m, PartRole.Flash));

        w.Harness.RunGameSeconds(0.4);
        Assert.All(Parts(m, PartRole.Barrel), p => Assert.Equal(p.Position, p.T.LocalPosition));
        Assert.False(AnyShown(m, PartRole.Flash));
    }

    /// <summary>
    /// A flash swaps the renderer's material for another and later puts body.Look back, so the
    /// checks compare references as well as colour.
    /// </summary>
    [Fact]
    public void A_creep_flashes_white_when_hit_and_shows_its_bubble_while_it_has_shield()
    {
        using var w = new UnitWorld();
        var c = w.Creep(new Vector3(20, 0, 0), hp: 50, sh: 5);
        var m = c.GameObject.AddComponent<UnitModel>();
        m.kind = ModelKind.Warden;
        m.Rebuild();
        w.Steps(2);
        Assert.True(AnyShown(m, PartRole.Shield));
        var body = m.Parts.First(p => p.Role == PartRole.Body && p.Renderer is not null);
        Assert.Same(body.Look, body.Renderer.Material);

        // HP and shield are written directly, without dealing a hit, so the model has to notice
        // the loss from the values. Regeneration goes to 0 because returning shield could bring
        // the bubble back.
        c.hp -= 10;
        c.sh = 0;
        c.statsList[0].shRegen = 0;
        w.Steps(1);
        Assert.NotSame(body.Look, body.Renderer.Material);
        Assert.Equal(1f, body.Renderer.Material.Color.R);
        Assert.False(AnyShown(m, PartRole.Shield));

        w.Harness.RunGameSeconds(0.2);
        Assert.Same(body.Look, body.Renderer.Material);
    }

    /// <summary>
    /// The creep is placed at height 0, yet its lowest body part must be above 1 while the shadow
    /// stays below 0.1, so lifting the whole model together would fail.
    /// </summary>
    [Theory]
    [InlineData(ModelKind.Hornet)]
    [InlineData(ModelKind.Zeppelin)]
    public void A_flyer_moves_its_wings_or_rotor_and_keeps_its_shadow_on_the_ground(ModelKind kind)
    {
        using var w = new UnitWorld();
        var c = w.Creep(new Vector3(20, 0, 0), flying: true);
        var m = c.GameObject.AddComponent<UnitModel>();
        m.kind = kind;
        m.Rebuild();
        var moving = m.Parts.First(p => p.Role is PartRole.Wing or PartRole.Rotor);
        w.Steps(1);
        var a = moving.T.LocalRotation;
        w.Steps(3);
        Assert.NotEqual(a, moving.T.LocalRotation);
        var shadow = Assert.Single(Parts(m, PartRole.Shadow));
        Assert.True(shadow.T.Position.Y < 0.1f);
        Assert.True(m.Parts.Where(p => p.Renderer is not null && p.Role == PartRole.Body).Min(p => p.T.Position.Y) > 1f, "the body hovers");
    }

    /// <summary>
    /// Walks the ModelKind values except None, so a newly added kind is checked without a change
    /// here. Build is called directly, with no unit behind the model.
    /// </summary>
    [Fact]
    public void Every_unit_gets_one_soft_shadow_drawn_as_a_ground_mark()
    {
        foreach (var kind in Enum.GetValues<ModelKind>().Where(k => k != ModelKind.None))
        {
            using var w = new UnitWorld();
            var holder = new GameObject("holder");
            var b = UnitModel.Build(holder.Transform, kind, Color.White, 1f, 0, null, out _, out _, out _);
            var shadow = Assert.Single(b.Parts, p => p.Role == PartRole.Shadow);
            Assert.True(shadow.Look.GroundMark, $"{kind}");
            Assert.True(b.Parts.Count(p => p.Renderer is not null) >= 5, $"{kind} has {b.Parts.Count} parts");
        }
    }

    [Fact]
    public void Models_in_motion_allocate_nothing_per_frame()
    {
        using var w = new UnitWorld();
        var tower = w.Tower(Vector3.Zero, range: 3);
        tower.GameObject.AddComponent<UnitModel>().kind = ModelKind.Gatling;
        tower.GetComponent<UnitModel>()!.Rebuild();
        var kinds = new[] { ModelKind.Grunt, ModelKind.Hornet, ModelKind.Warden, ModelKind.Zeppelin, ModelKind.Broodmother };
        for (var i = 0; i < 20; i++)
        {
            var c = w.Creep(new Vector3(10 + i, 0, 0), hp: 1000, sh: 1);
            var dot = UnitWorld.NeutralEffect(false, float.PositiveInfinity);
            // Losing 1 a second keeps shield and HP changing while the models are measured, and
            // 1000 HP keeps the creeps alive meanwhile.
            dot.stats.hpRate = -1;
            c.ApplyEffect(dot);
            var m = c.GameObject.AddComponent<UnitModel>();
            m.kind = kinds[i % kinds.Length];
            m.Rebuild();
        }

        // Warm-up, so that one-time costs such as growing lists fall outside the measurement.
        w.Steps(50);
        var meter = AllocationMeter.Measure(() => w.Steps(300));
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void A_stunned_tower_glows_pale_blue_until_the_stun_wears_off()
    {
        using var w = new TowerWorld();
        var tpl = GunTemplate(w);
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);
        w.Steps(1);
        var m = t.GetComponent<UnitModel>()!;
        Assert.False(AnyShown(m, PartRole.Glow));

        w.Seconds(3.5); // past the guard time in which a unit shrugs off stuns
        var stun = UnitWorld.NeutralEffect(false, 0.5f);
        stun.stun = true;
        t.ApplyEffect(stun);
        w.Steps(2);
        Assert.True(t.IsStunned());
        var glow = Assert.Single(Parts(m, PartRole.Glow));
        Assert.True(glow.T.GameObject.ActiveInHierarchy);
        // Asks only for more blue than red, which leaves the exact shade free to change.
        Assert.True(glow.Look.Color.B > glow.Look.Color.R, $"glow {glow.Look.Color}");

        // The stun lasts 0.5 s, so this wait leaves ample time for it to end and for the glow to
        // go out.
        w.Seconds(1.5);
        Assert.False(t.IsStunned());
        Assert.False(AnyShown(m, PartRole.Glow));
    }
}
