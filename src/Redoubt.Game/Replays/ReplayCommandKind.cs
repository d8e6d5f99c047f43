namespace Redoubt.Game.Replays;

/// <summary>What a player asked the game to do.</summary>
public enum ReplayCommandKind
{
    Build,
    Upgrade,
    Sell,
    TargetMode,
    Ability,
    Spawn,
    Speed,

    /// <summary>The current wave played again from its start; <c>A</c> is the wave's index.</summary>
    Retry,
}
