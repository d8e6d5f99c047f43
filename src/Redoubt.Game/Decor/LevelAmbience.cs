using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// The sky and ambient light of a level, set when the level is placed: each chapter of the
/// campaign has its own weather and time of day, which a single scene-wide default cannot give.
/// </summary>
public class LevelAmbience : Component
{
    /// <summary>Colour behind everything, where no ground is drawn.</summary>
    public Color skyColor = RenderSettings.DefaultSkyColor;

    /// <summary>Light that reaches every lit surface, whatever the sun does.</summary>
    public Color ambientColor = RenderSettings.DefaultAmbientColor;

    protected override void OnCreate()
    {
        RenderSettings.SkyColor = skyColor;
        RenderSettings.AmbientColor = ambientColor;
    }
}
