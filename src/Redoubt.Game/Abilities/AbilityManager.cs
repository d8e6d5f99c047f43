using Redoubt.Engine;

namespace Redoubt.Game.Abilities;

/// <summary>The player's abilities in play and their resource; a shell until the abilities subsystem fills it.</summary>
public class AbilityManager : Component
{
    /// <summary>Adds ability resource; nothing to add it to until abilities are built.</summary>
    public static void GainRsc(int value)
    {
    }
}
