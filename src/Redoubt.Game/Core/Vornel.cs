using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Units;

namespace Redoubt.Game.Core;

public delegate void PopupMessageHandler(string msg);

public delegate void textOverlayHandler(string msg, Vector3 pos);

public delegate void GameOverHandler(bool playerWon);

public delegate void RscChangedHandler(List<int> rsclist);

public delegate void LifeChangedHandler(int life);

public delegate void AbilityRscChangedHandler(int rsc);

public delegate void PerkRscChangedHandler(int rsc);

public delegate void EnableSpawnHandler();

public delegate void NewWaveHandler(int wave);

public delegate void SpawnCountDownHandler();

public delegate void NewUnitHandler(Unit unit);

public delegate void OnTowerConstructHandler(UnitTower tower);

public delegate void NewBuildableHandler(UnitTower tower);

public delegate void NewAbilityHandler(Ability ability);

public delegate void ActivateAbilityHandler(Ability ability);

/// <summary>
/// The game's announcement board: the logic raises, the UI listens. Also the fixed
/// collision layers and the world-scale helper. Raising runs the handlers subscribed when
/// the raise began, in subscription order; changes made by a handler count from the next raise.
/// </summary>
public static class Vornel
{
    static Vornel()
    {
        StaticState.Register(Reset);
    }

    public static event PopupMessageHandler? onPopupMessageE;

    public static event textOverlayHandler? onTextOverlayE;

    public static event GameOverHandler? onGameOverE;

    public static event RscChangedHandler? onRscChangedE;

    public static event LifeChangedHandler? onLifeChangedE;

    public static event AbilityRscChangedHandler? onAbilityRscChangedE;

    public static event PerkRscChangedHandler? onPerkRscChangedE;

    public static event EnableSpawnHandler? onEnableSpawnE;

    public static event NewWaveHandler? onNewWaveE;

    public static event SpawnCountDownHandler? onSpawnCountDownE;

    public static event NewUnitHandler? onNewUnitE;

    public static event OnTowerConstructHandler? onTowerConstructingE;

    public static event NewBuildableHandler? onNewBuildableE;

    public static event NewAbilityHandler? onNewAbilityE;

    public static event ActivateAbilityHandler? onActivateAbilityE;

    // A multicast delegate is immutable: reading the field once takes the list as it was
    // when the raise began, so handlers that subscribe or unsubscribe affect the next raise.
    // A retried wave's lead-up is replayed in a moment behind the loading screen: its thousands
    // of damage numbers and messages were seen the first time and would only pile up on screen.
    public static void PopupMessage(string msg)
    {
        if (!Replays.WaveRetry.Busy)
            onPopupMessageE?.Invoke(msg);
    }

    public static void TextOverlay(string msg, Vector3 pos)
    {
        if (!Replays.WaveRetry.Busy)
            onTextOverlayE?.Invoke(msg, pos);
    }

    public static void OnGameOver(bool playerWon) => onGameOverE?.Invoke(playerWon);

    /// <summary>Passes the resource manager's live list; subscribers must not change it.</summary>
    public static void OnRscChanged(List<int> rsclist) => onRscChangedE?.Invoke(rsclist);

    public static void OnLifeChanged(int life) => onLifeChangedE?.Invoke(life);

    public static void OnAbilityRscChanged(int rsc) => onAbilityRscChangedE?.Invoke(rsc);

    public static void OnPerkRscChanged(int rsc) => onPerkRscChangedE?.Invoke(rsc);

    public static void OnEnableSpawn() => onEnableSpawnE?.Invoke();

    public static void OnNewWave(int wave) => onNewWaveE?.Invoke(wave);

    public static void OnSpawnCountDown() => onSpawnCountDownE?.Invoke();

    public static void OnNewUnit(Unit unit) => onNewUnitE?.Invoke(unit);

    public static void OnTowerConstructing(UnitTower tower) => onTowerConstructingE?.Invoke(tower);

    public static void OnNewBuildable(UnitTower tower) => onNewBuildableE?.Invoke(tower);

    public static void OnNewAbility(Ability ability) => onNewAbilityE?.Invoke(ability);

    public static void OnActivateAbility(Ability ability) => onActivateAbilityE?.Invoke(ability);

    public static int GetLayerTerrain() => 31;

    public static int GetLayerPath() => 30;

    public static int GetLayerPlatform() => 29;

    public static int GetLayerTower() => 28;

    public static int GetLayerCreep() => 27;

    public static int GetLayerObstacle() => 26;

    public static int GetLayerNoBuild() => 25;

    /// <summary>The object's scale in world units: its local scale times every ancestor's.</summary>
    public static Vector3 GetWorldScale(Transform obj)
    {
        var s = Vector3.One;
        for (var t = obj; t is not null; t = t.Parent)
            s *= t.LocalScale;
        return s;
    }

    public static Vector3 GetWorldScale(GameObject obj) => GetWorldScale(obj.Transform);

    /// <summary>Drops every subscriber (between tests and on a fresh start).</summary>
    public static void Reset()
    {
        onPopupMessageE = null;
        onTextOverlayE = null;
        onGameOverE = null;
        onRscChangedE = null;
        onLifeChangedE = null;
        onAbilityRscChangedE = null;
        onPerkRscChangedE = null;
        onEnableSpawnE = null;
        onNewWaveE = null;
        onSpawnCountDownE = null;
        onNewUnitE = null;
        onTowerConstructingE = null;
        onNewBuildableE = null;
        onNewAbilityE = null;
        onActivateAbilityE = null;
    }
}
