namespace Redoubt.Engine.UI;

/// <summary>
/// Blurs (or, on a cheap backend, darkens) the scene behind the UI while enabled; the strength
/// follows <see cref="BlurSize"/>. Put on the game camera's object.
/// </summary>
public sealed class ScreenBlur : Component
{
    private static readonly List<ScreenBlur> active = new();
    private float blurSize;

    static ScreenBlur()
    {
        StaticState.Register(static () => active.Clear());
    }

    /// <summary>The enabled blur effects (the drawer reads them); do not keep the list.</summary>
    public static IReadOnlyList<ScreenBlur> Active => active;

    protected internal override void OnEnable()
    {
        if (!active.Contains(this))
            active.Add(this);
    }

    protected internal override void OnDisable() => active.Remove(this);

    /// <summary>Blur radius in pixels at 1366 wide; 0 leaves the scene as it is.</summary>
    public float BlurSize
    {
        get => blurSize;
        set => blurSize = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
}
