using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>The object pool of the play scene; a shell until the pooling subsystem fills it.</summary>
public class ObjectPoolManager : Component
{
    /// <summary>Level set-up, called by the game controller when the play scene starts.</summary>
    public static void Init()
    {
    }

    /// <summary>Stand-in until pooling lands: a fresh copy of <paramref name="obj"/> each time.</summary>
    public static GameObject? Spawn(GameObject? obj, Vector3 pos, Quaternion rot, float activeDuration = -1f) =>
        obj is null ? null : GameObject.Instantiate(obj, pos, rot);
}
