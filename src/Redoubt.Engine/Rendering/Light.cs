namespace Redoubt.Engine;

/// <summary>A directional light shining along the object's forward (+z) axis.</summary>
public sealed class Light : Component
{
    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;

    /// <summary>Strength of the light (1 is plain daylight).</summary>
    public float Intensity = 1f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Lights.Remove(this);
}
