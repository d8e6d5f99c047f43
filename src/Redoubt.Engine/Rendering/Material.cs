using System.Numerics;

namespace Redoubt.Engine;

/// <summary>How a mesh's surface looks. Renderers whose materials look the same are drawn together.</summary>
public sealed class Material
{
    public Color Color = Color.White;

    /// <summary>Drawn after the solid scene, back to front, blended by the colour's alpha.</summary>
    public bool Transparent;

    /// <summary>
    /// A flat mark lying on the ground (a soft shadow, a scorch): drawn right after the solid
    /// scene, blended by the colour's and the mesh colours' alpha, without hiding what is drawn
    /// later, and batched like solid meshes. Takes precedence over <see cref="Transparent"/>.
    /// </summary>
    public bool GroundMark;

    /// <summary>Shaded by the sun and ambient light; off for glowing or flat-coloured things.</summary>
    public bool Lit = true;

    /// <summary>Image on the surface, multiplied with the colour; null for plain colour.</summary>
    public Sprite? Texture;

    /// <summary>Repeats of the texture across the mesh's texture coordinates.</summary>
    public Vector2 TextureScale = Vector2.One;

    /// <summary>Shift of the texture (scrolling, or lining a grid up with its cells).</summary>
    public Vector2 TextureOffset;

    public Material()
    {
    }

    public Material(Color color, bool transparent = false)
    {
        Color = color;
        Transparent = transparent;
    }

    /// <summary>A separate copy, for a renderer that needs its own colour.</summary>
    public Material Clone() => new()
    {
        Color = Color,
        Transparent = Transparent,
        GroundMark = GroundMark,
        Lit = Lit,
        Texture = Texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
    };
}
