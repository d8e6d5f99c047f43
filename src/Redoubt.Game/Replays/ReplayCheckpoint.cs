namespace Redoubt.Game.Replays;

/// <summary>The state hash after a game step, and the hashes of its parts (to say what differs).</summary>
public readonly record struct ReplayCheckpoint(long Step, ulong Total, ulong Life, ulong Resources, ulong Units, ulong Random, int UnitCount)
{
    /// <summary>The parts that differ from <paramref name="other"/>, in words, or an empty text.</summary>
    public string Differences(ReplayCheckpoint other)
    {
        var parts = new List<string>();
        if (Life != other.Life)
            parts.Add("life");
        if (Resources != other.Resources)
            parts.Add("resources");
        if (UnitCount != other.UnitCount)
            parts.Add($"unit count ({UnitCount} recorded, {other.UnitCount} now)");
        else if (Units != other.Units)
            parts.Add("units (HP, shield, position or cooldowns)");
        if (Random != other.Random)
            parts.Add("random source");
        return string.Join(", ", parts);
    }
}
