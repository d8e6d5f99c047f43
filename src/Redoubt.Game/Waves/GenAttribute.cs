using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Waves;

/// <summary>
/// A number of the wave generator: it grows linearly with the wave index, is scattered by a
/// relative random deviation and may be clamped (a negative limit means none).
/// </summary>
[Serializable]
public class GenAttribute
{
    /// <summary>Value at the first wave.</summary>
    public float startValue = 1f;

    /// <summary>Added for each wave after the first.</summary>
    public float incrementRate = 1f;

    /// <summary>Random spread as a share of the value, either side.</summary>
    public float deviation;

    /// <summary>The value never goes below this (negative: no limit).</summary>
    public float limitMin = -1f;

    /// <summary>The value never goes above this (negative: no limit).</summary>
    public float limitMax = -1f;

    public GenAttribute()
    {
    }

    public GenAttribute(bool disabled)
    {
        if (disabled)
            Disable();
    }

    public void Disable()
    {
        startValue = 0f;
        incrementRate = 0f;
        deviation = 0f;
    }

    public float GetValue(int waveIdx, bool debug = false)
    {
        var value = startValue + (incrementRate * waveIdx);

        // No draw without a deviation, so plain attributes leave the random sequence alone.
        if (deviation != 0f)
            value *= 1f + Rand.Range(-deviation, deviation);

        if (limitMin >= 0f && limitMax >= 0f)
            value = Math.Clamp(value, limitMin, MathF.Max(limitMin, limitMax));
        else if (limitMax >= 0f)
            value = MathF.Min(limitMax, value);
        else if (limitMin >= 0f)
            value = MathF.Max(limitMin, value);

        if (debug)
            Log.Info("GenAttribute wave-" + waveIdx + ": " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public int GetValueInt(int waveIdx, bool debug = false) => RscManager.RoundToInt(GetValue(waveIdx, debug));

    public GenAttribute Clone() => (GenAttribute)MemberwiseClone();
}
