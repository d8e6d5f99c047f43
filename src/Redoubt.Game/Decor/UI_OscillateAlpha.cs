using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.Decor;

/// <summary>Lets an element's alpha swell and fade on game time.</summary>
public class UI_OscillateAlpha : Component
{
    /// <summary>Lowest alpha.</summary>
    public float min;
    /// <summary>Sway size.</summary>
    public float max = 1f;
    /// <summary>Sway pace.</summary>
    public float frequency = 1f;

    /// <summary>Canvas group whose alpha sways.</summary>
    [NonSerialized]
    public CanvasGroup? canvasG;

    protected override void OnCreate() => canvasG = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnFrame()
    {
        if (canvasG is null)
            return;
        var t = (float)World.Time.GameSeconds;
        canvasG.Alpha = min + MathF.Abs(max * (MathF.Sin(frequency * MathF.PI * t) + 1f) * 0.5f);
    }
}
