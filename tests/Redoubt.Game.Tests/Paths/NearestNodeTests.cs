using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;

namespace Redoubt.Game.Tests.Paths;

/// <summary>The cell lookup for the nearest node against the plain scan of every node.</summary>
public sealed class NearestNodeTests
{
    [Fact]
    public void Random_grids_and_points_get_the_same_node_as_the_scan_of_every_node()
    {
        using var h = new Harness();
        var rng = new Random(20261224);
        var checkedPoints = 0;
        var ties = 0;
        for (var trial = 0; trial < 400; trial++)
        {
            var nx = rng.Next(1, 30);
            var nz = rng.Next(1, 30);
            var spacing = 0.5f + ((float)rng.NextDouble() * 2f);

            // Some grids lie square (where points between nodes tie exactly), others turned and tilted.
            var square = rng.Next(2) == 0;
            var turn = square ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.3f, (float)rng.NextDouble() * 0.3f, 0f);
            var origin = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 40f - 20f);
            var g = new NodeTD[nx * nz];
            for (var r = 0; r < nz; r++)
            {
                for (var c = 0; c < nx; c++)
                {
                    var local = new Vector3(c * spacing, 0f, r * spacing);
                    g[(r * nx) + c] = new NodeTD((r * nx) + c, origin + Vector3.Transform(local, turn))
                    {
                        walkable = rng.NextDouble() > 0.3,
                    };
                }
            }

            for (var q = 0; q < 40; q++)
            {
                Vector3 p;
                if (square && rng.Next(3) == 0)
                {
                    // Half way between nodes along a row, a column or both: exact ties, some of
                    // them past the outer nodes, where nodes along the edge tie too.
                    p = origin + new Vector3(rng.Next(-6, (nx * 2) + 6) * spacing / 2f, rng.Next(0, 2), rng.Next(-6, (nz * 2) + 6) * spacing / 2f);
                }
                else if (rng.Next(5) == 0)
                {
                    // Well off the grid: by the grid, or several grids away.
                    var span = Math.Max(nx, nz) * spacing;
                    var far = rng.Next(2) == 0 ? 0.5f : 6f;
                    p = origin + new Vector3(((float)rng.NextDouble() * (1 + (2 * far)) - far) * span, (float)rng.NextDouble() * 4f - 2f, ((float)rng.NextDouble() * (1 + (2 * far)) - far) * span);
                }
                else
                {
                    var span = Math.Max(nx, nz) * spacing;
                    p = origin + new Vector3(((float)rng.NextDouble() * 1.4f - 0.2f) * span, (float)rng.NextDouble() * 2f - 1f, ((float)rng.NextDouble() * 1.4f - 0.2f) * span);
                }

                for (var mode = 0; mode <= 2; mode++)
                {
                    var expected = NodeBuckets.Scan(p, g, mode);
                    var actual = AStar.GetNearestNode(p, g, mode);
                    Assert.True(ReferenceEquals(expected, actual), $"trial {trial}: {nx}x{nz} spacing {spacing}, point {p}, mode {mode}: expected {expected}, got {actual}");
                    checkedPoints++;
                    if (expected is not null && g.Count(n => Vector3.DistanceSquared(p, n.pos) == Vector3.DistanceSquared(p, expected.pos) && (mode != 1 || n.walkable) && (mode != 2 || !n.walkable)) > 1)
                        ties++;
                }
            }
        }

        Assert.True(ties > 200, $"only {ties} ties among {checkedPoints} lookups");
    }
}
