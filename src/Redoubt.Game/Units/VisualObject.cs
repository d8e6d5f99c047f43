using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>A one-off visual: the template to show and how long a shown copy lives.</summary>
public class VisualObject
{
    public GameObject? obj;
    public bool autoDestroy = true;
    public float duration = 1.5f;

    /// <summary>Shows a copy of <see cref="obj"/>; answers it, or none when there is no template.</summary>
    public GameObject? Spawn(Vector3 pos, Quaternion rot)
    {
        if (obj is null || obj.IsDestroyed)
            return null;
        var copy = GameObject.Instantiate(obj, pos, rot);
        if (autoDestroy)
            GameObject.Destroy(copy, duration);
        return copy;
    }

    public GameObject? Spawn(Vector3 pos) => Spawn(pos, Quaternion.Identity);

    public VisualObject Clone() => new() { obj = obj, autoDestroy = autoDestroy, duration = duration };
}
