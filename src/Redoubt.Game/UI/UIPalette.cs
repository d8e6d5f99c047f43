/*
 * Fixes the interface's colours in one place and picks among them by value: HPColor blends along a
 * health fraction, and Resource gives Gold for index 0 and Teal for any other index.
 */
using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>The interface's colours: one meaning, one colour, on every screen.</summary>
public static class UIPalette
{
    public static readonly Color Panel = new(20 / 255f, 24 / 255f, 32 / 255f, 0.85f);
    public static readonly Color PanelEdge = new(0.36f, 0.40f, 0.48f, 0.9f);
    public static readonly Color ButtonFace = new(0.17f, 0.20f, 0.27f, 0.95f);
    public static readonly Color Text = new(0xF2 / 255f, 0xF2 / 255f, 0xF2 / 255f);
    public static readonly Color TextSecondary = new(0xA8 / 255f, 0xB0 / 255f, 0xBC / 255f);
    public static readonly Color Gold = new(0xF5 / 255f, 0xC5 / 255f, 0x42 / 255f);
    public static readonly Color Teal = new(0x3D / 255f, 0xD6 / 255f, 0xC6 / 255f);
    /// <summary>
    /// Equal to Error but a separate field; the low end of HPColor follows Error, so changing Life
    /// does not alter it.
    /// </summary>
    public static readonly Color Life = new(0xE5 / 255f, 0x48 / 255f, 0x4D / 255f);
    public static readonly Color Ability = new(0x4C / 255f, 0x8D / 255f, 0xFF / 255f);
    public static readonly Color Star = new(0xFF / 255f, 0xD8 / 255f, 0x4D / 255f);
    public static readonly Color Good = new(0x46 / 255f, 0xC4 / 255f, 0x6E / 255f);
    public static readonly Color Error = new(0xE5 / 255f, 0x48 / 255f, 0x4D / 255f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.75f);
    public static readonly Color Highlight = new(1f, 0.85f, 0.3f, 0.95f);

    /// <summary>HP bar colour by fraction: green when whole, through yellow, to red.</summary>
    public static Color HPColor(float ratio)
    {
        ratio = Math.Clamp(ratio, 0f, 1f);
        var yellow = new Color(0.98f, 0.82f, 0.2f);
        // Each half of the range is stretched to 0..1. A ratio of 0.75 lies halfway between yellow
        // and Good, 0.25 halfway between Error and yellow, and both branches meet at plain yellow
        // at 0.5.
        return ratio >= 0.5f ? Color.Lerp(yellow, Good, (ratio - 0.5f) * 2f) : Color.Lerp(Error, yellow, ratio * 2f);
    }

    /// <summary>The resource colour of kind <paramref name="idx"/>: gold first, teal second.</summary>
    public static Color Resource(int idx) => idx == 0 ? Gold : Teal;
}
