/*
 * Checks rays and spheres against boxes that are turned, scaled or offset. Most tests use a cube
 * with sides of 2 at the origin, once square and once turned by 45° about y, with places chosen so
 * that the two shapes give different answers. Each test builds its box through PhysicsFixture in a
 * new Harness and queries it through the static physics calls, comparing with distances worked out
 * by hand.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using static Redoubt.Engine.Tests.Physics.PhysicsFixture;
using static Redoubt.Engine.Tests.Physics.QueryTests;

namespace Redoubt.Engine.Tests.Physics;

public class BoxTests
{
    /// <summary>
    /// About 1.414, the distance from the cube's centre to its vertical edges, and so how far the
    /// turned cube reaches along x and z.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    // A 2×2×2 cube at the origin. Turned 45° about y it becomes a diamond in the xz plane
    // reaching √2 along x and z, which tells a turned box from an axis-aligned one.
    public static TheoryData<string, float, Vector3, Vector3, float?> RayCases => new()
    {
        { "square face", 0f, new(0, 0, -10), Vector3.UnitZ, 9f },
        { "square, beside", 0f, new(1.2f, 0, -10), Vector3.UnitZ, null },
        { "turned, corner first", 45f, new(0, 0, -10), Vector3.UnitZ, 10f - Root2 },
        { "turned, reaches wider", 45f, new(1.2f, 0, -10), Vector3.UnitZ, 10f - (Root2 - 1.2f) },
        { "turned, from above", 45f, new(0.5f, 10, 0.5f), -Vector3.UnitY, 9f },
        { "turned, starts inside", 45f, new(0, 0, 1.3f), Vector3.UnitZ, 0f },
        { "turned, pointing away", 45f, new(0, 0, -10), -Vector3.UnitZ, null },
    };

    /// <summary>
    /// At x 1.2 the turned cube's surface lies at z −(1.414 − 1.2) = −0.214, so a ray from z −10
    /// travels 9.786. The square cube ends at x 1 and is missed by the same ray.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_against_a_box_follows_its_rotation(string why, float yaw, Vector3 origin, Vector3 direction, float? distance)
    {
        using var h = new Harness();
        Box("cube", Vector3.Zero, new Vector3(2, 2, 2), layer: 0, yawDegrees: yaw);

        var found = Engine.Physics.Raycast(new Ray(origin, direction), out var hit);

        // A null distance stands for an expected miss, and the case's text is shown when hit and
        // miss are confused.
        Assert.True(found == distance.HasValue, why);
        if (distance is { } d)
            Assert.Equal(d, hit.Distance, 3);
    }

    [Fact]
    public void A_turned_box_reports_the_normal_of_the_face_it_was_hit_on()
    {
        using var h = new Harness();
        Box("cube", Vector3.Zero, new Vector3(2, 2, 2), layer: 0, yawDegrees: 45f);

        // The ray runs beside the front corner at x 0, so it meets one face clearly and the normal
        // is not in doubt.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(1.2f, 0, -10), Vector3.UnitZ), out var hit));

        // The face between the +x and −z corners.
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
        AssertNear(new Vector3(1.2f, 0, -(Root2 - 1.2f)), hit.Point);
    }

    [Fact]
    public void A_box_takes_its_size_from_the_world_scale_and_its_centre_offset_scaled()
    {
        using var h = new Harness();
        var box = Box("wall", new Vector3(0, 0, 0), new Vector3(1, 1, 1), layer: 0);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Center = new Vector3(0.5f, 0, 0);

        // Centre at x 2 (0.5 × 4), half width 2: the box spans x 0 to 4.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), out var hit));
        // The ray starts at x 10 and meets the face at x 4, hence 6.
        Assert.Equal(6f, hit.Distance, 4);
        AssertNear(Vector3.UnitX, hit.Normal);
        Assert.Equal(new Vector3(4, 1, 1), box.WorldSize);
    }

    /// <summary>
    /// At z −1.6 the square cube is 0.6 away and out of reach of radius 0.25, but the turned one's
    /// corner is 0.186 away. The point (1, −1) is the square's own corner, while the turned face is
    /// 0.414 from it, beyond 0.1. In the last case the centre lies inside, so even a tiny radius
    /// overlaps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1.6f, 0.25f, false)]
    [InlineData(45f, 0f, -1.6f, 0.25f, true)]
    [InlineData(0f, 1f, -1f, 0.1f, true)]
    [InlineData(45f, 1f, -1f, 0.1f, false)]
    [InlineData(45f, 0f, 0f, 0.01f, true)]
    public void OverlapSphere_against_a_box_measures_to_its_nearest_point(float yaw, float x, float z, float radius, bool overlaps)
    {
        using var h = new Harness();
        Box("cube", Vector3.Zero, new Vector3(2, 2, 2), layer: 0, yawDegrees: yaw);
        var results = new List<Collider>();

        Assert.Equal(overlaps ? 1 : 0, Engine.Physics.OverlapSphere(new Vector3(x, 0, z), radius, results));
        // CheckSphere must agree with the count from OverlapSphere for the same sphere.
        Assert.Equal(overlaps, Engine.Physics.CheckSphere(new Vector3(x, 0, z), radius));
    }
}
