namespace Redoubt.Game.Replays;

/// <summary>A recording that cannot be played: damaged, edited, cut short or from another version.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message)
        : base(message)
    {
    }
}
