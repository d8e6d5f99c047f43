using System.Numerics;
using System.Runtime.CompilerServices;

namespace Redoubt.Engine;

/// <summary>
/// Physics queries over the world's active colliders: ray, line and sphere overlap, each
/// against a layer mask. There is no simulation; shapes are only hit-tested.
/// </summary>
/// <remarks>
/// Active colliders sit in flat arrays in the order they became active, with their world
/// shapes cached. Before a query the cache is brought up to date: when no transform and no
/// collider changed since the last query this costs nothing; otherwise only colliders whose
/// own transform chain changed are recomputed. Queries allocate nothing.
/// </remarks>
public sealed class PhysicsWorld
{
    private Collider[] colliders = new Collider[64];
    private ColliderShape[] shapes = new ColliderShape[64];
    private int count;
    private long syncedAt = -1;
    private bool dirty;

    public PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Colliders that queries can hit now.</summary>
    public int ColliderCount => count;

    internal void Register(Collider c)
    {
        if (Holds(c))
            return;
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref shapes, count * 2);
        }

        c.Registry = this;
        c.RegistryIndex = count;
        c.Owner = c.GameObject;
        c.ShapeDirty = true;
        colliders[count] = c;
        count++;
        dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!Holds(c))
            return;
        var index = c.RegistryIndex;

        // Shift rather than swap so results keep the order in which colliders became active.
        var tail = count - index - 1;
        if (tail > 0)
        {
            Array.Copy(colliders, index + 1, colliders, index, tail);
            Array.Copy(shapes, index + 1, shapes, index, tail);
            for (var i = index; i < count - 1; i++)
                colliders[i].RegistryIndex = i;
        }

        count--;
        colliders[count] = null!;
        c.Registry = null;
        c.RegistryIndex = -1;
    }

    internal void MarkDirty() => dirty = true;

    // The collider's own record of its slot is checked against the array, so a component copied
    // field by field from a live one (slot and all) can neither be skipped nor evict the original.
    private bool Holds(Collider c) =>
        c.Registry == this && (uint)c.RegistryIndex < (uint)count && colliders[c.RegistryIndex] == c;

    /// <summary>Brings the cached world shapes up to date with the transforms.</summary>
    private void Sync()
    {
        var now = Transform.ChangeCounter;
        if (now == syncedAt && !dirty)
            return;
        for (var i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (c.ShapeDirty || ChainChangedSince(c.Transform, syncedAt))
            {
                c.ComputeShape(ref shapes[i]);
                c.ShapeDirty = false;
            }
        }

        syncedAt = now;
        dirty = false;
    }

    private static bool ChainChangedSince(Transform t, long stamp)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.ChangeStamp > stamp)
                return true;
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Passes(int i, int layerMask) => (layerMask & (1 << colliders[i].Owner!.Layer)) != 0;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; a ray that starts inside a shape hits it at distance 0.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        if (!UsableRay(ray, maxDistance) || layerMask == 0)
            return false;
        Sync();
        var best = -1;
        var bestT = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            if (Misses(in shapes[i], ray) || !Passes(i, layerMask))
                continue;
            if (IntersectRay(in shapes[i], ray, out var t, out var normal) && t <= maxDistance && t < bestT)
            {
                best = i;
                bestT = t;
                bestNormal = normal;
            }
        }

        if (best < 0)
            return false;
        hit = new RaycastHit(ray.GetPoint(bestT), bestNormal, bestT, colliders[best]);
        return true;
    }

    /// <summary>
    /// Every collider along the ray within <paramref name="maxDistance"/>, nearest first, written
    /// into <paramref name="results"/> (cleared first). Returns how many.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!UsableRay(ray, maxDistance) || layerMask == 0)
            return 0;
        Sync();
        for (var i = 0; i < count; i++)
        {
            if (Misses(in shapes[i], ray) || !Passes(i, layerMask))
                continue;
            if (!IntersectRay(in shapes[i], ray, out var t, out var normal) || t > maxDistance)
                continue;

            // Insertion keeps the list sorted without a comparer; hit lists are short.
            var at = results.Count;
            while (at > 0 && results[at - 1].Distance > t)
                at--;
            results.Insert(at, new RaycastHit(ray.GetPoint(t), normal, t, colliders[i]));
        }

        return results.Count;
    }

    /// <summary>The first collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = LayerMask.Everything)
    {
        var d = to - from;
        return Raycast(new Ray(from, d), out hit, d.Length(), layerMask);
    }

    /// <summary>
    /// Every collider that touches or lies inside the sphere, written into
    /// <paramref name="results"/> (cleared first) in the order they became active. Returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!UsableSphere(center, radius) || layerMask == 0)
            return 0;
        Sync();
        for (var i = 0; i < count; i++)
        {
            if (OverlapsSphere(in shapes[i], center, radius) && Passes(i, layerMask))
                results.Add(colliders[i]);
        }

        return results.Count;
    }

    /// <summary>Whether any collider touches or lies inside the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        if (!UsableSphere(center, radius) || layerMask == 0)
            return false;
        Sync();
        for (var i = 0; i < count; i++)
        {
            if (OverlapsSphere(in shapes[i], center, radius) && Passes(i, layerMask))
                return true;
        }

        return false;
    }

    private static bool UsableRay(Ray ray, float maxDistance) =>
        ray.Direction != Vector3.Zero && maxDistance >= 0f && IsFinite(ray.Origin);

    private static bool UsableSphere(Vector3 center, float radius) => radius >= 0f && float.IsFinite(radius) && IsFinite(center);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OverlapsSphere(in ColliderShape s, Vector3 center, float radius)
    {
        var d = center - s.Center;
        var reach = radius + s.BoundRadius;
        var distSq = d.LengthSquared();

        // Written so that a broken (NaN) shape never counts as touching.
        if (!(distSq <= reach * reach))
            return false;
        if (!s.IsBox)
            return true;

        // Distance from the centre to the nearest point of the box, in the box's own frame.
        var excess = Excess(Vector3.Dot(d, s.AxisX), s.Half.X)
            + Excess(Vector3.Dot(d, s.AxisY), s.Half.Y)
            + Excess(Vector3.Dot(d, s.AxisZ), s.Half.Z);
        return excess <= radius * radius;
    }

    private static float Excess(float along, float half)
    {
        var e = MathF.Abs(along) - half;
        return e > 0f ? e * e : 0f;
    }

    /// <summary>
    /// Cheap rejection against the bounding sphere: the ray starts outside it and points away
    /// or passes it by. Checked before anything that leaves the flat shape array.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Misses(in ColliderShape s, in Ray ray)
    {
        var m = ray.Origin - s.Center;
        var c = m.LengthSquared() - (s.BoundRadius * s.BoundRadius);
        if (c <= 0f)
            return false;
        var b = Vector3.Dot(m, ray.Direction);

        // Negated so that a broken (NaN) shape counts as missed.
        return !(b <= 0f && (b * b) >= c);
    }

    private static bool IntersectRay(in ColliderShape s, in Ray ray, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var m = ray.Origin - s.Center;
        var r = s.BoundRadius;
        var c = m.LengthSquared() - (r * r);
        var b = Vector3.Dot(m, ray.Direction);

        // Outside the (bounding) sphere and pointing away from it, or passing it by.
        if (c > 0f && (b > 0f || (b * b) - c < 0f))
            return false;
        if (!s.IsBox)
        {
            if (c <= 0f)
            {
                normal = -ray.Direction;
                return true;
            }

            t = -b - MathF.Sqrt((b * b) - c);
            if (t < 0f)
                t = 0f;
            normal = r > 0f ? (ray.GetPoint(t) - s.Center) / r : -ray.Direction;
            return true;
        }

        return IntersectBox(in s, m, ray.Direction, out t, out normal);
    }

    /// <summary>Slab test in the box's frame; <paramref name="m"/> is the ray origin relative to the box centre.</summary>
    private static bool IntersectBox(in ColliderShape s, Vector3 m, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = Vector3.Zero;
        if (!Slab(s.AxisX, s.Half.X, m, dir, ref tMin, ref tMax, ref enterAxis)
            || !Slab(s.AxisY, s.Half.Y, m, dir, ref tMin, ref tMax, ref enterAxis)
            || !Slab(s.AxisZ, s.Half.Z, m, dir, ref tMin, ref tMax, ref enterAxis))
            return false;
        if (tMax < 0f)
            return false;
        if (tMin <= 0f)
        {
            // The ray starts inside (or on) the box.
            normal = -dir;
            return true;
        }

        t = tMin;
        normal = enterAxis;
        return true;
    }

    private static bool Slab(Vector3 axis, float half, Vector3 m, Vector3 dir, ref float tMin, ref float tMax, ref Vector3 enterAxis)
    {
        var e = Vector3.Dot(axis, m);
        var f = Vector3.Dot(axis, dir);
        if (MathF.Abs(f) < 1e-9f)
            return MathF.Abs(e) <= half;
        var t1 = (-half - e) / f;
        var t2 = (half - e) / f;

        // Entering through the face that looks back at the ray.
        var faceNormal = f > 0f ? -axis : axis;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > tMin)
        {
            tMin = t1;
            enterAxis = faceNormal;
        }

        if (t2 < tMax)
            tMax = t2;
        return tMin <= tMax;
    }
}
