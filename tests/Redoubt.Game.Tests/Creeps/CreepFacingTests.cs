/*
 * Compares rotations as raw float bits, with no tolerance, to back up the reuse of a creep's
 * facing. The first test checks the premise on the maths alone: vectors with the same unit
 * direction must yield the same rotation. The others walk real creeps through a level and compare
 * each one's rotation with a fresh calculation, including after outside code has turned the creep.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;

namespace Redoubt.Game.Tests.Creeps;

/// <summary>
/// A creep's facing is reused from frame to frame while it heads the same way: the rotation it
/// is left with must be, bit for bit, the one working it out afresh would give.
/// </summary>
public class CreepFacingTests
{
    /// <summary>
    /// Ordinary float comparison calls 0 and -0 equal; their bit patterns differ, so comparing
    /// integers catches that too.
    /// </summary>
    private static int[] Bits(Quaternion q) =>
        [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    private static int[] Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    // What the frame would set the creep to if it worked the facing out again.
    private static Quaternion Fresh(UnitCreep c) =>
        Quaternion.Normalize(MathUtil.LookRotation(c.GetTargetPos() - c.GetPos(), Vector3.UnitY));

    [Fact]
    public void Two_ways_of_the_same_unit_direction_give_the_same_facing()
    {
        var rng = new Random(5);
        var pairs = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Lengths are spread over powers of ten from 0.001 to 1000, and the i % 3 factor makes
            // every third vector flat. The fixed seed repeats the same samples on each run.
            var d = new Vector3((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() - 0.5) * (i % 3), (float)(rng.NextDouble() * 2 - 1)) * (float)Math.Pow(10, rng.Next(-3, 4));
            if (i % 4 == 0)
                d.Z = i % 8 == 0 ? 0f : -0f; // along the x axis, as a straight road runs
            var other = d * (float)(0.2 + rng.NextDouble() * 5);
            // Scaling can round the unit vector differently in its last bits. Such a pair is not
            // the same direction bit for bit, so it is left out.
            if (!Bits(Vector3.Normalize(d)).SequenceEqual(Bits(Vector3.Normalize(other))))
                continue;
            pairs++;
            Assert.Equal(Bits(MathUtil.LookRotation(d, Vector3.UnitY)), Bits(MathUtil.LookRotation(other, Vector3.UnitY)));
        }

        // Guards against a loop that skipped nearly everything and so proved nothing.
        Assert.True(pairs > 200, $"{pairs} pairs of the same unit direction");
    }

    [Fact]
    public void A_walking_creep_faces_exactly_its_way_on_straight_and_slanted_stretches()
    {
        using var w = new CreepWorld();
        // The stretches run along x, slanted by (3, 4), along z, then slanted back by (-7, 3), so
        // the facing must change at each corner.
        var main = Path("Main", Point("A", 0, 0), Point("B", 6, 0), Point("C", 9, 4), Point("D", 9, 9), Point("E", 2, 12));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);

        var checkedFrames = 0;
        for (var f = 0; f < 600 && !creep.IsGone(); f++)
        {
            w.H.RunFrame();
            // Closer than 0.0001 units to its target the creep has no usable direction to compare
            // with.
            if (creep.IsGone() || (creep.GetTargetPos() - creep.GetPos()).LengthSquared() < 1e-8f)
                continue;
            Assert.Equal(Bits(Fresh(creep)), Bits(creep.Transform.LocalRotation));
            checkedFrames++;
        }

        Assert.True(checkedFrames > 100, $"{checkedFrames} frames checked");
    }

    [Fact]
    public void A_snapping_creep_turned_by_something_else_faces_its_way_again_the_next_frame()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 30, 0));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);
        w.H.RunFrames(5);
        var facing = Bits(creep.Transform.LocalRotation);

        // The route is one straight line, so the direction does not change here; only this outside
        // turn of one radian does, and a facing skipped as unchanged would leave it in place.
        creep.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        w.H.RunFrame();

        Assert.Equal(facing, Bits(creep.Transform.LocalRotation));
        Assert.Equal(Bits(Fresh(creep)), Bits(creep.Transform.LocalRotation));
    }
}
