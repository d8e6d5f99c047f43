using System.Numerics;

namespace Redoubt.Engine;

/// <summary>An image that always faces the camera, centred on the object.</summary>
public sealed class SpriteRenderer : Component, IRenderListItem
{
    /// <summary>The image; null draws a plain square.</summary>
    public Sprite? Sprite;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Tint of the image.</summary>
    public Color Color = Color.White;

    /// <summary>Draws the image mirrored left to right.</summary>
    public bool FlipX;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Sprites.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Sprites.Remove(this);
}
