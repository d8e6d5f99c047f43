using Redoubt.Engine;

namespace Redoubt.Game.Catalogues;

/// <summary>Base record of abilities, perks and effects: catalogue id, copy id, icon, name, description.</summary>
[Serializable]
public class TDItem
{
    /// <summary>The entry's id in its catalogue; unique within it.</summary>
    public int prefabID = -1;

    [RuntimeState]
    public int instanceID = -1;

    /// <summary>Icon shown in the menus.</summary>
    public Sprite? icon;

    /// <summary>Name shown to the player.</summary>
    public string name = "Item";

    /// <summary>Description shown to the player.</summary>
    public string desp = "Item's description";

    /// <summary>Copies the five base fields; derived records call it first in their own Clone.</summary>
    public static void Clone(TDItem src, TDItem tgt)
    {
        tgt.prefabID = src.prefabID;
        tgt.instanceID = src.instanceID;
        tgt.icon = src.icon;
        tgt.name = src.name;
        tgt.desp = src.desp;
    }
}
