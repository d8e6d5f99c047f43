namespace Redoubt.Tools.ContentFuzz;

/// <summary>
/// Runs the cases of one shard (seeds first, first + shards, …) one after another in this
/// process, each in a fresh world. A case that hangs ends the session: its thread cannot be
/// stopped and would share the process's game state with the next case.
/// </summary>
public static class FuzzSession
{
    public static FuzzTally Run(FuzzCase fuzz, int firstSeed, int cases, int shard, int shards, Action<FuzzResult>? onCase = null, Action<int>? onStart = null)
    {
        ArgumentNullException.ThrowIfNull(fuzz);
        var tally = new FuzzTally();
        var work = Directory.CreateTempSubdirectory("redoubt-fuzz-").FullName;
        try
        {
            for (var i = shard; i < cases; i += shards)
            {
                onStart?.Invoke(firstSeed + i);
                var r = fuzz.Run(firstSeed + i, Path.Combine(work, "case"));
                tally.Add(r);
                onCase?.Invoke(r);
                if (r.Outcome == FuzzOutcome.Hang)
                    break;
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return tally;
    }
}
