using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, optional vertex colours and
/// indices (three per triangle, counter-clockwise when seen from the front, so the right-hand
/// cross product of the edges points into the surface). Change the arrays, then call
/// <see cref="MarkChanged"/> so the backend uploads them again. Copies of an object share its
/// mesh; give a copy its own when it must differ.
/// </summary>
[ShareOnCopy]
public sealed class Mesh
{
    /// <summary>The backend keeps 16-bit indices, so a mesh may have at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private static readonly Mesh?[] primitives = new Mesh?[6];
    private static readonly Mesh?[] coarse = new Mesh?[6];

    // The shared shapes are made again after a reset, so no test sees another's meshes.
    static Mesh()
    {
        StaticState.Register(static () =>
        {
            lock (primitiveGate)
            {
                Array.Clear(primitives);
                Array.Clear(coarse);
            }
        });
    }
    private static readonly object primitiveGate = new();

    /// <summary>Name of the mesh, for the log.</summary>
    public string Name = "Mesh";

    /// <summary>Corner positions.</summary>
    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Surface direction at each corner.</summary>
    public Vector3[] Normals = Array.Empty<Vector3>();

    /// <summary>Texture coordinates of each corner.</summary>
    public Vector2[] UVs = Array.Empty<Vector2>();

    /// <summary>One colour per vertex, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors = Array.Empty<Color>();

    /// <summary>Corners of each triangle, three per triangle.</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>Set for the shared built-in shapes, which must not be edited.</summary>
    public bool IsPrimitive { get; private set; }

    /// <summary>Rises on each change, so a cached upload knows it is stale.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>The shared mesh of a built-in shape, made on first use.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)primitives.Length)
            i = 0;
        var m = primitives[i];
        if (m is not null)
            return m;
        lock (primitiveGate)
        {
            m = primitives[i];
            if (m is null)
            {
                m = MeshBuilder.Build((PrimitiveType)i);
                m.IsPrimitive = true;
                primitives[i] = m;
            }
        }

        return m;
    }

    /// <summary>
    /// The shared coarse version of a built-in shape (ten steps around, six from pole to pole):
    /// for the many small parts of unit models, which read as well faceted and cost a fifth.
    /// </summary>
    public static Mesh Coarse(PrimitiveType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)coarse.Length)
            i = 0;
        var m = coarse[i];
        if (m is not null)
            return m;
        if (type is PrimitiveType.Cube or PrimitiveType.Plane)
            return coarse[i] = Primitive(type);
        lock (primitiveGate)
        {
            m = coarse[i];
            if (m is null)
            {
                m = MeshBuilder.Build((PrimitiveType)i, 10, 6);
                m.Name = "Coarse" + m.Name;
                m.IsPrimitive = true;
                coarse[i] = m;
            }
        }

        return m;
    }

    /// <summary>
    /// Checks that the arrays fit together (matching lengths, indices in range, a whole number of
    /// triangles, not too many vertices); on failure says why.
    /// </summary>
    public bool Validate(out string? problem)
    {
        problem = null;
        var n = Vertices.Length;
        if (n > MaxVertices)
            problem = $"{n} vertices, more than the {MaxVertices} a mesh may have";
        else if (Normals.Length != 0 && Normals.Length != n)
            problem = $"{Normals.Length} normals for {n} vertices";
        else if (UVs.Length != 0 && UVs.Length != n)
            problem = $"{UVs.Length} texture coordinates for {n} vertices";
        else if (Colors.Length != 0 && Colors.Length != n)
            problem = $"{Colors.Length} colours for {n} vertices";
        else if (Indices.Length % 3 != 0)
            problem = $"{Indices.Length} indices, not a whole number of triangles";
        else
        {
            for (var i = 0; i < Indices.Length; i++)
            {
                if ((uint)Indices[i] >= (uint)n)
                {
                    problem = $"index {Indices[i]} at {i} is outside the {n} vertices";
                    break;
                }
            }
        }

        return problem is null;
    }

    /// <summary>Smooth normals from the triangles, for generated meshes that have none.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
                continue;

            // Front faces wind so that the right-hand cross product points inwards: flip it.
            var n = -Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        Normals = normals;
        MarkChanged();
    }

    public override string ToString() => Name;
}
