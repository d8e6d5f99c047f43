/*
 * Generates the vertices and triangles of the built-in shapes, each fitting a box one unit wide
 * centred on the origin. Build picks the shape and has the part methods append to one Builder, so
 * a capsule is simply three parts in the same lists. The parts need not care about winding or
 * empty triangles, because ToMesh settles both at the end from the vertex normals. Those normals
 * must therefore point outwards, for the winding as well as for the shading.
 */
using System.Numerics;

namespace Redoubt.Engine;

/// <summary>Makes the built-in shapes once; run time is not a concern here.</summary>
internal static class MeshBuilder
{
    private const int Segments = 24;
    private const int Rings = 16;

    /// <summary>
    /// The full-detail version; Mesh.Coarse passes 10 and 6 instead, which takes a sphere from 17 ×
    /// 25 = 425 vertices down to 7 × 11 = 77.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => Build(type, Segments, Rings);

    /// <summary>A shape with <paramref name="segments"/> steps around its axis and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Build(PrimitiveType type, int segments, int rings)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Sphere:
                Sphere(b, Vector3.Zero, 0.5f, 0f, MathF.PI, rings, segments);
                break;
            case PrimitiveType.Cylinder:
                Tube(b, 0.5f, 0.5f, -0.5f, 0.5f, segments);
                Disc(b, 0.5f, 0.5f, up: true, segments);
                Disc(b, -0.5f, 0.5f, up: false, segments);
                break;
            case PrimitiveType.Cone:
                // A top radius of 0 gives the tip, so only the base needs a disc.
                Tube(b, 0.5f, 0f, -0.5f, 0.5f, segments);
                Disc(b, -0.5f, 0.5f, up: false, segments);
                break;
            case PrimitiveType.Plane:
                {
                    // The texture's u runs along x and its v along z, so a tiling of (a, b) repeats
                    // the image a times across the plane's x extent and b times across its z extent.
                    var n = Vector3.UnitY;
                    // Vertex hands out consecutive indices, so the next three corners are i + 1 to
                    // i + 3.
                    var i = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
                    b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
                    b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
                    b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
                    b.Triangle(i, i + 1, i + 2);
                    b.Triangle(i, i + 2, i + 3);
                    break;
                }
            // Halving the rings rounds down (16 gives 8 per cap), so a capsule needs at least 2.
            // Texture v restarts in each of the three parts.
            case PrimitiveType.Capsule:
                // Radius 0.25, total height 1: two half spheres joined by a tube.
                Sphere(b, new Vector3(0, 0.25f, 0), 0.25f, 0f, MathF.PI / 2f, rings / 2, segments);
                Tube(b, 0.25f, 0.25f, -0.25f, 0.25f, segments);
                Sphere(b, new Vector3(0, -0.25f, 0), 0.25f, MathF.PI / 2f, MathF.PI, rings / 2, segments);
                break;
            default:
                Cube(b);
                break;
        }

        var mesh = b.ToMesh(type.ToString());
        return mesh;
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because a shared corner could hold only
    /// one normal and the edges would shade as if rounded.
    /// </summary>
    private static void Cube(Builder b)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product would be zero; so
            // the top and bottom faces start from x and the others from y. For n = +y this gives u
            // = +x and v = -z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            b.Quad(c + ((-u - v) * 0.5f), c + ((u - v) * 0.5f), c + ((u + v) * 0.5f), c + ((-u + v) * 0.5f), n);
        }
    }

    /// <summary>A band of a sphere between two polar angles (0 = top).</summary>
    private static void Sphere(Builder b, Vector3 center, float r, float theta0, float theta1, int rings, int segments)
    {
        // Taken before any vertex is added, so the indices below stay right when the builder
        // already holds other parts.
        var start = b.Count;
        for (var i = 0; i <= rings; i++)
        {
            var theta = theta0 + ((theta1 - theta0) * i / rings);
            // Runs to segments inclusive: the last column repeats the first one's position but has
            // u = 1 instead of 0. Without it the last strip would squeeze the whole image
            // backwards.
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(center + (n * r), n, new Vector2((float)j / segments, (float)i / rings));
            }
        }

        var row = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // a + row is the vertex one ring further down and a + 1 the next one around. At a
                // pole a whole ring falls on one point, so one triangle of each pair has no area
                // and ToMesh drops it.
                var a = start + (i * row) + j;
                b.Triangle(a, a + row, a + row + 1);
                b.Triangle(a, a + row + 1, a + 1);
            }
        }
    }

    /// <summary>The side of a cylinder or cone around the y axis.</summary>
    private static void Tube(Builder b, float rBottom, float rTop, float yBottom, float yTop, int segments)
    {
        var start = b.Count;
        var h = yTop - yBottom;
        // Tilts the normal to stay square to the side. A cylinder gets 0; the cone gets (0.5 - 0)
        // / 1 = 0.5, so its normals lean upwards. The two heights must differ.
        var slope = (rBottom - rTop) / h;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(new Vector3(dir.X * rBottom, yBottom, dir.Z * rBottom), n, new Vector2((float)j / segments, 1));
            b.Vertex(new Vector3(dir.X * rTop, yTop, dir.Z * rTop), n, new Vector2((float)j / segments, 0));
        }

        for (var j = 0; j < segments; j++)
        {
            // Bottom vertices sit at even offsets and top ones at odd, so a and a + 1 are one edge
            // and a + 2 and a + 3 the next. At the cone's tip a + 1 and a + 3 coincide, and only
            // the second triangle survives.
            var a = start + (j * 2);
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
    }

    /// <summary>
    /// A fan around a centre vertex. The rim is not shared with the tube's, since the flat cap
    /// needs straight up or down normals to keep a hard edge.
    /// </summary>
    private static void Disc(Builder b, float y, float r, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var ring = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var c = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            b.Vertex(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
        }

        for (var j = 0; j < segments; j++)
            b.Triangle(center, ring + j, ring + j + 1);
    }

    /// <summary>
    /// Positions, normals and texture coordinates grow together, so one index serves all three
    /// lists.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0, 1));
            Vertex(b, n, new Vector2(1, 1));
            Vertex(c, n, new Vector2(1, 0));
            Vertex(d, n, new Vector2(0, 0));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        public Mesh ToMesh(string name)
        {
            var idx = indices.ToArray();

            // Shapes above are written in whatever order reads best; turn every triangle so that
            // it is counter-clockwise seen from outside (its right-hand normal points inwards), and drop
            // the slivers at the poles and the cone tip that have no area.
            var kept = new List<int>(idx.Length);
            for (var t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                // The cross product is twice the triangle's area, so this drops areas below about
                // 5e-8. The vertices stay in the arrays, which keeps the other indices valid.
                if (face.LengthSquared() < 1e-14f)
                    continue;
                var outward = normals[a] + normals[b] + normals[c];
                // The plane's first triangle has edges (0, 0, 1) and (1, 0, 1), whose cross
                // product is (0, 1, 0). That agrees with its upward normals, so b and c are
                // swapped to make it point inwards.
                if (Vector3.Dot(face, outward) > 0)
                    (b, c) = (c, b);
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }

            return new Mesh
            {
                Name = name,
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                UVs = uvs.ToArray(),
                Indices = kept.ToArray(),
            };
        }
    }
}
