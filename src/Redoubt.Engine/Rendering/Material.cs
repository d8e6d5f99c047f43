using System.Numerics;

namespace Redoubt.Engine;

/// <summary>How a mesh's surface looks. Renderers whose materials look the same are drawn together.</summary>
public sealed class Material
{
    /// <summary>Colour of the surface.</summary>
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

    // Named colours beyond the main one, as a sky material's "_Tint"; few, so a short list.
    private List<(string Name, Color Value)>? namedColors;

    /// <summary>Sets a named colour ("_Color" is <see cref="Color"/> itself).</summary>
    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
            return;
        }

        namedColors ??= new List<(string, Color)>();
        for (var i = 0; i < namedColors.Count; i++)
        {
            if (namedColors[i].Name == name)
            {
                namedColors[i] = (name, value);
                return;
            }
        }

        namedColors.Add((name, value));
    }

    /// <summary>A named colour, or <paramref name="fallback"/> when it was never set.</summary>
    public Color GetColor(string name, Color fallback = default)
    {
        if (name == "_Color")
            return Color;
        if (namedColors is not null)
        {
            foreach (var (n, v) in namedColors)
            {
                if (n == name)
                    return v;
            }
        }

        return fallback;
    }

    public bool HasColor(string name)
    {
        if (name == "_Color")
            return true;
        if (namedColors is null)
            return false;
        foreach (var (n, _) in namedColors)
        {
            if (n == name)
                return true;
        }

        return false;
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
        namedColors = namedColors is null ? null : new List<(string, Color)>(namedColors),
    };
}
