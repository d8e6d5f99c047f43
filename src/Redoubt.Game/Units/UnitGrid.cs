using System.Numerics;
using System.Runtime.InteropServices;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// A uniform grid of square cells over the level's ground plane holding the units of one live
/// list (the creeps, or the towers), so a range query looks only at the cells the circle
/// touches instead of at every unit. A query answers exactly what a scan of the live list
/// answers, in the list's order: units carry the number of their arrival in the list, and
/// the cells' finds are put back into that order.
/// </summary>
public sealed class UnitGrid
{
    /// <summary>When set (tests do), every query is checked against a scan of the live list and a difference is logged as an error.</summary>
    public static bool checkQueries;

    private const float DefaultCellSize = 2f;

    // A sort key is an arrival number shifted up by the bits of the unit's place in the answer.
    private const int PlaceBits = 16;
    private const long PlaceMask = (1L << PlaceBits) - 1;
    private const long MaxPackedOrder = long.MaxValue >> PlaceBits;

    // Scratch for sorting a long answer back into live order, grown as needed and kept.
    private long[] sortKeys = new long[64];
    private Unit[] sortUnits = new Unit[64];

    private readonly List<Unit> live;
    private readonly List<Unit> checkBuffer = new();
    private readonly float cellSize;
    private readonly float inverseCell;
    private float minX;
    private float minZ;
    private int nx;
    private int nz;
    private Unit?[] heads;
    private int[] cellCounts;
    private long arrivals;
    private float maxRadius;
    private int count;

    /// <summary>A grid for the units of <paramref name="liveList"/>, covering the box from <paramref name="min"/> to <paramref name="max"/>; units beyond it go in the border cells.</summary>
    public UnitGrid(List<Unit> liveList, Vector3 min, Vector3 max, float cell = DefaultCellSize)
    {
        live = liveList;
        cellSize = cell > 0f && float.IsFinite(cell) ? cell : DefaultCellSize;
        inverseCell = 1f / cellSize;
        heads = Array.Empty<Unit?>();
        cellCounts = Array.Empty<int>();
        Fit(min, max);
    }

    /// <summary>The live list this grid indexes.</summary>
    public List<Unit> LiveList => live;

    /// <summary>How many times a grid was filled again from its list (for benchmarks and tests).</summary>
    public static long Rebuilds { get; private set; }

    static UnitGrid()
    {
        StaticState.Register(static () => Rebuilds = 0);
    }

    /// <summary>How many units the grid holds; it should be the live list's count.</summary>
    public int Count => count;

    /// <summary>
    /// The grid for <paramref name="liveList"/>: <paramref name="grid"/> when it still matches
    /// the list, else a new one filled from the list in its order (the list was replaced, or
    /// changed behind the grid's back).
    /// </summary>
    public static UnitGrid For(ref UnitGrid? grid, List<Unit> liveList)
    {
        if (grid is not null && grid.live == liveList && grid.count == liveList.Count)
            return grid;
        Rebuilds++;
        grid?.Clear();
        LevelBox(out var min, out var max);
        grid = new UnitGrid(liveList, min, max);
        for (var i = 0; i < liveList.Count; i++)
        {
            if (liveList[i] is { } u)
                grid.Added(u);
            else
                grid.count++;
        }

        return grid;
    }

    /// <summary>The box the level's roads span, with room for what stands beside them.</summary>
    private static void LevelBox(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var path in Redoubt.Game.Paths.Path.individualPathList)
        {
            foreach (var w in path.waypointTList)
            {
                if (w is null || !w.IsAlive)
                    continue;
                var p = w.Transform.Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var margin = new Vector3(16f, 0f, 16f);
        min -= margin;
        max += margin;
    }

    /// <summary>Lays the cells over a new box; units already in keep their place in the order.</summary>
    public void Fit(Vector3 min, Vector3 max)
    {
        var units = new List<Unit>();
        for (var c = 0; c < heads.Length; c++)
        {
            for (var u = heads[c]; u is not null; u = u.gridNext)
                units.Add(u);
        }

        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z) || max.X < min.X || max.Z < min.Z)
        {
            min = new Vector3(-64f, 0f, -64f);
            max = new Vector3(64f, 0f, 64f);
        }

        minX = min.X;
        minZ = min.Z;

