using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Abilities;

/// <summary>
/// The target marker shown while an ability is armed: a ring on the ground at the edge of the
/// ability's area with a faint fill inside, tinted by whether the point under the pointer is
/// one the ability can take. The ability manager moves it; this only draws.
/// </summary>
public class AbilityMarker : Component
{
    /// <summary>Radius drawn for an ability whose effect has no area (it reaches one point).</summary>
    public float minRadius = 0.6f;

    /// <summary>Height above the ground, so the ring lies on the terrain rather than in it.</summary>
    public float lift = 0.06f;

    /// <summary>Segments of the ring.</summary>
    public int segments = 64;

    /// <summary>Colour of the marker where the ability can be used.</summary>
    public Color validColor = new(1f, 0.78f, 0.25f, 0.95f);

    /// <summary>Colour of the marker where the ability cannot be used.</summary>
    public Color invalidColor = new(0.9f, 0.25f, 0.2f, 0.8f);

    /// <summary>Alpha of the fill relative to the ring's.</summary>
    public float fillAlpha = 0.22f;

    /// <summary>The line that draws the ring.</summary>
    public LineRenderer? ring;

    /// <summary>The disc that fills the ring.</summary>
    public MeshRenderer? fill;

    private float radius = -1f;
    private bool valid = true;
    private bool tinted;

    protected override void OnCreate()
    {
        ring ??= GetComponent<LineRenderer>();
        if (ring is not null)
        {
            ring.UseWorldSpace = false;
            ring.Alignment = LineAlignment.Flat;
        }

        SetRadius(minRadius);
        SetValid(true);
    }

    public float Radius => radius;

    public bool IsValidLook => valid;

    /// <summary>Sizes the ring to an area of <paramref name="r"/> units (at least <see cref="minRadius"/>).</summary>
    public void SetRadius(float r)
    {
        r = MathF.Max(r, minRadius);
        if (r == radius)
            return;
        radius = r;
        if (ring is not null)
        {
            var width = MathF.Min(0.18f, r * 0.12f);
            ring.Width = width;
            var d = r - (width / 2f);
            var points = ring.Points;
            points.Clear();
            var n = Math.Max(8, segments);
            for (var i = 0; i <= n; i++)
            {
                var a = i * MathF.Tau / n;
                points.Add(new Vector3(MathF.Sin(a) * d, lift, MathF.Cos(a) * d));
            }
        }

        if (fill is not null)
            fill.Transform.LocalScale = new Vector3(2f * r, 0.01f, 2f * r);
    }

    /// <summary>Tints the marker for a point the ability can (true) or cannot take.</summary>
    public void SetValid(bool isValid)
    {
        if (tinted && isValid == valid)
            return;
        tinted = true;
        valid = isValid;
        var c = isValid ? validColor : invalidColor;
        if (ring is not null)
            ring.Color = c;
        if (fill is not null)
            fill.OwnMaterial().Color = c.WithAlpha(c.A * fillAlpha);
    }

    /// <summary>A plain marker made in code, for a manager whose designer set none.</summary>
    public static GameObject CreateDefault(World world)
    {
        var obj = new GameObject(world, "AbilityTargetMarker");
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Alignment = LineAlignment.Flat;

        var disc = new GameObject(world, "Fill");
        disc.Transform.SetParent(obj.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var mr = disc.AddComponent<MeshRenderer>();
        mr.Primitive = PrimitiveType.Cylinder;
        mr.Material = new Material(new Color(1f, 0.78f, 0.25f, 0.2f), transparent: true) { Lit = false };

        var marker = obj.AddComponent<AbilityMarker>();
        marker.ring = line;
        marker.fill = mr;
        // Its creation ran before the fill was attached: size and tint again with it.
        marker.radius = -1f;
        marker.tinted = false;
        marker.SetRadius(marker.minRadius);
        marker.SetValid(true);
        return obj;
    }
}
