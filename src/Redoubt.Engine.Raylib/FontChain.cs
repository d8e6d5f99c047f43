namespace Redoubt.Engine.Raylib;

/// <summary>
/// Which font of a chain draws each character: the first that has it. Kept apart from the
/// loading so the rule can be checked without a window.
/// </summary>
public static class FontChain
{
    /// <summary>The characters of <paramref name="codes"/> that none of <paramref name="fonts"/> has, in order.</summary>
    public static List<int> Missing(IReadOnlyList<int> codes, IReadOnlyList<IReadOnlySet<int>> fonts)
    {
        var missing = new List<int>();
        foreach (var cp in codes)
        {
            if (FirstWith(cp, fonts) < 0)
                missing.Add(cp);
        }

        return missing;
    }

    /// <summary>
    /// Goes through <paramref name="candidates"/> (the system's fonts, best first) while some of
    /// <paramref name="missing"/> are still missing, and answers those worth adding: each adds
    /// at least one missing character. <paramref name="open"/> answers a candidate's characters,
    /// or null when it cannot be used; at most <paramref name="maxTried"/> are opened. What is
    /// found is removed from <paramref name="missing"/>.
    /// </summary>
    public static List<T> PickFallbacks<T>(List<int> missing, IEnumerable<T> candidates, Func<T, IReadOnlySet<int>?> open, int maxTried)
    {
        var picked = new List<T>();
        if (missing.Count == 0)
            return picked;
        var tried = 0;
        foreach (var candidate in candidates)
        {
            if (tried++ >= maxTried)
                break;
            var covers = open(candidate);
            if (covers is null)
                continue;
            if (missing.RemoveAll(covers.Contains) > 0)
                picked.Add(candidate);
            if (missing.Count == 0)
                break;
        }

        return picked;
    }

    /// <summary>The characters each font of the chain draws: each goes to the first font that has it.</summary>
    public static List<int>[] Assign(IReadOnlyList<int> codes, IReadOnlyList<IReadOnlySet<int>> fonts)
    {
        var perFont = new List<int>[fonts.Count];
        for (var f = 0; f < fonts.Count; f++)
            perFont[f] = new List<int>();
        foreach (var cp in codes)
        {
            var f = FirstWith(cp, fonts);
            if (f >= 0)
                perFont[f].Add(cp);
        }

        return perFont;
    }

    private static int FirstWith(int cp, IReadOnlyList<IReadOnlySet<int>> fonts)
    {
        for (var f = 0; f < fonts.Count; f++)
        {
            if (fonts[f].Contains(cp))
                return f;
        }

        return -1;
    }
}
