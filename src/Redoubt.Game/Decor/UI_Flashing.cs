using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.Decor;

/// <summary>Flashes an element: its alpha ramps from <see cref="max"/> to <see cref="min"/> (or back, <see cref="inverse"/>) once per period.</summary>
public class UI_Flashing : Component
{
    /// <summary>Ramp from min to max instead of max to min.</summary>
    public bool inverse;
    /// <summary>Lowest alpha.</summary>
    public float min;
    /// <summary>Highest alpha.</summary>
    public float max = 1f;

    /// <summary>Flashes per second.</summary>
    public float frequency = 1f;

    /// <summary>Seconds into the current period.</summary>
    [NonSerialized]
    public float counter;

    /// <summary>Canvas group whose alpha flashes.</summary>
    [NonSerialized]
    public CanvasGroup? canvasG;

    protected override void OnCreate() => canvasG = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnFrame()
    {
        if (canvasG is null)
            return;
        var period = frequency > 0f && float.IsFinite(frequency) ? 1f / frequency : 1f;

        // The ramp runs on the counter in seconds, not scaled by the frequency.
        counter = (counter + World.Time.DeltaTime) % period;
        canvasG.Alpha = inverse ? MathUtil.Lerp(min, max, counter) : MathUtil.Lerp(max, min, counter);
    }
}
