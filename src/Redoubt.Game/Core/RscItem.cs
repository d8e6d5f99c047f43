using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>One resource kind of the resource catalogue: its name, icon and base regeneration.</summary>
[Serializable]
public class RscItem
{
    public string name = "";
    public Sprite? icon;

    /// <summary>Base regeneration per second; 0 means the kind never regenerates.</summary>
    public float regenRate;

    public float regenRateMultiplier;
}