        // Bounded, so that a wild box cannot ask for a huge array; beyond it the border cells take the rest.
        nx = Math.Clamp((int)MathF.Ceiling((max.X - min.X) * inverseCell) + 1, 1, 512);
        nz = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) * inverseCell) + 1, 1, 512);
        heads = new Unit?[nx * nz];
        cellCounts = new int[nx * nz];
        foreach (var u in units)
        {
            u.gridCell = -1;
            u.gridNext = u.gridPrev = null;
            Link(u, CellOf(u.GetPos()));
        }
    }

    /// <summary>A unit joined the end of the live list.</summary>
    public void Added(Unit unit)
    {
        if (unit.grid == this)
            Unlink(unit);
        else
            count++;
        unit.grid = this;
        unit.gridOrder = ++arrivals;
        maxRadius = Math.Max(maxRadius, unit.GetRadius());
        Link(unit, CellOf(unit.GetPos()));
    }

    /// <summary>A unit left the live list.</summary>
    public void Removed(Unit unit)
    {
        if (unit.grid != this)
            return;
        Unlink(unit);
        unit.grid = null;
        count--;
    }

    /// <summary>Every unit out; the live list was emptied or replaced.</summary>
    public void Clear()
    {
        for (var c = 0; c < heads.Length; c++)
        {
            var u = heads[c];
            while (u is not null)
            {
                var next = u.gridNext;
                u.grid = null;
                u.gridCell = -1;
                u.gridNext = u.gridPrev = null;
                u = next;
            }

            heads[c] = null;
            cellCounts[c] = 0;
        }

        maxRadius = 0f;
        count = 0;
    }

    /// <summary>The unit moved: it changes cell when it crossed into another.</summary>
    public static void Moved(Unit unit)
    {
        var grid = unit.grid;
        if (grid is null)
            return;
        grid.maxRadius = Math.Max(grid.maxRadius, unit.GetRadius());
        var cell = grid.CellOf(unit.GetPos());
        if (cell == unit.gridCell)
            return;
        grid.Unlink(unit);
        grid.Link(unit, cell);
    }

    /// <summary>
    /// Appends to <paramref name="results"/> the units of the group whose distance from
    /// <paramref name="pos"/> is less than <paramref name="range"/> plus their radius, in
    /// live-list order: the same units, in the same order, as <see cref="UnitRangeQuery.Collect"/>.
    /// </summary>
    public void Collect(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
        var first = results.Count;
        var reach = range + maxRadius;
        if (!(reach >= 0f) || !float.IsFinite(reach) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Z))
        {
            // A range the cells cannot bound (infinite, or not a number) is answered by the scan.
            UnitRangeQuery.Collect(live, pos, range, tgtGroup, results);
            return;
        }

        // The rectangle of cells the circle can touch. A unit the test takes is, along each
        // axis, nearer than the reach in floats too (the distance in floats is never less than
        // one of its legs, and the leg rounds no higher than the reach), so its coordinate lies
        // inside the bounds worked out here; Column and Row only grow with their argument. The
        // pad is a margin on top, for a leg so short that its square underflows.
        var pad = reach + ((reach + MathF.Abs(pos.X) + MathF.Abs(pos.Z)) * 1e-5f) + 1e-6f;
        var x0 = Column(pos.X - pad);
        var x1 = Column(pos.X + pad);
        var z0 = Row(pos.Z - pad);
        var z1 = Row(pos.Z + pad);

        // When the rectangle holds more than half the units, the plain scan is cheaper: it
        // needs no sorting back into order. Below that the cells win, for they touch fewer
        // units, and a crowd's units are what a query waits for.
        var inRect = 0;
        for (var z = z0; z <= z1; z++)
        {
            var row = z * nx;
            for (var x = x0; x <= x1; x++)
                inRect += cellCounts[row + x];
        }

        if (inRect == 0)
        {
            if (checkQueries)
                Check(pos, range, tgtGroup, results, first);
            return;
        }

        if (inRect * 2 > live.Count)
        {
            UnitRangeQuery.Collect(live, pos, range, tgtGroup, results);
            if (checkQueries)
                Check(pos, range, tgtGroup, results, first);
            return;
        }

        for (var z = z0; z <= z1; z++)
        {
            var row = z * nx;
            for (var x = x0; x <= x1; x++)
            {
                for (var u = heads[row + x]; u is not null; u = u.gridNext)
                {
                    if (UnitRangeQuery.Takes(u, pos, range, tgtGroup))
                        results.Add(u);
                }
            }
        }

        // Back into live-list order: insertion sort for a few finds, else a full sort (the
        // arrival numbers are unique, so any sort gives the one order).
        var found = results.Count - first;
        if (found > 16)
        {
            // Sorted by their numbers as plain keys, with no comparer to call. Each key carries
            // its unit's place in the answer in its low bits, so the sort moves numbers only and
            // the units are put back once, in order (moving references costs a write barrier
            // each); numbers too large to share a key with a place ride along the old way.
            if (sortKeys.Length < found)
            {
                sortKeys = new long[found * 2];
                sortUnits = new Unit[found * 2];
            }

            var span = CollectionsMarshal.AsSpan(results).Slice(first, found);
            var keys = sortKeys.AsSpan(0, found);
            var units = sortUnits.AsSpan(0, found);
            var packed = found <= PlaceMask + 1;
            for (var i = 0; i < found; i++)
            {
                var order = span[i].gridOrder;
                keys[i] = order;
                units[i] = span[i];
                packed &= (ulong)order <= MaxPackedOrder;
            }

            if (packed)
            {
                for (var i = 0; i < found; i++)
                    keys[i] = (keys[i] << PlaceBits) | (long)i;
                keys.Sort();
                for (var i = 0; i < found; i++)
                    span[i] = units[(int)(keys[i] & PlaceMask)];
            }
            else
            {
                keys.Sort(units);
                units.CopyTo(span);
            }

            units.Clear();
            found = 0;
        }

        for (var i = first + 1; found > 1 && i < results.Count; i++)
        {
            var u = results[i];
            var j = i - 1;
            while (j >= first && results[j].gridOrder > u.gridOrder)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = u;
        }

        if (checkQueries)
            Check(pos, range, tgtGroup, results, first);
    }

    private void Check(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results, int first)
    {
        var expected = checkBuffer;
        expected.Clear();
        UnitRangeQuery.Collect(live, pos, range, tgtGroup, expected);
        var same = expected.Count == results.Count - first;
        for (var i = 0; same && i < expected.Count; i++)
            same = expected[i] == results[first + i];
        if (!same)
            Log.Error($"Unit grid: a query at {pos} within {range} found {results.Count - first} units where the live list has {expected.Count}.");
        expected.Clear();
    }

    /// <summary>The least coordinate the cell rule puts in column (or row) <paramref name="index"/>, found from the arithmetic guess by stepping a few floats.</summary>
    private float Start(int index, bool column)
    {
        var origin = column ? minX : minZ;
        var x = origin + (index * cellSize);
        for (var i = 0; i < 64 && Index(x, column) >= index; i++)
            x = MathF.BitDecrement(x);
        for (var i = 0; i < 128 && Index(x, column) < index; i++)
            x = MathF.BitIncrement(x);

        // Should the stepping ever fail, the box is left empty and every move takes the full way.
        return Index(x, column) == index && Index(MathF.BitDecrement(x), column) < index ? x : float.NaN;
    }

    private int Index(float v, bool column) => column ? Column(v) : Row(v);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - minX) * inverseCell), 0, nx - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - minZ) * inverseCell), 0, nz - 1);

    private int CellOf(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Z) ? (Row(p.Z) * nx) + Column(p.X) : 0;

    private void Link(Unit u, int cell)
    {
        // The cell's box, exactly the positions the cell rule puts in this cell (open-ended at
        // the grid's border, where the outside is clamped in), so a move inside it changes nothing.
        var col = cell % nx;
        var row = cell / nx;
        u.gridMinX = col == 0 ? float.NegativeInfinity : Start(col, true);
        u.gridMaxX = col == nx - 1 ? float.PositiveInfinity : Start(col + 1, true);
        u.gridMinZ = row == 0 ? float.NegativeInfinity : Start(row, false);
        u.gridMaxZ = row == nz - 1 ? float.PositiveInfinity : Start(row + 1, false);
        u.gridCell = cell;
        cellCounts[cell]++;
        u.gridPrev = null;
        u.gridNext = heads[cell];
        if (u.gridNext is not null)
            u.gridNext.gridPrev = u;
        heads[cell] = u;
    }

    private void Unlink(Unit u)
    {
        if (u.gridCell < 0)
            return;
        if (u.gridPrev is not null)
            u.gridPrev.gridNext = u.gridNext;
        else
            heads[u.gridCell] = u.gridNext;
        if (u.gridNext is not null)
            u.gridNext.gridPrev = u.gridPrev;
        cellCounts[u.gridCell]--;
        u.gridNext = u.gridPrev = null;
        u.gridCell = -1;
    }
}
