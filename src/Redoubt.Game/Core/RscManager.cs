namespace Redoubt.Game.Core;

/// <summary>Stand-in for the resource manager until the game-core branch is merged.</summary>
public class RscManager : Redoubt.Engine.Component
{
    public static int GetResourceCount() => 0;
}
