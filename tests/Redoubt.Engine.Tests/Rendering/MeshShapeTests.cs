/*
 * Checks the coarse meshes against the fine ones of the same type, using the box around the
 * vertices, the vertex counts and the winding of each triangle. Bounds supplies the boxes for the
 * comparison. Shapes made of flat faces are expected to hand back the fine mesh itself. A separate
 * test covers the ground mark flag of a material and its copy.
 */
using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Engine.Tests.Rendering;

public class MeshShapeTests
{
    private static (Vector3 Min, Vector3 Max) Bounds(Mesh m)
    {
        // The box starts inside out, so the first vertex replaces both corners; a mesh with no
        // vertices would return it that way.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in m.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void A_coarse_shape_fills_the_same_cube_with_far_fewer_vertices_and_faces_outwards(PrimitiveType type)
    {
        var fine = Mesh.Primitive(type);
        var coarse = Mesh.Coarse(type);

        Assert.True(coarse.Validate(out var problem), problem);
        Assert.True(coarse.IsPrimitive);
        // Asking twice must give one shared instance, not a newly built mesh.
        Assert.Same(coarse, Mesh.Coarse(type));
        Assert.True(coarse.Vertices.Length * 2 < fine.Vertices.Length, $"{coarse.Vertices.Length} against {fine.Vertices.Length}");
        var (fMin, fMax) = Bounds(fine);
        var (cMin, cMax) = Bounds(coarse);
        Assert.True(Vector3.Distance(fMin, cMin) < 0.05f && Vector3.Distance(fMax, cMax) < 0.05f, $"{cMin}..{cMax} against {fMin}..{fMax}");

        // Same winding as the fine shapes: the right-hand normal of every face points inwards.
        for (var t = 0; t < coarse.Indices.Length; t += 3)
        {
            Vector3 a = coarse.Vertices[coarse.Indices[t]], b = coarse.Vertices[coarse.Indices[t + 1]], c = coarse.Vertices[coarse.Indices[t + 2]];
            // The three vertex normals are summed to stand for the outward side of the face. Zero
            // passes below, so a triangle with no area does not fail.
            var n = coarse.Normals[coarse.Indices[t]] + coarse.Normals[coarse.Indices[t + 1]] + coarse.Normals[coarse.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) <= 0f, $"face {t / 3} of {type} turns outwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Plane)]
    public void Flat_faced_shapes_have_no_coarser_form(PrimitiveType type) => Assert.Same(Mesh.Primitive(type), Mesh.Coarse(type));

    [Fact]
    public void A_ground_mark_material_keeps_the_flag_when_copied()
    {
        var m = new Material(new Color(0, 0, 0, 0.4f)) { GroundMark = true };
        Assert.True(m.Clone().GroundMark);
        Assert.False(new Material().GroundMark);
    }
}
