using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    // A tiling of (a, b) must repeat a texture a times along the plane's x and b times along its
    // z; with the axes swapped, a grid laid over a long platform shows stripes, not cells.
    [Fact]
    public void The_plane_runs_its_texture_u_along_x_and_v_along_z()
    {
        var mesh = Mesh.Primitive(PrimitiveType.Plane);
        Assert.Equal(4, mesh.Vertices.Length);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            Assert.Equal(new Vector2(p.X + 0.5f, p.Z + 0.5f), mesh.UVs[i]);
            Assert.Equal(Vector3.UnitY, mesh.Normals[i]);
        }
    }
}
