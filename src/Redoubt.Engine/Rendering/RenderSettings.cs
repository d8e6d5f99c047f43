namespace Redoubt.Engine;

/// <summary>Scene-wide look: the sky colour behind everything and the ambient light on every lit surface.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultSkyColor = new(0.53f, 0.72f, 0.9f);

    public static readonly Color DefaultAmbientColor = new(0.42f, 0.44f, 0.5f);

    /// <summary>Background of cameras that clear to the sky.</summary>
    public static Color SkyColor
    {
        get => EngineContext.Current.SkyColor;
        set => EngineContext.Current.SkyColor = value;
    }

    /// <summary>Light that reaches every lit surface regardless of the sun.</summary>
    public static Color AmbientColor
    {
        get => EngineContext.Current.AmbientColor;
        set => EngineContext.Current.AmbientColor = value;
    }

    public static void Reset()
    {
        SkyColor = DefaultSkyColor;
        AmbientColor = DefaultAmbientColor;
    }
}
