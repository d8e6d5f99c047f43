using System.Globalization;
using System.Runtime.InteropServices;

namespace Redoubt.Game.Core;

/// <summary>
/// The text of one label that shows a number changing often (a resource counter, a floating damage
/// number). The digits are written into strings this slot owns, so a counter that changes every
/// frame feeds the collector nothing, whatever values it passes through. Each length has two such
/// strings used in turn, so the label always gets a new reference when the value changes and lays
/// itself out again. A string handed out here stays right until the value after next of the same
/// length: give it to one label and keep it nowhere else.
/// </summary>
public sealed class NumberSlot
{
    // "-2147483648" is the longest an int gets.
    private const int MaxLength = 11;
    private readonly string?[] owned = new string?[MaxLength * 2];
    private readonly bool[] second = new bool[MaxLength];
    private int last;
    private string current = NumberText.Of(0);

    /// <summary>The text of <paramref name="n"/>, made again only when it differs from the last one asked for.</summary>
    public string Of(int n)
    {
        if (n == last)
            return current;
        last = n;
        Span<char> digits = stackalloc char[MaxLength];
        n.TryFormat(digits, out var len, default, CultureInfo.InvariantCulture);
        var turn = second[len - 1] = !second[len - 1];
        var at = ((len - 1) * 2) + (turn ? 1 : 0);
        var s = owned[at] ??= new string('0', len);

        // The string is this slot's own (never interned, never handed to anyone but its label),
        // so it can be written over in place.
        var chars = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(s.AsSpan()), len);
        digits[..len].CopyTo(chars);
        return current = s;
    }
}
