using System.Numerics;

namespace Redoubt.Engine;

/// <summary>A line of text at a fixed place on the screen, drawn over the scene.</summary>
public sealed class ScreenText : Component
{
    /// <summary>The text shown.</summary>
    public string Text = "";

    /// <summary>Top-left corner in screen pixels.</summary>
    public Vector2 Position;

    /// <summary>Height of a line in pixels.</summary>
    public float Size = 24f;

    /// <summary>Colour of the text.</summary>
    public Color Color = Color.White;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Texts.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Texts.Remove(this);
}
