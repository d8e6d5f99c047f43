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

    /// <summary>Name of the sky material's tint colour.</summary>
    public const string TintProperty = "_Tint";

    /// <summary>
    /// The scene's sky material, or null for a plain <see cref="SkyColor"/>. Its "_Tint" colour
    /// is laid over the sky colour by the tint's alpha (0.5 mixes them half and half).
    /// </summary>
    public static Material? Skybox
    {
        get => EngineContext.Current.Skybox;
        set => EngineContext.Current.Skybox = value;
    }

    /// <summary>The colour the sky is drawn with now: <see cref="SkyColor"/> under the sky material's tint.</summary>
    public static Color EffectiveSkyColor
    {
        get
        {
            if (Skybox is null || !Skybox.HasColor(TintProperty))
                return SkyColor;
            var tint = Skybox.GetColor(TintProperty);
            var k = Math.Clamp(tint.A, 0f, 1f);
            var mixed = Color.Lerp(SkyColor, tint.WithAlpha(1f), k);
            return mixed.WithAlpha(1f);
        }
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
        Skybox = null;
    }
}
