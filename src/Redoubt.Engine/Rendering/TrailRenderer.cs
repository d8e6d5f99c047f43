using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A fading band left behind a moving object. Points are kept in a fixed ring, so a trail
/// costs no allocation however long it runs; game time ages them, so pausing freezes the trail.
/// </summary>
[LooksOnly]
public sealed class TrailRenderer : Component, IRenderListItem
{
    public const int Capacity = 64;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Lifetime = 0.5f;

    /// <summary>Width of the trail at its head.</summary>
    public float StartWidth = 0.15f;

    /// <summary>Width of the trail at its tail.</summary>
    public float EndWidth;

    /// <summary>Colour of the trail at its head.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour of the trail at its tail.</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>A new point is laid down only after the object moved this far.</summary>
    public float MinVertexDistance = 0.1f;

    /// <summary>Whether the trail grows as the object moves.</summary>
    public bool Emitting = true;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly double[] stamps = new double[Capacity];
    private int head;
    private int count;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>Points in the trail, oldest first.</summary>
    public int PointCount => count;

    /// <summary>Point <paramref name="index"/> (0 = oldest) and its age as a fraction of <see cref="Lifetime"/>.</summary>
    public Vector3 GetPoint(int index, out float age01)
    {
        var slot = (head - count + index + Capacity) % Capacity;
        var life = Lifetime > 1e-4f ? Lifetime : 1e-4f;
        age01 = MathUtil.Clamp01((float)((World.Time.GameSeconds - stamps[slot]) / life));
        return points[slot];
    }

    /// <summary>Forgets every point (a pooled projectile calls it before it flies again).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Trails.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).Trails.Remove(this);
        Clear();
    }

    protected internal override void OnLateFrame()
    {
        var now = World.Time.GameSeconds;

        // Drop points that have lived out their time, oldest first.
        while (count > 0)
        {
            var oldest = (head - count + Capacity) % Capacity;
            if (now - stamps[oldest] <= Lifetime)
                break;
            count--;
        }

        if (!Emitting)
            return;
        var pos = Transform.Position;
        if (count > 0)
        {
            var last = (head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(points[last], pos) < MinVertexDistance * MinVertexDistance)
            {
                // Keep the newest point glued to the object so the trail does not lag behind it.
                if (count > 1)
                {
                    points[last] = pos;
                    stamps[last] = now;
                }

                return;
            }
        }

        points[head] = pos;
        stamps[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity)
            count++;
    }
}
