using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    [RuntimeState]
    public float constructDuration = 1;

    [RuntimeState]
    public float constructRemained = 1;

    [RuntimeState]
    public _ConstructState constructState = _ConstructState.None;

    [RuntimeState]
    public bool sold;

    /// <summary>Upgrades by experience instead of by paying. Not read by the game yet.</summary>
    public bool useExpForUpgrade;

    [RuntimeState]
    public float experience;

    /// <summary>Towers this one can turn into when it has no next level.</summary>
    public List<UnitTower> upgradeTowerList = new();

    // ---------------------------------------------------------------- construction phases

    public void Build(bool isUpgrade)
    {
        if (isUpgrade)
        {
            constructState = _ConstructState.Upgrade;
            AudioManager.OnUpgradeStart();
            AudioManager.PlaySound(soundUpgrading, 1, GetPos());
            UpdateColor(level + 1);
            constructDuration = constructRemained = GetBuildDuration(level + 1);
        }
        else
        {
            constructState = _ConstructState.Build;
            AudioManager.OnBuildStart();
            AudioManager.PlaySound(soundBuilding, 1, GetPos());
            constructDuration = constructRemained = GetBuildDuration(level);
        }

        effectBuilding.Spawn(GetPos(), Quaternion.Identity);
        AnimPlayConstruct();
        Vornel.OnTowerConstructing(this);
    }

    /// <summary>Runs down the current phase and completes it.</summary>
    public void Construction()
    {
        if (constructRemained < 0)
            return;
        constructRemained -= Time.DeltaTime;
        if (constructRemained > 0)
            return;

        switch (constructState)
        {
            case _ConstructState.Sell:
                effectSold.Spawn(GetPos(), Quaternion.Identity);
                Destroyed(false);
                break;
            case _ConstructState.Upgrade:
                effectBuilt.Spawn(GetPos(), Quaternion.Identity);
                level += 1;
                AudioManager.OnUpgradeComplete();
                AudioManager.PlaySound(soundUpgraded, 1, GetPos());
                break;
            case _ConstructState.Build:
                effectBuilt.Spawn(GetPos(), Quaternion.Identity);
                AudioManager.OnBuildComplete();
                AudioManager.PlaySound(soundBuilt, 1, GetPos());
                if (IsResourceBuff())
                    TowerManager.AddResourceBuffTower(this);
                break;
        }

        constructState = _ConstructState.None;
    }

    /// <summary>Pays the sale value at once and takes the tower down over its sell duration.</summary>
    public void Sell()
    {
        if (ReplayPlayback.RefusesPlayer)
            return;
        ReplayRecorder.NoteTower(ReplayCommandKind.Sell, this);
        if (disableSelling || sold)
            return;
        sold = true;
        constructState = _ConstructState.Sell;
        constructDuration = constructRemained = StatsAt(level).sellDuration;

        RscManager.GainRsc(GetSellValue(), RscManager._GainType.Generic);
        if (IsResourceBuff())
            TowerManager.RemoveResourceBuffTower(this);

        effectBuilding.Spawn(GetPos(), Quaternion.Identity);
        AudioManager.PlaySound(soundSold, 1, GetPos());
        AnimPlayDeconstruct();
        AudioManager.OnTowerSold();
        Vornel.OnTowerConstructing(this);
    }

    public bool Sold() => sold;

    /// <summary>Raises the level (after a build phase) or turns the tower into another one at once.</summary>
    public void Upgrade(int upgradeIdx)
    {
        ReplayRecorder.NoteTower(ReplayCommandKind.Upgrade, this, upgradeIdx);
        // A tower being sold has been paid for already; upgrading it would keep it standing.
        if (sold)
        {
            Log.Warning($"Tower '{Name}' is being sold and cannot be upgraded");
            return;
        }

        var upType = GetUpgradeType();
        if (upType == 0)
        {
            Build(true);
            return;
        }

        if (upType < 0)
        {
            Log.Warning($"Tower '{Name}' has no upgrade left");
            return;
        }

        var template = GetUpgradeTower(upgradeIdx);
        if (template is null)
        {
            Log.Warning($"Tower '{Name}' has no upgrade option {upgradeIdx}");
            return;
        }

        TowerManager.RemoveTower(this);

        // A tower on free ground carries its own one-node platform; hand it to the new tower
        // before this one goes, or the new tower would stand on a removed platform.
        var platform = buildPlatform;
        var pos = GetPos();
        var next = TowerManager.BuildTower(template, platform, nodeID, false, pos);
        if (next is not null && platform is not null && platform.IsAlive && platform.Transform.IsChildOf(Transform))
            platform.Transform.SetParent(next.Transform, true);

        destroyedCalled = true;
        GameObject.Destroy(GameObject);
    }

    /// <summary>0: the next level of this tower; 1: another tower; −1: no upgrade.</summary>
    public int GetUpgradeType()
    {
        if (level < statsList.Count - 1)
            return 0;
        return upgradeTowerList.Count > 0 ? 1 : -1;
    }

    public bool CanUpgrade() => GetUpgradeType() >= 0;

    public int GetUpgradeOptionCount()
    {
        if (statsList.Count > 1 && level < statsList.Count - 1)
            return 1;
        return upgradeTowerList.Count;
    }

    public UnitTower? GetUpgradeTower(int idx) => idx >= 0 && idx < upgradeTowerList.Count ? upgradeTowerList[idx] : null;
}
