using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>Stand-in for the game controller until the game-core branch is merged: only the queries units use.</summary>
public class GameControl : Component
{
    public enum _GameState
    {
        Init = 0,
        Playing = 1,
        Paused = 2,
        Over = 3,
    }

    public static GameControl? instance;
    public static float totalDamageDealt;

    public _GameState gameState = _GameState.Init;

    static GameControl()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            totalDamageDealt = 0;
        });
    }

    protected override void OnCreate() => instance = this;

    public static bool HasGameStarted() => instance is not null && instance.gameState != _GameState.Init;

    public static bool IsGamePaused() => instance is not null && instance.gameState == _GameState.Paused;
}
