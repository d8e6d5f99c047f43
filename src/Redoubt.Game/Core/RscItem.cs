using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>One resource kind of the resource catalogue: its name, icon and base regeneration.</summary>
[Serializable]
public class RscItem
{
    /// <summary>Name of the resource shown to the player.</summary>
    public string name = "";

    /// <summary>Icon of the resource.</summary>
    public Sprite? icon;

    /// <summary>Base regeneration per second; 0 means the kind never regenerates.</summary>
    public float regenRate;

    /// <summary>Factor on the regeneration rate (perks raise it).</summary>
    public float regenRateMultiplier;
}
