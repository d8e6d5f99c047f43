using System.Numerics;

namespace Redoubt.Engine;

/// <summary>One mesh to merge: its shape, where it goes, and the colour its vertices take.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, Color Color);

/// <summary>
/// Merges many small static meshes into one, so scenery of many parts is a single draw. Each
/// part's vertices are moved into place and carry the part's colour, so parts of different
/// colours still merge (draw the result with a white material).
/// </summary>
public static class MeshCombiner
{
    /// <summary>The merged mesh, or null (with <paramref name="problem"/>) when the parts would pass <see cref="Mesh.MaxVertices"/>.</summary>
    public static Mesh? Combine(IReadOnlyList<CombineInstance> parts, out string? problem, string name = "Combined")
    {
        problem = null;
        var vertices = 0;
        var indices = 0;
        foreach (var p in parts)
        {
            vertices += p.Mesh.Vertices.Length;
            indices += p.Mesh.Indices.Length;
        }

        if (vertices > Mesh.MaxVertices)
        {
            problem = $"{vertices} vertices together, more than the {Mesh.MaxVertices} one mesh may have";
            return null;
        }

        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[vertices],
            Normals = new Vector3[vertices],
            UVs = new Vector2[vertices],
            Colors = new Color[vertices],
            Indices = new int[indices],
        };
        var v = 0;
        var k = 0;
        foreach (var p in parts)
        {
            var src = p.Mesh;
            Matrix4x4.Invert(p.Transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var n = src.Vertices.Length;
            for (var i = 0; i < n; i++)
            {
                mesh.Vertices[v + i] = Vector3.Transform(src.Vertices[i], p.Transform);
                var normal = src.Normals.Length == n ? Vector3.TransformNormal(src.Normals[i], normalMatrix) : Vector3.UnitY;
                mesh.Normals[v + i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                mesh.UVs[v + i] = src.UVs.Length == n ? src.UVs[i] : Vector2.Zero;
                mesh.Colors[v + i] = src.Colors.Length == n ? src.Colors[i] * p.Color : p.Color;
            }

            // A part mirrored by a negative scale would turn its triangles inside out.
            var flip = p.Transform.GetDeterminant() < 0f;
            for (var i = 0; i + 2 < src.Indices.Length; i += 3)
            {
                mesh.Indices[k++] = v + src.Indices[i];
                mesh.Indices[k++] = v + (flip ? src.Indices[i + 2] : src.Indices[i + 1]);
                mesh.Indices[k++] = v + (flip ? src.Indices[i + 1] : src.Indices[i + 2]);
            }

            v += n;
        }

        mesh.MarkChanged();
        return mesh;
    }
}
