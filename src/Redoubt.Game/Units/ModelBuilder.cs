using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// Puts a model together out of the engine's shapes, one child object per part, and keeps the
/// list of parts with their poles and levels so the model can move them later. Runs when a unit
/// is made, never per frame.
/// </summary>
public sealed class ModelBuilder
{
    private static Mesh? softDisc;
    private static readonly object discGate = new();

    static ModelBuilder()
    {
        StaticState.Register(static () =>
        {
            lock (discGate)
                softDisc = null;
        });
    }
    private readonly int layer;
    private Transform parent;

    public ModelBuilder(Transform parent, int layer)
    {
        this.parent = parent;
        this.layer = layer;
    }

    public List<ModelPart> Parts { get; } = new();

    /// <summary>The object new parts are put under.</summary>
    public Transform Parent
    {
        get => parent;
        set => parent = value;
    }

    /// <summary>The lowest level new parts show at.</summary>
    public int MinLevel { get; set; }

    /// <summary>The highest level new parts show at.</summary>
    public int MaxLevel { get; set; } = int.MaxValue;

    /// <summary>New parts show from level <paramref name="min"/> to <paramref name="max"/>.</summary>
    public ModelBuilder Levels(int min, int max = int.MaxValue)
    {
        MinLevel = min;
        MaxLevel = max;
        return this;
    }

    /// <summary>An empty object under the current parent, to group parts that move together.</summary>
    public Transform Group(string name, Vector3 position, PartRole role = PartRole.Body)
    {
        var go = new GameObject(parent.GameObject.World, name) { Layer = layer };
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = position;
        Parts.Add(new ModelPart
        {
            T = go.Transform,
            Position = position,
            Scale = Vector3.One,
            Rotation = Quaternion.Identity,
            Role = role,
            MinLevel = MinLevel,
            MaxLevel = MaxLevel,
        });
        return go.Transform;
    }

    /// <summary>Adds one shape; answers its transform.</summary>
    public Transform Add(PrimitiveType shape, Vector3 position, Vector3 scale, Color color, PartRole role = PartRole.Body, Vector3 euler = default, bool lit = true)
    {
        var go = new GameObject(parent.GameObject.World, shape.ToString()) { Layer = layer };
        go.Transform.SetParent(parent, keepWorld: false);
        var rot = euler == default ? Quaternion.Identity : MathUtil.FromEuler(euler);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.Mesh = Mesh.Coarse(shape);
        var transparent = color.A < 0.999f;
        r.Material = new Material(color, transparent) { Lit = lit && !transparent };
        if (role == PartRole.Shadow)
        {
            r.Mesh = SoftDisc;
            r.Material.Transparent = false;
            r.Material.GroundMark = true;
            r.Material.Lit = false;
        }

        Parts.Add(new ModelPart
        {
            T = go.Transform,
            Renderer = r,
            Look = r.Material,
            Position = position,
            Scale = scale,
            Rotation = rot,
            Role = role,
            MinLevel = MinLevel,
            MaxLevel = MaxLevel,
        });
        return go.Transform;
    }

    /// <summary>A soft round shadow of <paramref name="radius"/> on the ground under the unit.</summary>
    public void Shadow(float radius, float darkness = 0.45f)
    {
        var keep = (MinLevel, MaxLevel);
        Levels(0);
        Add(PrimitiveType.Plane, new Vector3(0, 0.03f, 0), new Vector3(radius * 2f, 1f, radius * 2f), new Color(0.05f, 0.07f, 0.05f, darkness), PartRole.Shadow);
        (MinLevel, MaxLevel) = keep;
    }

    /// <summary>A flat disc of unit diameter whose alpha fades from the centre to nothing at the rim; seen from both sides.</summary>
    public static Mesh SoftDisc
    {
        get
        {
            if (softDisc is not null)
                return softDisc;
            lock (discGate)
                return softDisc ??= MakeSoftDisc(24);
        }
    }

    private static Mesh MakeSoftDisc(int segments)
    {
        // A centre, an inner ring at 55 % that is still fairly dark, and a clear rim.
        var n = 1 + (segments * 2);
        var v = new Vector3[n];
        var c = new Color[n];
        v[0] = Vector3.Zero;
        c[0] = Color.White;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v[1 + i] = dir * 0.28f;
            c[1 + i] = Color.White.WithAlpha(0.8f);
            v[1 + segments + i] = dir * 0.5f;
            c[1 + segments + i] = Color.White.WithAlpha(0f);
        }

        var idx = new List<int>(segments * 18);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            int a0 = 1 + i, a1 = 1 + j, b0 = 1 + segments + i, b1 = 1 + segments + j;
            Both(idx, 0, a0, a1);
            Both(idx, a0, b0, b1);
            Both(idx, a0, b1, a1);
        }

        var normals = new Vector3[n];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { Name = "SoftDisc", Vertices = v, Normals = normals, Colors = c, UVs = new Vector2[n], Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private static void Both(List<int> idx, int a, int b, int c)
    {
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
        idx.Add(a);
        idx.Add(c);
        idx.Add(b);
    }
}
