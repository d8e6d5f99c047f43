namespace Redoubt.Engine;

/// <summary>
/// The range a designer number may take when content sets it: one that sizes memory or time
/// (counts, intervals, radii) or an amount that must not go negative. A value read from content
/// outside the range is warned about with its file and JSON path and clamped into it. On a list,
/// an array or a vector the range holds for every entry.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BoundsAttribute : Attribute
{
    public BoundsAttribute(double min, double max)
    {
        if (!(min <= max))
            throw new ArgumentException($"bounds {min} to {max} are empty");
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
