/*
 * Checks that each physics query reflects the current poses, shapes, layers, active states and set
 * of colliders. The usual pattern is a query, a change and the same query again with no frame
 * between, so anything remembered from the first would show in the second. A frame is run in
 * between where objects are destroyed, because that is queued. Most tests shoot the shared ray
 * AlongZ at spheres on the z axis; others use overlap checks and the world's collider count.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using static Redoubt.Engine.Tests.Physics.PhysicsFixture;

namespace Redoubt.Engine.Tests.Physics;

/// <summary>Queries see the scene as it is now, not as it was at an earlier query.</summary>
public class LiveStateTests
{
    /// <summary>
    /// It starts at the origin, so a sphere centred on the z axis is hit at its centre's z minus
    /// its radius.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Moving_a_parent_moves_its_child_collider_for_the_very_next_query()
    {
        using var h = new Harness();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        Sphere("child", Vector3.Zero, 1f, layer: 0, parent: parent.Transform);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var first));
        Assert.Equal(9f, first.Distance, 4);

        parent.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var moved));
        Assert.Equal(19f, moved.Distance, 4);

        // The child sits on its parent's origin, so the turn does not move it, while the scale
        // doubles its radius to 2 and brings the hit to 20 − 2 = 18.
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var scaled));
        Assert.Equal(18f, scaled.Distance, 4);

        // With radius 2 the sphere now spans x 3 to 7, so the ray at x 0 misses it.
        parent.Transform.Position = new Vector3(5, 0, 20);
        Assert.False(Engine.Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void Reparenting_moves_a_collider_that_kept_its_local_pose()
    {
        using var h = new Harness();
        var near = new GameObject("near");
        near.Transform.LocalPosition = new Vector3(0, 0, 10);
        var far = new GameObject("far");
        far.Transform.LocalPosition = new Vector3(0, 0, 30);
        var s = Sphere("s", Vector3.Zero, 1f, layer: 0, parent: near.Transform);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var before));
        Assert.Equal(9f, before.Distance, 4);

        // The local offset of zero is kept, so the sphere jumps to the new parent at z 30 and is
        // hit at 29. Keeping the world pose would have left it at 9.
        s.Transform.SetParent(far.Transform, keepWorld: false);

        Assert.True(Engine.Physics.Raycast(AlongZ, out var after));
        Assert.Equal(29f, after.Distance, 4);
    }

    [Fact]
    public void Changing_radius_centre_or_layer_is_seen_at_once()
    {
        using var h = new Harness();
        var s = Sphere("s", new Vector3(0, 0, 10), 1f, layer: 4);
        // With radius 0.5 the probe reaches z 9.1, just past the sphere's near side at z 9.
        var probe = new Vector3(0, 0, 8.6f);
        Assert.True(Engine.Physics.CheckSphere(probe, 0.5f));

        // The near side moves back to z 9.5, out of the probe's reach.
        s.Radius = 0.5f;
        Assert.False(Engine.Physics.CheckSphere(probe, 0.5f));

        // The centre is now at z 8, which is 0.6 from the probe and within the two radii's sum of
        // 1.
        s.Center = new Vector3(0, 0, -2);
        Assert.True(Engine.Physics.CheckSphere(probe, 0.5f));

        s.GameObject.Layer = 5;
        // Both masks are tried, since the collider must leave its old layer as well as appear in
        // the new one.
        Assert.False(Engine.Physics.CheckSphere(probe, 0.5f, LayerMask.Of(4)));
        Assert.True(Engine.Physics.CheckSphere(probe, 0.5f, LayerMask.Of(5)));
    }

    [Fact]
    public void A_collider_counts_only_while_its_object_is_active_and_until_it_is_destroyed()
    {
        using var h = new Harness();
        var parent = new GameObject("parent");
        var s = Sphere("s", new Vector3(0, 0, 10), 1f, layer: 0, parent: parent.Transform);
        var other = Sphere("other", new Vector3(0, 0, 20), 1f, layer: 0);

        // The sphere's own object is not touched: an inactive parent is enough to hide it, and the
        // ray goes on to the one behind.
        parent.SetActive(false);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Same(other, hit.Collider);

        parent.SetActive(true);
        Assert.True(Engine.Physics.Raycast(AlongZ, out hit));
        Assert.Same(s, hit.Collider);

        GameObject.Destroy(parent);
        // Destroy is queued, so a frame has to pass before the collider is gone.
        h.RunFrame();
        Assert.True(Engine.Physics.Raycast(AlongZ, out hit));
        Assert.Same(other, hit.Collider);
        // The child went with its parent, which leaves one collider registered.
        Assert.Equal(1, h.World.Physics.ColliderCount);

        GameObject.Destroy(other);
        h.RunFrame();
        Assert.False(Engine.Physics.Raycast(AlongZ, out _));
        Assert.Equal(0, h.World.Physics.ColliderCount);
    }

    [Fact]
    public void Removing_colliders_from_the_middle_keeps_the_others_findable_in_order()
    {
        using var h = new Harness();
        var all = new List<SphereCollider>();
        for (var i = 0; i < 100; i++)
            all.Add(Sphere("s" + i, new Vector3(i * 3, 0, 0), 1f, layer: 0));
        // This takes out every third sphere, 0 to 99, and leaves 66 in place.
        for (var i = 0; i < 100; i += 3)
            all[i].GameObject.SetActive(false);
        // Sphere 51 is a multiple of 3 and so was among those taken out; it registers again as the
        // newest.
        all[51].GameObject.SetActive(true);

        var results = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(150, 0, 0), 1000f, results);

        var expected = new List<string>();
        for (var i = 0; i < 100; i++)
        {
            if (i % 3 != 0)
                expected.Add("s" + i);
        }

        // Results follow the order of registration, so the sphere that came back stands last, not
        // between s50 and s52.
        expected.Add("s51");
        Assert.Equal(expected, QueryTests.Names(results));

        // Each one is still hit where it stands.
        for (var i = 0; i < 100; i++)
        {
            var found = Engine.Physics.Raycast(new Ray(new Vector3(i * 3, 10, 0), -Vector3.UnitY), out var hit);
            // The spheres are 3 apart with radius 1, so each downward ray can meet just the one
            // below it.
            Assert.Equal(i % 3 != 0 || i == 51, found);
            if (found)
                Assert.Same(all[i], hit.Collider);
        }
    }

    [Fact]
    public void A_sphere_whose_radius_became_NaN_is_hit_by_nothing()
    {
        using var h = new Harness();
        var broken = Sphere("broken", new Vector3(0, 0, 10), 1f, layer: 0);
        Sphere("fine", new Vector3(50, 0, 0), 1f, layer: 0);
        // Comparisons with NaN are false, so a test that rejects by "distance greater than radius"
        // would let this sphere through as a hit.
        broken.Radius = float.NaN;
        var results = new List<Collider>();

        // This place is far from both spheres, so a result here would mean the broken one matches
        // everywhere.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(-40, 0, -40), 1f, results));
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 0, 10), 5f));
        Assert.False(Engine.Physics.Raycast(AlongZ, out _));
        // The healthy sphere must still be found with the broken one registered beside it.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(50, 0, 0), 1f));
    }

    [Fact]
    public void A_collider_copied_field_by_field_from_a_live_one_registers_itself_and_leaves_the_original()
    {
        using var h = new Harness();
        var original = Sphere("original", new Vector3(0, 0, 10), 1f, layer: 0);
        // MemberwiseClone is protected, so it is called by reflection. It copies every field as it
        // stands, including anything the original holds about its own registration.
        var clone = (SphereCollider)typeof(object)
            .GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(original, null)!;

        // A copier leaves the engine's own lifecycle flags fresh but may carry every other field.
        clone.Created = false;
        clone.IsLive = false;
        clone.FirstFrameDone = false;
        clone.FirstFrameQueued = false;
        var copyObject = new GameObject("copy");
        copyObject.Transform.LocalPosition = new Vector3(0, 0, 20);
        copyObject.Attach(clone, runCallbacks: true);
        // The clone must get an entry of its own, even though its copied fields come from a
        // collider already registered.
        Assert.Equal(2, h.World.Physics.ColliderCount);

        // Disabling the clone must take out its own entry; if it went by copied values it could
        // remove the original's.
        copyObject.SetActive(false);

        Assert.Equal(1, h.World.Physics.ColliderCount);
        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Same(original, hit.Collider);
    }

    [Fact]
    public void Two_worlds_keep_their_colliders_apart()
    {
        using var h = new Harness();
        Sphere("here", new Vector3(0, 0, 10), 1f, layer: 0);
        var otherWorld = new World();
        var elsewhere = new GameObject(otherWorld, "elsewhere");
        elsewhere.Transform.LocalPosition = new Vector3(0, 0, 5);
        elsewhere.AddComponent<SphereCollider>();
        // The harness's world is made current again before the checks, though both queries below
        // name the world they ask.
        h.World.MakeCurrent();

        // The other world's sphere stands nearer, at z 5, so it would be hit first if the two
        // shared their colliders.
        Assert.True(h.World.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("here", hit.GameObject.Name);
        Assert.True(otherWorld.Physics.Raycast(AlongZ, out hit));
        Assert.Equal("elsewhere", hit.GameObject.Name);
    }
}
