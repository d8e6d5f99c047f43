using Redoubt.Engine;
using Redoubt.Engine.Prefs;

namespace Redoubt.Game.Progress;

/// <summary>
/// Reads integers from the preference store for one load, replacing unusable values by their
/// defaults and noting each repair, so the whole load ends in at most one warning.
/// </summary>
internal sealed class SaveReader
{
    private List<string>? problems;

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when absent or not an integer.</summary>
    public int Int(string key, int fallback)
    {
        var values = Prefs.Store.Values;
        if (!values.TryGetValue(key, out var v))
            return fallback;
        if (v.Kind != PrefsValueKind.Int)
        {
            Note($"\"{key}\" is not a whole number");
            return fallback;
        }

        return v.IntValue;
    }

    /// <summary>True when <paramref name="key"/> holds an integer.</summary>
    public static bool HasInt(string key) =>
        Prefs.Store.Values.TryGetValue(key, out var v) && v.Kind == PrefsValueKind.Int;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> (noted) when it lies outside min…max.</summary>
    public int Int(string key, int fallback, int min, int max)
    {
        var v = Int(key, fallback);
        if (v >= min && v <= max)
            return v;
        Note($"\"{key}\" = {v} is outside {min}…{max}");
        return fallback;
    }

    /// <summary>The integer under <paramref name="key"/>, brought into min…max (noted when it was outside).</summary>
    public int Clamped(string key, int fallback, int min, int max)
    {
        var v = Int(key, fallback);
        if (v < min)
        {
            Note($"\"{key}\" = {v} is below {min}");
            return fallback;
        }

        if (v > max)
        {
            Note($"\"{key}\" = {v} is above {max}");
            return max;
        }

        return v;
    }

    public void Note(string problem) => (problems ??= new List<string>()).Add(problem);

    public bool HasProblems => problems is not null;

    /// <summary>One warning naming every repair of this load, when there was any.</summary>
    public void Report(string what)
    {
        if (problems is null)
            return;
        Log.Warning($"The saved {what} had unusable values ({string.Join("; ", problems)}); defaults are used for them, the rest of the save is kept.");
        problems = null;
    }
}
