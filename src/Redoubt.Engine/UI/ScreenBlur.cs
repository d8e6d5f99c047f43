namespace Redoubt.Engine.UI;

/// <summary>
/// Blurs (or, on a cheap backend, darkens) the scene behind the UI while enabled; the strength
/// follows <see cref="BlurSize"/>. Put on the game camera's object.
/// </summary>
public sealed class ScreenBlur : Component
{
    private float blurSize;

    /// <summary>Blur radius in pixels at 1366 wide; 0 leaves the scene as it is.</summary>
    public float BlurSize
    {
        get => blurSize;
        set => blurSize = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
}
