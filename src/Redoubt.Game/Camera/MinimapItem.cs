using System.Collections;
using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>Puts its object on the minimap as a blip of kind <see cref="blipIdx"/> while it is enabled.</summary>
public class MinimapItem : Component
{
    /// <summary>Blip kind: 0 creep, 1 tower, 2 destination (held to the kinds the minimap has).</summary>
    public int blipIdx;

    /// <summary>The blip in use, or none.</summary>
    [NonSerialized]
    public Transform? blipT;

    [NonSerialized]
    private Routine? delayed;

    protected override void OnEnable()
    {
        if (!Minimap.AddItem(this))
            delayed = StartRoutine(DelayAddItem());
    }

    protected override void OnDisable()
    {
        delayed?.Stop();
        delayed = null;
        Minimap.RemoveItem(this);
    }

    /// <summary>An item enabled before the minimap exists joins it on the first frame the minimap does.</summary>
    public IEnumerator DelayAddItem()
    {
        while (!Minimap.AddItem(this))
            yield return null;
        delayed = null;
    }
}
