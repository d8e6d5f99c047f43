/*
 * Carries plays and their results between the parent process and its workers as single lines of
 * text. A job's key travels to a worker as one argument and comes back at the head of the result
 * line, where Outcome.Parse rebuilds the job from it. Writing and reading both use the invariant
 * culture, so the decimal point does not depend on the machine's locale.
 */
using System.Globalization;

namespace Redoubt.Tools.Balance;

/// <summary>One headless play: a level, a difficulty, a player and a seed; and, once played, how it went.</summary>
internal sealed record Job(int Level, int Difficulty, string Player, int Seed)
{
    public string Key => string.Create(CultureInfo.InvariantCulture, $"{Level} {Difficulty} {Player} {Seed}");

    public static Job? Parse(string text)
    {
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 4 || !int.TryParse(p[0], CultureInfo.InvariantCulture, out var l) || !int.TryParse(p[1], CultureInfo.InvariantCulture, out var d)
            || !int.TryParse(p[3], CultureInfo.InvariantCulture, out var s) || p[2] is not ("auto" or "weak"))
            return null;
        return new Job(l, d, p[2], s);
    }
}

/// <summary>The figures of one finished play, as a worker prints them.</summary>
internal sealed record Outcome(Job Job, bool Won, bool Finished, int Stars, int Life, double GameSeconds, double RealSeconds, int Exceptions)
{
    public const string Prefix = "RESULT ";

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{Job.Key} {(Won ? 1 : 0)} {(Finished ? 1 : 0)} {Stars} {Life} {GameSeconds:F1} {RealSeconds:F3} {Exceptions}");

    public static Outcome? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var p = line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Four fields of the job key plus seven figures, as in "RESULT 3 1 auto 5 1 1 3 18 412.0
        // 2.150 0"; a field added to Line must be counted here too.
        if (p.Length != 11)
            return null;
        var job = Job.Parse(string.Join(' ', p[..4]));
        if (job is null)
            return null;
        var c = CultureInfo.InvariantCulture;
        return new Outcome(job, p[4] == "1", p[5] == "1", int.Parse(p[6], c), int.Parse(p[7], c), double.Parse(p[8], c), double.Parse(p[9], c), int.Parse(p[10], c));
    }
}
