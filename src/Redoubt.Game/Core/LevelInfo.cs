using Redoubt.Engine;
using Redoubt.Game.Perks;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Core;

/// <summary>Sits on the root of a level template and points at the level's spawn and perk managers.</summary>
public class LevelInfo : Component
{
    /// <summary>The level’s spawn manager.</summary>
    public SpawnManager? spawnManager;

    /// <summary>The level’s perk manager, if the level has its own.</summary>
    public PerkManager? perkManager;

    /// <summary>
    /// Authoring aid: the spawn manager lives on the template's first child and the perk
    /// manager, unless one is set already, on that child's first child.
    /// </summary>
    public void Setup()
    {
        var root = Transform;
        if (root.ChildCount == 0)
            return;
        var first = root.GetChild(0);
        spawnManager = first.GameObject.GetComponent<SpawnManager>();
        if (perkManager is null && first.ChildCount > 0)
            perkManager = first.GetChild(0).GameObject.GetComponent<PerkManager>();
    }
}
