using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>
/// The words of a level's hints, set in the level's data on its root: the play scene's hint
/// panels show them in place of their own. An empty text leaves the panel's own words.
/// </summary>
public class LevelHints : Component
{
    /// <summary>Hint about the creeps’ routes shown when the level starts (empty: none).</summary>
    public string pathing = "";
    /// <summary>Hint about calling waves (empty: none).</summary>
    public string spawn = "";
    /// <summary>Hint about shielded creeps (empty: none).</summary>
    public string shield = "";
    /// <summary>Hint about block towers (empty: none).</summary>
    public string blocks = "";

    /// <summary>The follow-up panel of the blockers hint.</summary>
    public string blocksNext = "";
}
