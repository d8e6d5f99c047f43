/*
 * Keeps the links between support towers and the towers they buff. Each link is stored twice, in
 * the support's supportTgtList and in the target's supportSrcList. NewTower finds the pairs in
 * range and SupportBuffTower records each one and applies the effect; RemoveTower undoes them
 * through SupportUnbuffTower, which reads supportSrcList to decide whether the effect may end.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    [RuntimeState]
    public List<UnitTower> supportTgtList = new();

    [RuntimeState]
    public List<UnitTower> supportSrcList = new();

    // ---------------------------------------------------------------- support aura

    /// <summary>Links a newly added tower into the support auras around it.</summary>
    public static void NewTower(UnitTower tower)
    {
        // The range is the support's in both branches: a new support looks for towers it reaches,
        // any other tower for supports that reach it. Supports do not buff each other, and a tower
        // exactly at the range is left out.
        if (tower.IsSupport())
        {
            var active = TowerManager.GetActiveTowerList();
            var range = tower.GetAttackRange();
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i]?.GetTower();
                if (t is null || t == tower || t.IsSupport())
                    continue;
                if (Vector3.Distance(t.GetPos(), tower.GetPos()) < range)
                    tower.SupportBuffTower(t);
            }
        }
        else
        {
            var supports = TowerManager.GetSupportTowerList();
            for (var i = 0; i < supports.Count; i++)
            {
                var s = supports[i];
                if (s is null || s == tower)
                    continue;
                if (Vector3.Distance(s.GetPos(), tower.GetPos()) < s.GetAttackRange())
                    s.SupportBuffTower(tower);
            }
        }
    }

    /// <summary>Ends every aura link of a tower that leaves the field.</summary>
    public static void RemoveTower(UnitTower tower)
    {
        if (tower.IsSupport())
        {
            // Passes false because removing entries from supportTgtList during this forward walk
            // would shift the rest and skip every second tower.
            for (var i = 0; i < tower.supportTgtList.Count; i++)
                tower.SupportUnbuffTower(tower.supportTgtList[i], false);
        }
        else
        {
            // Each source drops this tower from its list, which is why the copy walks backwards.
            for (var i = tower.supportSrcList.Count - 1; i >= 0; i--)
            {
                if (i < tower.supportSrcList.Count)
                    tower.supportSrcList[i].SupportUnbuffTower(tower, true);
            }
        }
    }

    public void SupportBuffTower(UnitTower tower)
    {
        if (!IsSupport())
        {
            Log.Info("呼叫非支援塔获得增益?");
            return;
        }

        // Linking a pair again adds no second entry, though the effect is applied again.
        if (!supportTgtList.Contains(tower))
            supportTgtList.Add(tower);
        if (!tower.supportSrcList.Contains(this))
            tower.supportSrcList.Add(this);

        var eff = GetEffectOnHit();
        if (eff is null)
            return;
        // The aura has no end of its own; it lasts until SupportUnbuffTower zeroes its remaining
        // time.
        eff.duration = float.PositiveInfinity;
        tower.ApplyEffect(eff);
    }

    public void SupportUnbuffTower(UnitTower tower, bool removeFromList)
    {
        if (!IsSupport())
        {
            Log.Info("呼叫非支援塔解除减益?");
            return;
        }

        if (removeFromList)
            supportTgtList.Remove(tower);
        tower.supportSrcList.Remove(this);

        // Another source of the same prefab and level keeps the effect alive. With two equal
        // supports around a tower, losing one changes nothing and losing the second ends the buff.
        for (var i = 0; i < tower.supportSrcList.Count; i++)
        {
            var other = tower.supportSrcList[i];
            if (other != this && other.prefabID == prefabID && other.level == level)
                return;
        }

        // Ends one running effect, matched by prefab and not by level; the entry itself stays in
        // the list here.
        var effects = tower.allEffectList;
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.FromTower() && e.srcPrefabID == prefabID && e.durationRemain > 0)
            {
                e.durationRemain = 0;
                break;
            }
        }
    }
}
