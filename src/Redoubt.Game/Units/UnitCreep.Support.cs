using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Units;

public partial class UnitCreep
{
    /// <summary>A turret creep stands still to shoot.</summary>
    public bool stopToAttack;

    /// <summary>Attacks per stop before the creep walks on.</summary>
    public int attackLimitPerStop = 3;

    [RuntimeState]
    public int attackLimitPerStopCounter;

    /// <summary>Seconds the creep walks before it may stop again.</summary>
    public float stopToAttackCooldown = 3.0f;

    [RuntimeState]
    public float stopToAttackCD;

    [RuntimeState]
    public float lastAttackTime;

    [RuntimeState]
    public List<UnitCreep> supportTgtList = new();

    [RuntimeState]
    public List<UnitCreep> supportSrcList = new();

    // ---------------------------------------------------------------- area and support creeps

    private void AOEStep()
    {
        var list = unitBuffer;
        list.Clear();
        TowerManager.GetUnitsWithinRange(this, GetAttackRange(), list);
        if (list.Count == 0)
        {
            cooldown = 0.1f;
            return;
        }

        cooldown = GetCooldown();
        for (var i = 0; i < list.Count; i++)
        {
            var hit = AttackInfo.Rent(this, list[i], true);
            list[i].ApplyAttack(hit);
            AttackInfo.Return(hit);
        }
        list.Clear();
    }

    private void SupportStep()
    {
        var range = GetAttackRange();
        var pos = GetPos();

        // Buffed creeps that left the range, died or went back to the pool lose the buff.
        for (var i = supportTgtList.Count - 1; i >= 0; i--)
        {
            var tgt = supportTgtList[i];
            var stillBuffed = tgt is not null && tgt.IsAlive && !tgt.IsDestroyed() && tgt.supportSrcList.Contains(this);
            if (stillBuffed && Vector3.Distance(pos, tgt!.GetPos()) < range + tgt.GetRadius())
                continue;
            supportTgtList.RemoveAt(i);
            if (tgt is not null && tgt.supportSrcList.Contains(this))
                ClearBuffOnTarget(tgt);
        }

        var list = unitBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(this, range, _TargetGroup.All, list);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i].GetCreep();
            if (c is null || c == this || c.IsSupport() || supportTgtList.Contains(c))
                continue;
            var eff = GetEffectOnHit();
            if (eff is not null)
            {
                eff.duration = float.PositiveInfinity;
                c.ApplyEffect(eff);
            }

            c.supportSrcList.Add(this);
            supportTgtList.Add(c);
        }

        list.Clear();
        cooldown = 0.1f;
    }

    /// <summary>Ends this creep's buff on <paramref name="tgt"/>, unless another support creep of the same kind still gives it.</summary>
    public void ClearBuffOnTarget(UnitCreep tgt)
    {
        tgt.supportSrcList.Remove(this);
        for (var i = 0; i < tgt.supportSrcList.Count; i++)
        {
            if (tgt.supportSrcList[i].prefabID == prefabID)
                return;
        }

        for (var i = 0; i < tgt.allEffectList.Count; i++)
        {
            var eff = tgt.allEffectList[i];
            if (eff.FromCreep() && eff.srcPrefabID == prefabID)
            {
                eff.durationRemain = 0;
                return;
            }
        }
    }

    /// <summary>Ends every buff this support creep gives.</summary>
    public void SupportClearAllTarget()
    {
        for (var i = 0; i < supportTgtList.Count; i++)
        {
            if (supportTgtList[i] is { } tgt)
                ClearBuffOnTarget(tgt);
        }

        supportTgtList.Clear();
    }

    // ---------------------------------------------------------------- turret creeps

    /// <summary>Counts an attack; after the stop's limit the creep drops its target and must walk on for a while.</summary>
    public override void CreepAttackCount()
    {
        lastAttackTime = (float)Time.GameSeconds;
        attackLimitPerStopCounter += 1;
        if (attackLimitPerStop > 0 && attackLimitPerStopCounter >= attackLimitPerStop)
        {
            attackTarget = null;
            attackLimitPerStopCounter = 0;
            stopToAttackCD = stopToAttackCooldown;
        }
    }

    public override bool CreepIsOnAttackCD() => stopToAttack && stopToAttackCD > 0;
}
