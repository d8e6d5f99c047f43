using System.Numerics;

namespace Redoubt.Engine.Raylib;

/// <summary>What makes two mesh renderers drawable in one call: the mesh and everything about the material's look.</summary>
internal readonly record struct BatchKey(Mesh Mesh, Color Color, bool Lit, string? Texture, Vector4 UvTransform)
{
    public static BatchKey Of(Mesh mesh, Material m) =>
        new(mesh, m.Color, m.Lit, m.Texture?.Path, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y));
}
