/*
 * Checks that GameObject.Instantiate makes an independent copy of an object tree, from a loaded
 * template or a live object. A test opens a Harness, loads or builds a source, copies it and
 * compares the two. Lists, arrays and records are duplicated, references within the tree are
 * redirected to the copy, and other templates, images, delegates and objects outside the tree are
 * shared. The lifecycle test also follows the order of callbacks through a Journal that the copied
 * recorders write to.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Twin = Redoubt.Engine.Tests.Templates.Left.Twin;

namespace Redoubt.Engine.Tests.Templates;

public class InstantiateTests
{
    /// <summary>
    /// Answers the loaded template itself, not a copy, so a test that changes it changes what later
    /// calls in that test get. A harness on the fixture folder must be open first.
    /// </summary>
    private static GameObject Full() => Content.Load("Turrets/Full")!;

    [Fact]
    public void Copies_have_their_own_lists_arrays_and_records()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var template = Full().GetComponent<Turret>()!;

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);

        Assert.Equal(template.ids, a.ids);
        Assert.Equal(2, a.tier);
        Assert.Equal(6.5f, a.Range);
        Assert.Equal(template.levels[1].cooldowns, a.levels[1].cooldowns);
        Assert.Equal(template.upgrade!.refunds, a.upgrade!.refunds);
        Assert.NotSame(template.upgrade, a.upgrade);

        // These lines change lists, an array, records and a dictionary reached through a. Checking
        // the template afterwards catches data shared with the source, and checking b catches data
        // shared between two copies.
        a.ids.Add(99);
        a.slots[0] = 42;
        a.stats.damage = 100;
        a.stats.cooldowns.Add(9);
        a.levels[1].cooldowns[0] = 7;
        a.levels.Add(new TurretStats());
        a.upgrade!.refunds.Add(1);
        a.costs["gold"] = 0;

        foreach (var t in new[] { template, b })
        {
            Assert.Equal(new[] { 10, 20, 30 }, t.ids);
            Assert.Equal(new[] { 1, 2 }, t.slots);
            Assert.Equal(8, t.stats.damage);
            Assert.Equal(new[] { 1f, 0.5f }, t.stats.cooldowns);
            Assert.Equal(new[] { 1.5f, 1f }, t.levels[1].cooldowns);
            Assert.Equal(2, t.levels.Count);
            Assert.Equal(new[] { 25, 10 }, t.upgrade!.refunds);
            Assert.Equal(5, t.costs["gold"]);
        }
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy_and_references_outside_are_kept()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var template = Full();
        var scenery = new GameObject("scenery");
        template.GetComponent<Turret>()!.onFire = () => { };

        var copy = GameObject.Instantiate(template);
        var t = copy.GetComponent<Turret>()!;
        var src = template.GetComponent<Turret>()!;
        var barrel = copy.Transform.Find("Barrel")!;
        var muzzle = copy.Transform.Find("Barrel/Muzzle")!;

        // The expected objects are looked up in the copy's own tree, so Same fails if a field
        // still points at the template's child. The rule covers a GameObject, a Transform, a
        // component, list elements and a reference inside the stats record.
        Assert.Same(muzzle.GameObject, t.muzzle);
        Assert.Same(barrel, t.pivot);
        Assert.Same(barrel, t.stats.anchor);
        Assert.Same(t, t.self);
        Assert.Equal(new[] { barrel.GameObject, muzzle.GameObject, copy.Transform.Find("Base")!.GameObject }, t.parts);

        // Another template, an image and a delegate are not part of this tree.
        Assert.Same(src.shot, t.shot);
        Assert.Same(src.icon, t.icon);
        Assert.Same(src.onFire, t.onFire);

        // A live copy of the live copy: its references to a scene object outside it stay put.
        t.muzzle = scenery;
        var second = GameObject.Instantiate(t);
        Assert.Same(scenery, second.muzzle);
        Assert.Same(second, second.self);
        Assert.Same(second.Transform.Find("Barrel"), second.pivot);
    }

    [Fact]
    public void Only_public_members_are_copied_and_copies_of_a_record_cycle_keep_the_cycle()
    {
        using var h = new Harness();
        var go = new GameObject("src");
        var t = go.AddComponent<Turret>();
        // Secret reads a private field, and the copy is a new Turret whose initialiser set that
        // field to 7, so 1234 must not come across.
        t.SetSecret(1234);
        t.Range = 3f;
        // The stats record now refers to itself and also stands in levels. Copying it needs a
        // memory of which record became which copy: without one the self-reference would recurse
        // without end, and levels[0] would become a second, separate record.
        t.stats.next = t.stats;
        t.levels.Add(t.stats);

        var c = GameObject.Instantiate(t);

        Assert.Equal(7, c.Secret);
        Assert.Equal(3f, c.Range);
        Assert.NotSame(t.stats, c.stats);
        Assert.Same(c.stats, c.stats.next);
        Assert.Same(c.stats, c.levels[0]);
    }

    [Fact]
    public void The_tree_is_copied_with_names_flags_layers_tags_and_poses()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var template = Full();

        var copy = GameObject.Instantiate(template);

        Assert.False(copy.IsAsset);
        Assert.Contains(copy, h.World.Objects);
        Assert.Equal("Full Turret", copy.Name);
        Assert.Equal(27, copy.Layer);
        Assert.Equal("Tower", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var muzzle = copy.Transform.Find("Barrel/Muzzle")!;
        Assert.Equal(3, muzzle.GameObject.Layer);
        Assert.Equal(new Vector3(0, 0, 2), muzzle.LocalPosition);
        var foot = copy.Transform.Find("Base")!.GameObject;
        Assert.False(foot.ActiveSelf);
        Assert.Equal("Foot", foot.Tag);
        Assert.False(copy.GetComponent<Twin>()!.Enabled);
        Assert.Equal(5, copy.GetComponent<Twin>()!.side);
        Assert.True(copy.GetComponent<Turret>()!.IsActiveAndEnabled);
        Assert.False(copy.GetComponent<Twin>()!.IsActiveAndEnabled);

        // The template itself is unchanged and still belongs to no scene.
        Assert.True(template.IsAsset);
        Assert.DoesNotContain(template, h.World.Objects);
    }

    [Fact]
    public void Position_rotation_and_parent_place_the_copy()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var turn = MathUtil.FromEuler(new Vector3(0, 45, 0));

        var placed = GameObject.Instantiate(Full(), new Vector3(5, 0, 5), turn);
        Assert.Equal(new Vector3(5, 0, 5), placed.Transform.Position);
        Assert.True(MathUtil.Angle(turn, placed.Transform.Rotation) < 0.01f);

        // Without a position, the template's own position is taken as local to the parent, so (1,
        // 2, 3) is kept as an offset from the holder.
        var under = GameObject.Instantiate(Full(), parent: holder.Transform);
        Assert.Same(holder.Transform, under.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), under.Transform.LocalPosition);

        // A given position is a world position even with a parent: 12 less the holder's 10 leaves
        // a local x of 2.
        var atWorld = GameObject.Instantiate(Full(), new Vector3(12, 0, 0), parent: holder.Transform);
        Assert.Equal(new Vector3(2, 0, 0), atWorld.Transform.LocalPosition);

        // A copy of a child object without a parent stands where the original stands.
        var child = under.Transform.Find("Barrel")!;
        var loose = GameObject.Instantiate(child.GameObject);
        Assert.Null(loose.Transform.Parent);
        // The child's world position is worked out through its parents' poses, so a small distance
        // is allowed for rounding.
        Assert.True(Vector3.Distance(child.Position, loose.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_template_made_inside_OnFrame_is_created_and_enabled_before_the_call_returns_and_starts_next_frame()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var journal = new Journal();
        var template = Content.Load("Lifecycle/Squad")!;
        // Journal is marked ShareOnCopy, so copies made from this template write into this same
        // list instead of a duplicate.
        foreach (var r in new List<Recorder>(Recorders(template)))
            r.journal = journal;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.template = template;
        spawner.journal = journal;

        // Spawner writes "spawn" before and "spawned" after its Instantiate call, so whatever
        // stands between them in the journal ran inside that call.
        h.RunFrame();

        // Fields are in place before OnCreate (the labels), every OnCreate before any OnEnable,
        // and nothing for the inactive child or the disabled component beyond OnCreate.
        Assert.Equal(
            new[]
            {
                "spawn",
                "root.OnCreate", "lead.OnCreate", "off.OnCreate", "reserve.OnCreate",
                "root.OnEnable", "lead.OnEnable",
                "spawned",
            },
            journal.Lines);
        Assert.NotSame(template, spawner.made);

        journal.Lines.Clear();
        // The spawner adds nothing this time because made is already set. Both OnFirstFrame calls
        // come before either OnFrame.
        h.RunFrame();
        Assert.Equal(
            new[] { "root.OnFirstFrame", "lead.OnFirstFrame", "root.OnFrame", "lead.OnFrame" },
            journal.Lines);

        journal.Lines.Clear();
        // Activating the child runs its OnEnable at once, with no frame in between, and does not
        // repeat OnCreate.
        spawner.made!.Transform.Find("Reserve")!.GameObject.SetActive(true);
        Assert.Equal(new[] { "reserve.OnEnable" }, journal.Lines);
    }

    [Fact]
    public void A_copy_of_a_component_answers_the_same_component_in_the_copied_tree()
    {
        using var h = new Harness(contentRoot: Fixtures.ContentRoot);
        var template = Content.Load("Lifecycle/Squad")!;
        var off = template.Transform.Find("Lead")!.GameObject.Components[1];

        // The source is the second component of Lead, so the answer must be matched by its place
        // in the list; answering the first component of the copy would fail below.
        var copy = GameObject.Instantiate((Recorder)off);

        Assert.Equal("off", copy.label);
        Assert.Equal("Lead", copy.GameObject.Name);
        Assert.Same(copy.GameObject.Components[1], copy);
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void A_member_that_throws_while_copied_is_logged_and_the_others_are_still_copied()
    {
        using var h = new Harness();
        // Boom throws from its getter and is declared between Before and After, so whichever way
        // the members are walked, one of the two is reached only after the failure.
        var f = new GameObject("fragile").AddComponent<Fragile>();
        f.Before = 1;
        f.After = 2;

        var c = GameObject.Instantiate(f);

        Assert.Equal(1, c.Before);
        Assert.Equal(2, c.After);
        Assert.True(h.LogCapture.Contains("'Boom' could not be copied", LogLevel.Error));
    }

    [Fact]
    public void Copying_a_destroyed_object_or_nothing_is_refused()
    {
        using var h = new Harness();
        var go = new GameObject("gone");
        h.World.DestroyImmediate(go);

        // Assert.Throws wants the exact type, so a destroyed object must give ArgumentException
        // itself and not its subclass ArgumentNullException, which is for null.
        Assert.Throws<ArgumentException>(() => GameObject.Instantiate(go));
        Assert.Throws<ArgumentNullException>(() => GameObject.Instantiate((GameObject)null!));
    }

    private static List<Recorder> Recorders(GameObject root)
    {
        var list = new List<Recorder>();
        Collect(root, list);
        return list;
    }

    /// <summary>
    /// Goes depth first: an object's own recorders in component order, then its children by index.
    /// Active and enabled states are not looked at, so the inactive Reserve and the disabled "off"
    /// recorder get a journal too.
    /// </summary>
    private static void Collect(GameObject go, List<Recorder> list)
    {
        foreach (var c in go.Components)
        {
            if (c is Recorder r)
                list.Add(r);
        }

        for (var i = 0; i < go.Transform.ChildCount; i++)
            Collect(go.Transform.GetChild(i).GameObject, list);
    }
}
