/*
 * Measures that physics queries allocate no managed memory once warm, even though a collider moves
 * before each round of them. Spheres and turned boxes fill a grid, RunBatch runs five kinds of
 * query against them, and a first batch warms the buffers before AllocationMeter measures larger
 * ones.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using static Redoubt.Engine.Tests.Physics.PhysicsFixture;

namespace Redoubt.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Queries_allocate_nothing_once_their_buffers_are_warm_even_while_colliders_move()
    {
        using var h = new Harness();
        var movers = new List<SphereCollider>();
        for (var i = 0; i < 200; i++)
        {
            // The integer division makes rows of 20, so the 200 spheres stand in a grid of 20 by
            // 10, spread over layers 0 to 3.
            movers.Add(Sphere("s" + i, new Vector3(i % 20, 0, i / 20), 0.4f, layer: i % 4));
            Box("b" + i, new Vector3(i % 20, 3, i / 20), Vector3.One, layer: 4, yawDegrees: i);
        }

        // There are 400 colliders, so a capacity of 512 means the result lists need not grow while
        // measured.
        var colliders = new List<Collider>(512);
        var hits = new List<RaycastHit>(512);
        var ray = new Ray(new Vector3(-5, 0, 2), Vector3.UnitX);
        var found = 0;

        void RunBatch(int n)
        {
            for (var i = 0; i < n; i++)
            {
                movers[i % movers.Count].Transform.LocalPosition += new Vector3(0, 0, 0.001f);
                found += Engine.Physics.OverlapSphere(new Vector3(i % 20, 0, 5), 3f, colliders, LayerMask.Of(1) | LayerMask.Of(4));
                found += Engine.Physics.CheckSphere(new Vector3(i % 20, 3, 5), 1f) ? 1 : 0;
                found += Engine.Physics.Raycast(ray, out _, 100f, LayerMask.Everything) ? 1 : 0;
                found += Engine.Physics.RaycastAll(ray, hits, 100f, LayerMask.Everything);
                found += Engine.Physics.Linecast(new Vector3(0, 10, 0), new Vector3(0, -10, 0), out _) ? 1 : 0;
            }
        }

        RunBatch(50);
        var meter = AllocationMeter.Measure(() => RunBatch(2000));

        // Had the queries found nothing, a zero allocation count would prove little.
        Assert.True(found > 0);
        Assert.True(meter.Least == 0, meter.ToString());
    }
}
