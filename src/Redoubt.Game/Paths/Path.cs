using Redoubt.Engine;

namespace Redoubt.Game.Paths;

/// <summary>A waypoint path creeps walk; paths link into routes that may branch, merge and loop.</summary>
public class Path : Component
{
    /// <summary>Level set-up of every path; the game controller calls it when the play scene starts.</summary>
    public static void Init()
    {
    }
}
