using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>
/// The words of a level's hints, set in the level's data on its root: the play scene's hint
/// panels show them in place of their own. An empty text leaves the panel's own words.
/// </summary>
public class LevelHints : Component
{
    public string pathing = "";
    public string spawn = "";
    public string shield = "";
    public string blocks = "";

    /// <summary>The follow-up panel of the blockers hint.</summary>
    public string blocksNext = "";
}
