namespace Redoubt.Game.Core;

/// <summary>
/// The ranges designer numbers are held to when content is read: far beyond anything the
/// shipped levels use, tight enough that no typo can size an array, a loop or a sum past what
/// the game can hold.
/// </summary>
public static class ContentLimits
{
    /// <summary>A resource amount, cost, gain or life count.</summary>
    public const double MaxAmount = 10_000_000;

    /// <summary>How many of something one entry makes (creeps in a group, sub-creeps).</summary>
    public const double MaxCount = 10_000;

    /// <summary>A delay, an interval or a duration, in game seconds.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>A distance, radius, range or speed, in world units.</summary>
    public const double MaxDistance = 10_000;

    /// <summary>A multiplier or factor.</summary>
    public const double MaxFactor = 1_000_000;

    /// <summary>Hit points, shields and damage.</summary>
    public const double MaxStat = 1_000_000_000;
}
