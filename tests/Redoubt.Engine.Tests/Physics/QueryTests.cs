/*
 * Checks which colliders the physics queries report, at what distance and in what order, and what
 * a mask, a length limit or a switched-off object leaves out. A query test opens a Harness, fills
 * its world through BuildRow or Sphere, then asks the static Engine.Physics, so the harness has to
 * come first. The expected values in the theory tables are worked out from the positions in
 * BuildRow, so moving a shape there means recalculating them.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using static Redoubt.Engine.Tests.Physics.PhysicsFixture;

namespace Redoubt.Engine.Tests.Physics;

public class QueryTests
{
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// A row of shapes along +z: A (layer 1) at z 10, B (layer 2) at z 20, an inactive and a
    /// disabled sphere beside A, and a sphere of radius 1 under a parent scaled by 3.
    /// </summary>
    private static void BuildRow()
    {
        // With radius 1, A covers z 9 to 11 on the axis and B covers 19 to 21, which gives the
        // distances 9 and 19 from the origin.
        Sphere("A", new Vector3(0, 0, 10), 1f, layer: 1);
        Sphere("B", new Vector3(0, 0, 20), 1f, layer: 2);
        Sphere("Inactive", new Vector3(5, 0, 10), 1f, layer: 1).GameObject.SetActive(false);
        Sphere("Disabled", new Vector3(-5, 0, 10), 1f, layer: 1).Enabled = false;
        var big = new GameObject("Big");
        big.Transform.LocalPosition = new Vector3(10, 0, 10);
        // Only x is stretched, yet a ray along z must hit at 10 - 3 = 7: the sphere stays round
        // and takes the factor 3 in that direction too.
        big.Transform.LocalScale = new Vector3(3, 1, 1);
        Sphere("Scaled", Vector3.Zero, 1f, layer: 3, parent: big.Transform);
    }

    /// <summary>
    /// A null name means a miss and leaves the last column unread. Distances run to the surface:
    /// from z 30 back to B is 30 - 21 = 9, and a start inside a sphere gives 0. The limit is
    /// inclusive, so 9 reaches A and 8.99 does not. At y 1 the ray touches A's top, level with its
    /// centre, hence 10.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> RayCases => new()
    {
        { "nearest of two", new(0, 0, 0), Vector3.UnitZ, Inf, LayerMask.Everything, "A", 9f },
        { "nearer one masked out", new(0, 0, 0), Vector3.UnitZ, Inf, LayerMask.Of(2), "B", 19f },
        { "both masked out", new(0, 0, 0), Vector3.UnitZ, Inf, LayerMask.Of(0, 3), null, 0f },
        { "combined mask", new(0, 0, 0), Vector3.UnitZ, Inf, LayerMask.Of(1) | LayerMask.Of(2), "A", 9f },
        { "empty mask", new(0, 0, 0), Vector3.UnitZ, Inf, LayerMask.Nothing, null, 0f },
        { "passes beside", new(0, 1.5f, 0), Vector3.UnitZ, Inf, LayerMask.Everything, null, 0f },
        { "grazes the top", new(0, 1f, 0), Vector3.UnitZ, Inf, LayerMask.Everything, "A", 10f },
        { "short of max distance", new(0, 0, 0), Vector3.UnitZ, 8.99f, LayerMask.Everything, null, 0f },
        { "exactly at max distance", new(0, 0, 0), Vector3.UnitZ, 9f, LayerMask.Everything, "A", 9f },
        { "unnormalised direction", new(0, 0, 0), new(0, 0, 50), Inf, LayerMask.Everything, "A", 9f },
        { "inactive object ignored", new(5, 0, 0), Vector3.UnitZ, Inf, LayerMask.Everything, null, 0f },
        { "disabled collider ignored", new(-5, 0, 0), Vector3.UnitZ, Inf, LayerMask.Everything, null, 0f },
        { "scaled parent grows the sphere", new(10, 0, 0), Vector3.UnitZ, Inf, LayerMask.Everything, "Scaled", 7f },
        { "starts inside", new(0, 0.5f, 10), Vector3.UnitZ, Inf, LayerMask.Everything, "A", 0f },
        { "target behind the origin", new(0, 0, 15), Vector3.UnitZ, Inf, LayerMask.Of(1), null, 0f },
        { "from the far side", new(0, 0, 30), -Vector3.UnitZ, Inf, LayerMask.Everything, "B", 9f },
        { "zero direction", new(0, 0, 0), Vector3.Zero, Inf, LayerMask.Everything, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_finds_the_nearest_active_collider_the_mask_allows(
        string why, Vector3 origin, Vector3 direction, float maxDistance, int mask, string? expected, float distance)
    {
        using var h = new Harness();
        BuildRow();

        var found = Engine.Physics.Raycast(new Ray(origin, direction), out var hit, maxDistance, mask);

        Assert.True(found == (expected is not null), why);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.GameObject.Name);
        // Direction (0, 0, 50) must also give 9, so distance is in world units, not multiples of
        // the direction's length.
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(new Ray(origin, direction).GetPoint(distance), hit.Point);
    }

    [Fact]
    public void A_sphere_hit_reports_the_surface_point_and_outward_normal()
    {
        using var h = new Harness();
        Sphere("S", new Vector3(0, 0, 10), 2f, layer: 0);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 0), new Vector3(0, 0, 1)), out var hit));

        // The near surface lies at 10 - 2 = 8, and its normal points back towards the ray's
        // origin.
        AssertNear(new Vector3(0, 0, 8), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_honours_the_mask()
    {
        using var h = new Harness();

        // Made far-to-near so the order cannot come from creation order.
        Sphere("far", new Vector3(0, 0, 30), 1f, layer: 1);
        Sphere("mid", new Vector3(0, 0, 20), 1f, layer: 2);
        Sphere("near", new Vector3(0, 0, 10), 1f, layer: 1);
        // Starts with a stale entry, and is reused below, so the exact name lists also prove that
        // each query empties the list before filling it.
        var results = new List<RaycastHit> { default };
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(3, Engine.Physics.RaycastAll(ray, results));
        Assert.Equal(new[] { "near", "mid", "far" }, Names(results));

        Assert.Equal(2, Engine.Physics.RaycastAll(ray, results, layerMask: LayerMask.Of(1)));
        Assert.Equal(new[] { "near", "far" }, Names(results));

        // The surface of "mid" is at 19 and that of "far" at 29, so a limit of 25 falls between
        // them.
        Assert.Equal(2, Engine.Physics.RaycastAll(ray, results, maxDistance: 25f));
        Assert.Equal(new[] { "near", "mid" }, Names(results));
    }

    /// <summary>
    /// A's surface is at z 9: ending exactly there counts as a hit, as does ending inside at 9.5. A
    /// line to 25 crosses B as well and must still report A, the nearer.
    /// </summary>
    [Theory]
    [InlineData(8.5f, null)]
    [InlineData(9f, "A")]
    [InlineData(9.5f, "A")]
    [InlineData(25f, "A")]
    public void Linecast_stops_at_its_end_point(float endZ, string? expected)
    {
        using var h = new Harness();
        BuildRow();

        var found = Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, endZ), out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
            Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void Linecast_of_zero_length_hits_nothing_even_inside_a_collider()
    {
        using var h = new Harness();
        BuildRow();

        // The point is A's centre, where a ray with a direction would report distance 0; without a
        // length there is no direction to cast along.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 10), new Vector3(0, 0, 10), out _));
    }

    /// <summary>
    /// A sphere counts when the centres are no further apart than both radii together: at z 13 the
    /// gap is 3 = 2 + 1, at 13.01 it is too wide. The switched-off spheres are 5 from A, well
    /// within 6 + 1, so only their state keeps them out. "Scaled" is 3.5 away and is reached by 1 +
    /// 3, but would not be by its unscaled 1 + 1.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, string[]> OverlapCases => new()
    {
        { "around A", new(0, 0, 10), 0.5f, LayerMask.Everything, new[] { "A" } },
        { "touching counts", new(0, 0, 13), 2f, LayerMask.Everything, new[] { "A" } },
        { "just apart", new(0, 0, 13.01f), 2f, LayerMask.Everything, Array.Empty<string>() },
        { "both, in activation order", new(0, 0, 15), 5f, LayerMask.Everything, new[] { "A", "B" } },
        { "masked to B", new(0, 0, 15), 5f, LayerMask.Of(2), new[] { "B" } },
        { "inactive and disabled ignored", new(0, 0, 10), 6f, LayerMask.Of(1), new[] { "A" } },
        { "scaled sphere reached by its world radius", new(10, 0, 6.5f), 1f, LayerMask.Everything, new[] { "Scaled" } },
        { "zero radius inside", new(0, 0, 10.5f), 0f, LayerMask.Everything, new[] { "A" } },
        { "negative radius", new(0, 0, 10), -1f, LayerMask.Everything, Array.Empty<string>() },
        { "NaN centre", new(float.NaN, 0, 10), 1f, LayerMask.Everything, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapSphere_and_CheckSphere_agree_on_what_the_sphere_touches(
        string why, Vector3 center, float radius, int mask, string[] expected)
    {
        using var h = new Harness();
        BuildRow();
        // The null entry must be cleared by the query even when nothing is found; left in, it
        // would make Names throw.
        var results = new List<Collider> { null! };

        var n = Engine.Physics.OverlapSphere(center, radius, results, mask);

        Assert.Equal(expected.Length, n);
        Assert.Equal(expected, Names(results));
        Assert.True(Engine.Physics.CheckSphere(center, radius, mask) == (expected.Length > 0), why);
    }

    [Fact]
    public void Layer_masks_reject_layers_outside_0_to_31()
    {
        // Layer 31 is the sign bit, so its mask is negative. C# takes an int shift count modulo
        // 32, so without the range check layer 32 would silently become layer 0, and -1 would
        // become 31.
        Assert.Equal(1 << 31, LayerMask.Of(31));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(-1));
        Assert.True(LayerMask.Contains(LayerMask.Of(3, 29), 29));
        Assert.False(LayerMask.Contains(LayerMask.Of(3, 29), 4));
    }

    internal static string[] Names(List<RaycastHit> hits)
    {
        var names = new string[hits.Count];
        for (var i = 0; i < hits.Count; i++)
            names[i] = hits[i].GameObject.Name;
        return names;
    }

    internal static string[] Names(List<Collider> colliders)
    {
        var names = new string[colliders.Count];
        for (var i = 0; i < colliders.Count; i++)
            names[i] = colliders[i].Name;
        return names;
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the test instead of slipping
    /// through.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
