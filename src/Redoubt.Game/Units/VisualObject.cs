using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// A one-off visual (hit spark, dust, explosion): which template to show and how long a
/// shown copy lives before it goes back to the pool.
/// </summary>
[Serializable]
public class VisualObject
{
    /// <summary>The template shown (a pooled copy each time); none shows nothing.</summary>
    public GameObject? obj;

    /// <summary>Puts the shown copy away after duration.</summary>
    public bool autoDestroy = true;

    /// <summary>Seconds a shown copy lives when autoDestroy is on.</summary>
    public float duration = 1.5f;

    /// <summary>Shows a pooled copy there; nothing when no template is set.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        if (obj is null || !obj.IsAlive)
            return null;
        return ObjectPoolManager.Spawn(obj, position, rotation, autoDestroy ? duration : -1f);
    }

    public GameObject? Spawn(Vector3 position) => Spawn(position, Quaternion.Identity);

    public VisualObject Clone() => new() { obj = obj, autoDestroy = autoDestroy, duration = duration };
}
