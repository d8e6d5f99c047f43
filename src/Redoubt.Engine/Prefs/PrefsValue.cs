/*
 * Holds one int, float or string in an immutable struct, with a kind tag saying which of the three
 * fields counts. The factory methods fill that field and leave the other two at zero or null;
 * equality, hashing and text all switch on the tag. The value getters do not check it, so a caller
 * reads Kind first.
 */
using System.Globalization;

namespace Redoubt.Engine.Prefs;

/// <summary>One typed preference value: an integer, a float or a string.</summary>
public readonly struct PrefsValue : IEquatable<PrefsValue>
{
    private readonly int intValue;
    private readonly float floatValue;
    private readonly string? stringValue;

    private PrefsValue(PrefsValueKind kind, int i, float f, string? s)
    {
        Kind = kind;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public PrefsValueKind Kind { get; }

    public int IntValue => intValue;

    public float FloatValue => floatValue;

    /// <summary>
    /// The field is null in number values and in default(PrefsValue), which has kind Int and value
    /// 0 and so equals FromInt(0).
    /// </summary>
    public string StringValue => stringValue ?? "";

    public static PrefsValue FromInt(int value) => new(PrefsValueKind.Int, value, 0f, null);

    public static PrefsValue FromFloat(float value) => new(PrefsValueKind.Float, 0, value, null);

    public static PrefsValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(PrefsValueKind.String, 0, 0f, value);
    }

    /// <summary>Same kind and same value; floats compare bit for bit, so NaN equals NaN and 0 differs from -0.</summary>
    public bool Equals(PrefsValue other)
    {
        if (Kind != other.Kind)
            return false;
        return Kind switch
        {
            PrefsValueKind.Int => intValue == other.intValue,
            PrefsValueKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
            _ => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal),
        };
    }

    public override bool Equals(object? obj) => obj is PrefsValue v && Equals(v);

    /// <summary>
    /// Must stay in step with Equals: equal values need equal hashes, so the float goes in by its
    /// bits and the string ordinally.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        PrefsValueKind.Int => HashCode.Combine(Kind, intValue),
        PrefsValueKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(StringValue)),
    };

    public static bool operator ==(PrefsValue a, PrefsValue b) => a.Equals(b);

    public static bool operator !=(PrefsValue a, PrefsValue b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps 1.5 from turning into 1,5 on some systems, and the quotes tell
    /// the string "5" from the number 5.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefsValueKind.Int => intValue.ToString(CultureInfo.InvariantCulture),
        PrefsValueKind.Float => floatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + StringValue + "\"",
    };
}
