using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    // ---------------------------------------------------------------- prices and durations

    /// <summary>The price of a level (negative: the current one) after perk bonuses.</summary>
    public List<float> GetCost(int lvl = -1)
    {
        var baseCost = StatsAt(lvl < 0 ? level : lvl).cost;
        var cost = baseCost is null ? new List<float>() : new List<float>(baseCost);

        // A catalogue template's lists were never fitted to the resource kinds (only placed
        // towers are); fit the copy, so a catalogue with fewer kinds still prices every tower.
        if (cost.Count != RscDB.GetCount())
            RscManager.MatchRscList(cost, 0f);
        var mod = PerkManager.GetModUnitCost(prefabID, cost);
        if (mod is not null && mod.Count == cost.Count)
        {
            for (var i = 0; i < cost.Count; i++)
                cost[i] += mod[i];
        }

        var mul = PerkManager.GetMulUnitCost(prefabID, cost);
        if (mul is not null && mul.Count == cost.Count)
        {
            for (var i = 0; i < cost.Count; i++)
                cost[i] *= mul[i];
        }

        return cost;
    }

    public List<float> GetUpgradeCost(int upgradeIdx = 0)
    {
        if (GetUpgradeType() == 0)
            return GetCost(level + 1);
        var template = GetUpgradeTower(upgradeIdx);
        return template is null ? new List<float>() : template.GetCost(0);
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
