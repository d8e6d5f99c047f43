/*
 * Checks mesh geometry without a window: the built-in primitives, the messages from Validate, and
 * the normals from RecalculateNormals. The winding rule ties them together: the cross product of a
 * front face's edges points against its normal. The primitive test and the recalculation test both
 * rely on that sign, so they have to change together if the convention does.
 */
using System.Numerics;

namespace Redoubt.Window.Tests.Headless;

/// <summary>The built-in shapes must be closed the right way round, or the renderer culls their outsides.</summary>
public sealed class MeshTests
{
    /// <summary>
    /// Takes its cases from the enum, so a new primitive type is tested without an edit here.
    /// </summary>
    public static TheoryData<PrimitiveType> Primitives => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_valid_fits_the_unit_cube_and_faces_outwards(PrimitiveType type)
    {
        var mesh = Mesh.Primitive(type);

        Assert.True(mesh.Validate(out var problem), problem);
        // An empty mesh would pass the loops below without checking anything.
        Assert.True(mesh.TriangleCount > 0);
        foreach (var v in mesh.Vertices)
            Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{v} outside the unit cube");
        foreach (var n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 3);

        // Front faces are counter-clockwise seen from outside: the right-hand cross product
        // points in, against the surface normal.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The sum of the three corner normals stands for the triangle's outward direction; its
            // length does not matter, as only the sign of the dot product is tested.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) < 0f, $"{type} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Primitives_are_shared()
    {
        // Callers get one instance per shape, so editing a primitive in place would show
        // everywhere it is used.
        Assert.Same(Mesh.Primitive(PrimitiveType.Sphere), Mesh.Primitive(PrimitiveType.Sphere));
        Assert.True(Mesh.Primitive(PrimitiveType.Sphere).IsPrimitive);
    }

    /// <summary>
    /// Each mesh breaks one rule: index 3 with three vertices, two normals for three vertices, four
    /// colours for three vertices, two indices that make no full triangle, and one vertex above the
    /// limit.
    /// </summary>
    public static TheoryData<string, Mesh> BadMeshes => new()
    {
        { "outside", new Mesh { Vertices = new Vector3[3], Indices = [0, 1, 3] } },
        { "normals", new Mesh { Vertices = new Vector3[3], Normals = new Vector3[2], Indices = [0, 1, 2] } },
        { "colours", new Mesh { Vertices = new Vector3[3], Colors = new Color[4], Indices = [0, 1, 2] } },
        { "whole number", new Mesh { Vertices = new Vector3[3], Indices = [0, 1] } },
        { "more than", new Mesh { Vertices = new Vector3[Mesh.MaxVertices + 1], Indices = [0, 1, 2] } },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Validate_names_what_does_not_fit(string expected, Mesh mesh)
    {
        Assert.False(mesh.Validate(out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_front_of_triangles()
    {
        // One triangle in the ground plane, counter-clockwise seen from above (x right, z up the screen).
        var mesh = new Mesh { Vertices = [Vector3.Zero, new(1, 0, 0), new(0, 0, 1)], Indices = [0, 1, 2] };
        var version = mesh.Version;

        mesh.RecalculateNormals();

        // The edges (1,0,0) and (0,0,1) have the cross product (0,-1,0), so the expected normal
        // (0,1,0) is its opposite.
        foreach (var n in mesh.Normals)
            Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, $"{n}");
        // The version must change, so that a holder of the old number can tell the mesh was
        // altered.
        Assert.NotEqual(version, mesh.Version);
    }
}
