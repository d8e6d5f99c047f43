/*
 * Loads JSON templates from the fixture content folder and checks the object trees that come back:
 * field values, references, warnings and the fact that a template does not run. Each test starts
 * its own Harness on Fixtures.ContentRoot before it calls the static Content.Load, then reads
 * components from the returned root. Several tests compare by identity, which holds only while
 * loading a path again answers the same template object.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Twin = Redoubt.Engine.Tests.Templates.Left.Twin;

namespace Redoubt.Engine.Tests.Templates;

public class TemplateLoadingTests
{
    /// <summary>
    /// Keeps only the warning messages, in the order logged, so a test can compare the complete
    /// list; lines of other levels are left out.
    /// </summary>
    private static List<string> Warnings(Harness h)
    {
        var list = new List<string>();
        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level == LogLevel.Warning)
                list.Add(message);
        }

        return list;
    }

    [Fact]
    public void Every_kind_of_value_is_read_onto_the_template()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        var root = Content.Load("Turrets/Full");

        Assert.Empty(Warnings(h));
        Assert.NotNull(root);
        Assert.True(root.IsAsset);
        Assert.Equal("Full Turret", root.Name);
        Assert.Equal(27, root.Layer);
        Assert.Equal("Tower", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // Rotations are compared by the angle between them, because Euler conversion leaves float
        // rounding that could break exact equality.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(new Vector3(0, 90, 0)), root.Transform.LocalRotation) < 0.01f);

        var t = root.GetComponent<Turret>()!;
        Assert.Equal(3, t.level);
        // Nine thousand million is beyond the int limit of 2,147,483,647, so the value survives
        // only if it never passes through an int.
        Assert.Equal(9_000_000_000L, t.serial);
        Assert.Equal(200, t.grade);
        Assert.Equal(1.5f, t.speed);
        Assert.Equal(0.25, t.weight);
        Assert.True(t.armed);
        Assert.Equal("炮塔", t.label);
        Assert.Equal(TurretKind.Beam, t.kind);
        Assert.Equal(Targets.Ground | Targets.Air, t.targets);
        Assert.Equal(new Vector2(4, 5), t.size);
        Assert.Equal(new Vector3(0.5f, 1, -2), t.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), t.extra);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(new Vector3(0, 180, 0)), t.aim) < 0.01f);
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), t.tint);
        Assert.Equal(new Sprite("Icons/cannon.png"), t.icon);
        Assert.Equal(12, t.optional);
        Assert.Equal(new[] { 10, 20, 30 }, t.ids);
        Assert.Equal(new[] { 1, 2 }, t.slots);
        Assert.Equal(8, t.stats.damage);
        Assert.Equal(4.5f, t.stats.range);
        Assert.Equal(new[] { 1f, 0.5f }, t.stats.cooldowns);
        Assert.Equal(2, t.levels.Count);
        Assert.Equal(1f, t.levels[0].range); // untouched fields keep the record's own defaults
        Assert.Equal(new[] { 1.5f, 1f }, t.levels[1].cooldowns);
        Assert.Equal(50, t.upgrade!.cost);
        Assert.Equal(new[] { 25, 10 }, t.upgrade.refunds);
        Assert.Equal(new Dictionary<string, int> { ["gold"] = 5, ["gem"] = 1 }, t.costs);
        Assert.Equal(6.5f, t.Range);
        Assert.Equal(2, t.tier);

        // Twin is the alias for Templates.Left.Twin, so this looks up that exact type; had the
        // loader attached some other class, GetComponent would find nothing and the next line
        // would fail.
        var twin = root.GetComponent<Twin>()!;
        Assert.Equal(5, twin.side);
        Assert.False(twin.Enabled);

        var barrel = root.Transform.Find("Barrel")!;
        Assert.Equal(new Vector3(0, 1, 0), barrel.LocalPosition);
        Assert.Equal(3, barrel.Find("Muzzle")!.GameObject.Layer);
        var foot = root.Transform.Find("Base")!.GameObject;
        // ActiveSelf is the object's own switch. ActiveInHierarchy would prove nothing here, since
        // Templates_are_never_live_objects expects it to be false even on a template's root.
        Assert.False(foot.ActiveSelf);
        Assert.Equal("Foot", foot.Tag);
    }

    [Fact]
    public void References_point_inside_the_template_or_at_another_template()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        var root = Content.Load("Turrets/Full")!;
        var t = root.GetComponent<Turret>()!;
        var barrel = root.Transform.Find("Barrel")!;
        var muzzle = root.Transform.Find("Barrel/Muzzle")!;

        Assert.Same(muzzle.GameObject, t.muzzle);
        Assert.Same(barrel, t.pivot);
        Assert.Same(barrel, t.stats.anchor);
        Assert.Same(t, t.self);
        Assert.Equal(new[] { barrel.GameObject, muzzle.GameObject, root.Transform.Find("Base")!.GameObject }, t.parts);

        var bullet = Content.Load("Shots/Bullet")!;
        // Loading the bullet separately must give the very template that the turret's reference
        // was resolved to; a second copy with equal content would fail Assert.Same.
        Assert.Same(bullet.GetComponent<Shot>(), t.shot);

        // The shot's own "type" field is free because its class is named with "$type".
        Assert.Equal("shell", t.shot!.type);
        Assert.Equal(12f, t.shot.speed);
    }

    [Fact]
    public void Templates_that_refer_to_each_other_or_themselves_load_without_looping()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        var a = Content.Load("Loops/A")!;
        var b = Content.Load("Loops/B")!;
        var self = Content.Load("Loops/Self")!;

        Assert.Empty(Warnings(h));
        // A loader that had to finish each target before it could refer to it would go from A to B
        // and back without end. Identity in both directions also shows that neither side holds a
        // duplicate.
        Assert.Same(b, a.GetComponent<Link>()!.other);
        Assert.Same(a, b.GetComponent<Link>()!.other);
        Assert.Same(b.GetComponent<Link>(), a.GetComponent<Link>()!.otherLink);
        Assert.Same(a.GetComponent<Link>(), b.GetComponent<Link>()!.otherLink);
        Assert.Same(self, self.GetComponent<Link>()!.other);
        Assert.Same(self.GetComponent<Link>(), self.GetComponent<Link>()!.otherLink);
    }

    [Fact]
    public void A_missing_entry_in_a_catalogue_list_is_reported_where_it_stands_and_the_rest_load()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        var db = Content.Load<Catalogue>("DB/TowerDB")!;

        Assert.Equal(new[] { "DB/TowerDB.json: $.components[0].towerList[2]: no template 'Towers/Foo'" }, Warnings(h));
        // The good entries close up: a null left in place of the missing one would make x.label
        // throw inside ConvertAll.
        Assert.Equal(new[] { "cannon", "mortar" }, db.towerList.ConvertAll(x => x.label));
    }

    [Fact]
    public void Load_of_a_component_type_answers_the_root_component_or_null()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        Assert.Same(Content.Load("Towers/Cannon")!.GetComponent<Turret>(), Content.Load<Turret>("Towers/Cannon"));
        // Cannon exists but has no Shot on its root, so the typed load answers null, and the empty
        // warning list shows that this counts as an ordinary answer.
        Assert.Null(Content.Load<Shot>("Towers/Cannon"));
        Assert.Empty(Warnings(h));
    }

    [Fact]
    public void Templates_are_never_live_objects()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);

        var squad = Content.Load("Lifecycle/Squad")!;
        var journal = new Journal();
        // The journal is handed over before the two frames run, so a callback in either frame
        // would have somewhere to leave a line.
        squad.GetComponent<Recorder>()!.journal = journal;
        h.RunFrames(2);

        Assert.Empty(journal.Lines);
        Assert.DoesNotContain(squad, h.World.Objects);
        Assert.False(squad.ActiveInHierarchy);
    }
}
