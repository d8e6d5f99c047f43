using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>The object pool of the play scene; a shell until the pooling subsystem fills it.</summary>
public class ObjectPoolManager : Component
{
    /// <summary>Level set-up, called by the game controller when the play scene starts.</summary>
    public static void Init()
    {
    }
}
