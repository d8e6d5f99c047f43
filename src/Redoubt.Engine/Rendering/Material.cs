namespace Redoubt.Engine;

/// <summary>How a mesh's surface looks. Renderers whose materials look the same are drawn together.</summary>
public sealed class Material
{
    public Color Color = Color.White;

    /// <summary>Drawn after the solid scene, back to front, blended by the colour's alpha.</summary>
    public bool Transparent;

    /// <summary>Shaded by the sun and ambient light; off for glowing or flat-coloured things.</summary>
    public bool Lit = true;

    public Material()
    {
    }

    public Material(Color color, bool transparent = false)
    {
        Color = color;
        Transparent = transparent;
    }

    /// <summary>A separate copy, for a renderer that needs its own colour.</summary>
    public Material Clone() => new() { Color = Color, Transparent = Transparent, Lit = Lit };
}
