/*
 * Adds up the outcomes of fuzz cases and decides whether the batch passed. Add takes either one
 * result or another tally, which is how the shards of a parallel run become one total. ToLine and
 * TryParse carry the counts between processes as key=value pairs on one line, so the two must
 * agree on key names and number format. Failures and Crashes do not travel in that line: the
 * parent process gathers the first from separate output lines and counts the second itself.
 */
using System.Globalization;

namespace Redoubt.Tools.ContentFuzz;

/// <summary>Counts of a batch of cases, and the cases worth a look.</summary>
public sealed class FuzzTally
{
    public int Cases { get; set; }

    public int Clean { get; set; }

    public int Warned { get; set; }

    public int Exceptions { get; set; }

    public int Hangs { get; set; }

    /// <summary>Cases with a load-time warning that names no file.</summary>
    public int Unnamed { get; set; }

    public double SlowestSeconds { get; set; }

    /// <summary>Worker processes that died inside a case (only a run in several processes can see this).</summary>
    public int Crashes { get; set; }

    public List<string> Failures { get; } = new();

    /// <summary>
    /// Warned plays no part here: a batch whose warnings all name a file still passes.
    /// </summary>
    public bool Passed => Exceptions == 0 && Hangs == 0 && Unnamed == 0 && Crashes == 0;

    public void Add(FuzzResult r)
    {
        Cases++;
        switch (r.Outcome)
        {
            case FuzzOutcome.Clean:
                Clean++;
                break;
            case FuzzOutcome.Warned:
                Warned++;
                break;
            case FuzzOutcome.Exception:
                Exceptions++;
                break;
            // Any outcome not listed above counts as a hang, so each case lands in exactly one of
            // the four outcome counts.
            default:
                Hangs++;
                break;
        }

        // Counted beside the outcome, not instead of it: one case can raise both Exceptions and
        // Unnamed.
        if (r.UnnamedRefusals.Count > 0)
            Unnamed++;
        SlowestSeconds = Math.Max(SlowestSeconds, r.Seconds);
        // A case adds at most one entry; an exception or a hang takes precedence over an unnamed
        // refusal.
        if (r.Outcome is FuzzOutcome.Exception or FuzzOutcome.Hang)
            Failures.Add(r.Describe());
        else if (r.UnnamedRefusals.Count > 0)
            Failures.Add(r.Describe() + " — a refusal names no file: " + r.UnnamedRefusals[0]);
    }

    public void Add(FuzzTally other)
    {
        Cases += other.Cases;
        Clean += other.Clean;
        Warned += other.Warned;
        Exceptions += other.Exceptions;
        Hangs += other.Hangs;
        Unnamed += other.Unnamed;
        // A maximum, not a sum: shards with 2.10 and 3.40 give 3.40.
        SlowestSeconds = Math.Max(SlowestSeconds, other.SlowestSeconds);
        Failures.AddRange(other.Failures);
    }

    /// <summary>One line a parent process can read back with <see cref="TryParse"/>.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"fuzz-tally cases={Cases} clean={Clean} warned={Warned} exceptions={Exceptions} hangs={Hangs} unnamed={Unnamed} slowest={SlowestSeconds:0.00}");

    public static bool TryParse(string line, out FuzzTally tally)
    {
        tally = new FuzzTally();
        // Ordinary output lacks this prefix and gives false, so a caller can try every line it
        // reads.
        if (!line.StartsWith("fuzz-tally ", StringComparison.Ordinal))
            return false;
        foreach (var part in line["fuzz-tally ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            if (kv.Length != 2)
                return false;
            var c = CultureInfo.InvariantCulture;
            // An unknown key is skipped, and a key that is absent leaves its count at zero.
            switch (kv[0])
            {
                case "cases": tally.Cases = int.Parse(kv[1], c); break;
                case "clean": tally.Clean = int.Parse(kv[1], c); break;
                case "warned": tally.Warned = int.Parse(kv[1], c); break;
                case "exceptions": tally.Exceptions = int.Parse(kv[1], c); break;
                case "hangs": tally.Hangs = int.Parse(kv[1], c); break;
                case "unnamed": tally.Unnamed = int.Parse(kv[1], c); break;
                case "slowest": tally.SlowestSeconds = double.Parse(kv[1], c); break;
            }
        }

        return true;
    }
}
