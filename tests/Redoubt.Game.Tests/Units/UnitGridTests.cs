using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

/// <summary>
/// The grid's range queries against the plain scan of the live list: the same units in the
/// same order, also for units sitting on the very edge of the range, where the float rounding
/// of the distance decides, and after units crossed cells.
/// </summary>
public class UnitGridTests
{
    private static readonly Unit._TargetGroup[] Groups = [Unit._TargetGroup.All, Unit._TargetGroup.Ground, Unit._TargetGroup.Air];

    private static TestCreep Put(UnitWorld w, List<Unit> live, UnitGrid grid, Vector3 pos, float radius, bool flying = false)
    {
        var c = w.Creep(pos, flying: flying);
        c.unitRadius = radius;
        live.Add(c);
        grid.Added(c);
        return c;
    }

    // Every difference between the grid and the scan, as text, for the assertion's message.
    private static List<string> Differences(UnitGrid grid, List<Unit> live, Vector3 pos, float range, Unit._TargetGroup group)
    {
        var got = new List<Unit>();
        var expected = new List<Unit>();
        grid.Collect(pos, range, group, got);
        UnitRangeQuery.Collect(live, pos, range, group, expected);
        var diffs = new List<string>();
        if (got.Count != expected.Count || !got.SequenceEqual(expected))
            diffs.Add($"at {pos} within {range} ({group}): grid {got.Count} [{string.Join(",", got.ConvertAll(u => live.IndexOf(u)))}], scan {expected.Count} [{string.Join(",", expected.ConvertAll(u => live.IndexOf(u)))}]");
        return diffs;
    }

    [Theory]
    [InlineData(2f, 0f, 7)]
    [InlineData(0.5f, 0f, 8)]
    [InlineData(2f, 3000f, 9)]
    [InlineData(1f, -20000f, 10)]
    public void A_crowd_answers_as_the_scan_does_in_live_order(float cell, float offset, int seed)
    {
        using var w = new UnitWorld();
        var rng = new Random(seed);
        var live = new List<Unit>();
        var origin = new Vector3(offset, 0f, -offset);
        var grid = new UnitGrid(live, origin - new Vector3(30f, 0f, 30f), origin + new Vector3(30f, 0f, 30f), cell);
        for (var i = 0; i < 300; i++)
        {
            // A few beyond the box, where the border cells take them.
            var p = origin + new Vector3((float)(rng.NextDouble() * 80 - 40), (float)rng.NextDouble(), (float)(rng.NextDouble() * 80 - 40));
            var c = Put(w, live, grid, p, (float)(rng.NextDouble() * 1.5), flying: rng.Next(4) == 0);
            if (rng.Next(10) == 0)
                c.hp = 0;
            if (rng.Next(15) == 0)
                c.GameObject.SetActive(false);
        }

        var diffs = new List<string>();
        for (var q = 0; q < 1500; q++)
        {
            // Now and then the crowd moves on, some across cells.
            if (q % 100 == 99)
            {
                foreach (var u in live)
                    u.Transform.Position += new Vector3((float)(rng.NextDouble() * 6 - 3), 0f, (float)(rng.NextDouble() * 6 - 3));
            }

            var pos = origin + new Vector3((float)(rng.NextDouble() * 70 - 35), 0f, (float)(rng.NextDouble() * 70 - 35));
            diffs.AddRange(Differences(grid, live, pos, (float)(rng.NextDouble() * 12), Groups[q % 3]));
        }

        Assert.True(diffs.Count == 0, string.Join("\n", diffs.Take(5)));
    }

    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 4096f)]
    [InlineData(2f, -60000f)]
    public void Units_on_the_edge_of_the_range_are_taken_exactly_when_the_scan_takes_them(float cell, float offset)
    {
        using var w = new UnitWorld();
        var rng = new Random(3);
        var diffs = new List<string>();
        for (var round = 0; round < 40; round++)
        {
            var live = new List<Unit>();
            var pos = new Vector3(offset + (float)(rng.NextDouble() * 10), 0f, offset + (float)(rng.NextDouble() * 10));
            var range = round % 8 == 0 ? 0f : (float)(rng.NextDouble() * 6);
            var grid = new UnitGrid(live, pos - new Vector3(20f, 0f, 20f), pos + new Vector3(20f, 0f, 20f), cell);

            // Units at the range plus their radius, along the axes (where the edge of the range
            // meets a cell border head on) and around, each nudged a few floats either way.
            var radius = round % 5 == 0 ? 0f : (float)(rng.NextDouble() * 0.8);
            for (var k = 0; k < 24; k++)
            {
                var angle = k < 4 ? k * MathF.PI / 2 : (float)(rng.NextDouble() * MathF.Tau);
                var reach = range + radius;
                var p = pos + new Vector3(MathF.Cos(angle) * reach, 0f, MathF.Sin(angle) * reach);
                for (var nudge = -3; nudge <= 3; nudge++)
                {
                    var q = p;
                    for (var n = 0; n < Math.Abs(nudge); n++)
                    {
                        q.X = nudge > 0 ? MathF.BitIncrement(q.X) : MathF.BitDecrement(q.X);
                        q.Z = nudge > 0 ? MathF.BitIncrement(q.Z) : MathF.BitDecrement(q.Z);
                    }

                    Put(w, live, grid, q, radius);
                }
            }

            diffs.AddRange(Differences(grid, live, pos, range, Unit._TargetGroup.All));
        }

        Assert.True(diffs.Count == 0, string.Join("\n", diffs.Take(5)));
    }

    [Fact]
    public void A_unit_that_walked_into_range_is_found_and_one_that_left_is_not()
    {
        using var w = new UnitWorld();
        var live = new List<Unit>();
        var grid = new UnitGrid(live, new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, 20f), 1f);
        var walker = Put(w, live, grid, new Vector3(15f, 0f, 0f), 0.25f);
        var leaver = Put(w, live, grid, new Vector3(0.5f, 0f, 0f), 0.25f);

        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        leaver.Transform.Position = new Vector3(-15f, 0f, 0f);

        var found = new List<Unit>();
        grid.Collect(Vector3.Zero, 2f, Unit._TargetGroup.All, found);
        Assert.Equal([walker], found);
    }
}
