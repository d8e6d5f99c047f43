using System.Globalization;
using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>Whole numbers as text, each made once: figures shown every hit or every change should not feed the collector.</summary>
public static class NumberText
{
    private const int Min = -1000;
    private const int Max = 100_000;
    private static readonly Dictionary<int, string> cache = new();
    private static readonly Dictionary<long, string> ratios = new();

    // Every number from 0 up to this one is made already.
    private static int preparedUpTo = -1;

    static NumberText()
    {
        StaticState.Register(static () =>
        {
            cache.Clear();
            ratios.Clear();
            preparedUpTo = -1;
        });
    }

    /// <summary>"a/b" (life of a cap, energy of its cap), each pair made once.</summary>
    public static string Ratio(int a, int b)
    {
        if (a is < Min or > Max || b is < Min or > Max)
            return Of(a) + "/" + Of(b);
        var key = ((long)a << 32) | (uint)b;
        if (!ratios.TryGetValue(key, out var s))
        {
            s = Of(a) + "/" + Of(b);
            ratios[key] = s;
        }

        return s;
    }

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now (within the cached range), so that showing them later makes none.</summary>
    public static void Prepare(int upTo)
    {
        upTo = Math.Min(upTo, Max);
        if (upTo <= preparedUpTo)
            return;
        cache.EnsureCapacity(cache.Count + upTo - preparedUpTo);
        for (var n = preparedUpTo + 1; n <= upTo; n++)
            Of(n);
        preparedUpTo = upTo;
    }

    /// <summary>Makes the texts "0/b" to "upTo/b" now, so that a counter of cap <paramref name="b"/> makes none as it moves.</summary>
    public static void PrepareRatios(int upTo, int b)
    {
        for (var a = 0; a <= Math.Min(upTo, Max); a++)
            Ratio(a, b);
    }

    public static string Of(int n)
    {
        if (n is < Min or > Max)
            return n.ToString(CultureInfo.InvariantCulture);
        if (!cache.TryGetValue(n, out var s))
        {
            s = n.ToString(CultureInfo.InvariantCulture);
            cache[n] = s;
        }

        return s;
    }
}
