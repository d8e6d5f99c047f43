namespace Redoubt.Game.Units;

/// <summary>A named entry of the damage table: the common part of damage and armour types.</summary>
[Serializable]
public class DAType
{
    /// <summary>Name of the type.</summary>
    public string name = "";
}
