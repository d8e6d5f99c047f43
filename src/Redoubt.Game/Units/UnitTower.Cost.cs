using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    // ---------------------------------------------------------------- prices and durations

    /// <summary>The price of a level (negative: the current one) after perk bonuses, in a new list.</summary>
    public List<float> GetCost(int lvl = -1)
    {
        var cost = new List<float>();
        FillCost(lvl, cost);
        return cost;
    }

    /// <summary>The same price as <see cref="GetCost"/>, written into <paramref name="cost"/> (a list the caller keeps for asking again).</summary>
    public void FillCost(int lvl, List<float> cost)
    {
        cost.Clear();
        if (StatsAt(lvl < 0 ? level : lvl).cost is { } baseCost)
            cost.AddRange(baseCost);

        // A catalogue template's lists were never fitted to the resource kinds (only placed
        // towers are); fit the copy, so a catalogue with fewer kinds still prices every tower.
        if (cost.Count != RscDB.GetCount())
            RscManager.MatchRscList(cost, 0f);
        PerkManager.AddModUnitCost(prefabID, cost);
        PerkManager.ApplyMulUnitCost(prefabID, cost);
    }

    public List<float> GetUpgradeCost(int upgradeIdx = 0)
    {
        var cost = new List<float>();
        FillUpgradeCost(upgradeIdx, cost);
        return cost;
    }

    /// <summary>The price of upgrade <paramref name="upgradeIdx"/>, written into <paramref name="cost"/>; empty when there is no such upgrade.</summary>
    public void FillUpgradeCost(int upgradeIdx, List<float> cost)
    {
        if (GetUpgradeType() == 0)
        {
            FillCost(level + 1, cost);
            return;
        }

        var template = GetUpgradeTower(upgradeIdx);
        if (template is null)
            cost.Clear();
        else
            template.FillCost(0, cost);
    }

    /// <summary>
    /// What a sale pays back: for a block tower its own sell value (negative: a removal cost);
    /// otherwise everything paid, with the first resource halved.
    /// </summary>
    public List<float> GetSellValue()
    {
        List<float> value;
        if (IsBlock())
        {
            var sv = StatsAt(0).sellValue;
            value = sv is null ? new List<float>() : new List<float>(sv);
        }
        else
        {
            var c0 = StatsAt(0).cost;
            value = c0 is null ? new List<float>() : new List<float>(c0);
            for (var lvl = 1; lvl <= level && lvl < statsList.Count; lvl++)
            {
                var c = statsList[lvl].cost;
                if (c is null)
                    continue;
                for (var i = 0; i < value.Count && i < c.Count; i++)
                    value[i] += c[i];
            }

            if (value.Count > 0)
                value[0] = MathF.Floor(value[0] / 2f);
        }

        var mul = RscManager.GetSellMultiplier();
        for (var i = 0; i < value.Count; i++)
            value[i] *= mul;
        return value;
    }

    public float GetBuildDuration(int lvl) => StatsAt(lvl < 0 ? level : lvl).buildDuration;

    public float GetSellDuration(int lvl) =>
        (StatsAt(lvl < 0 ? level : lvl).sellDuration + PerkManager.GetModUnitSellDur(prefabID, 0)) * PerkManager.GetMulUnitSellDur(prefabID, 1);

    /// <summary>Progress of the current phase for the overlay: rises during a build or upgrade, falls during a sale.</summary>
    public float GetConstructionStatus()
    {
        if (!(constructDuration > 0))
            return constructState == _ConstructState.Sell ? 0 : 1;
        var dt = Time.DeltaTime;
        if (constructState == _ConstructState.Sell)
            return MathF.Max(dt, constructRemained) / constructDuration;
        return MathF.Max(dt, constructDuration - constructRemained) / constructDuration;
    }
}
