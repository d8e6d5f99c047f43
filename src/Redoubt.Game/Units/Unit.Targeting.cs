using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Waves;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Units;

public partial class Unit
{
    // Targeting
    /// <summary>Which unit in range the turret picks as its target.</summary>
    public _TargetMode targetMode = _TargetMode.NearestToDestination;

    /// <summary>Width of the turret’s field of fire in degrees (360: all round).</summary>
    public float targetingFov = 360;

    /// <summary>Centre of a narrower field of fire, in degrees from the unit’s facing.</summary>
    public float targetingDir = 0;

    // One scratch list for every unit's scan, empty between scans, so the fixed step allocates
    // nothing. A list per unit grew on its own whenever a crowd in that unit's range beat its
    // last record, and a hundred towers kept finding new records for minutes.
    private static readonly List<Unit> candidateBuffer = new();

    // ---------------------------------------------------------------- targeting

    /// <summary>How far this unit sees <paramref name="tgtUnit"/>: its attack range plus the target's radius.</summary>
    public float GetDetectionRange(Unit tgtUnit) => GetAttackRange() + tgtUnit.unitRadius;

    /// <summary>Only the range indicator draws the sector; target choice ignores it.</summary>
    public bool UseDirectionalTargeting() => targetingFov > 0 && targetingFov < 360;

    /// <summary>Steps through the first five modes; the player's cycle never lands on Random.</summary>
    public void CycleTargetMode()
    {
        if (ReplayPlayback.RefusesPlayer)
            return;
        ReplayRecorder.NoteTower(ReplayCommandKind.TargetMode, this);
        targetMode = (_TargetMode)(((int)targetMode + 1) % 5);
    }

    /// <summary>Keeps a target that is alive and in sight, else picks a new one by the target mode.</summary>
    public void ScanForTarget()
    {
        if (attackTarget is not null)
        {
            if (!attackTarget.IsDestroyed() && Vector3.Distance(GetPos(), attackTarget.GetPos()) <= GetDetectionRange(attackTarget))
                return;
            attackTarget = null;
        }

        if (CreepIsOnAttackCD())
            return;

        var candidates = candidateBuffer;
        candidates.Clear();
        GetTargetCandidates(candidates);
        if (candidates.Count == 0)
            return;

        if (isAATower)
        {
            var anyFlying = false;
            for (var i = 0; i < candidates.Count; i++)
            {
                if (candidates[i].IsFlying())
                {
                    anyFlying = true;
                    break;
                }
            }

            if (anyFlying)
                candidates.RemoveAll(static u => !u.IsFlying());
        }

        if (IsCreep() && targetMode == _TargetMode.NearestToDestination)
            targetMode = _TargetMode.Random;

        var chosen = candidates.Count == 1 ? candidates[0] : SelectTarget(candidates);
        candidates.Clear();

        if (chosen is null)
            return;
        attackTarget = chosen;
        if (snapAiming)
            Aim();
    }

    /// <summary>Units this one may target now: creeps for a tower, towers for a creep.</summary>
    protected virtual void GetTargetCandidates(List<Unit> results)
    {
        if (IsCreep())
            TowerManager.GetUnitsWithinRange(this, GetAttackRange(), results);
        else
            SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), results);
    }

    /// <summary>
    /// Picks one of several candidates by <see cref="targetMode"/>. Every comparison is strict,
    /// so among equals the earliest candidate wins.
    /// </summary>
    public Unit? SelectTarget(List<Unit> candidates)
    {
        Unit? best = null;
        switch (targetMode)
        {
            case _TargetMode.NearestToDestination:
                for (var i = 0; i < candidates.Count; i++)
                {
                    var c = candidates[i];
                    if (best is null || CloserToDestination(c, best))
                        best = c;
                }

                return best;

            case _TargetMode.NearestToSelf:
                {
                    var pos = GetPos();
                    var bestDist = float.PositiveInfinity;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        var d = Vector3.Distance(pos, candidates[i].GetPos());
                        if (d < bestDist)
                        {
                            bestDist = d;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.MostHP:
                return MostHP(candidates);

            case _TargetMode.LeastHP:
                {
                    var least = float.PositiveInfinity;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        var v = candidates[i].hp + candidates[i].sh;
                        if (v < least)
                        {
                            least = v;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.MostSH:
                {
                    var most = 0f;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        if (candidates[i].sh > most)
                        {
                            most = candidates[i].sh;
                            best = candidates[i];
                        }
                    }

                    if (best is not null)
                        return best;

                    var mostHP = 0f;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        if (candidates[i].hp > mostHP)
                        {
                            mostHP = candidates[i].hp;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.Random:
                return candidates.Count == 0 ? null : candidates[Rand.Range(0, candidates.Count)];

            default:
                return null;
        }
    }

    private static Unit? MostHP(List<Unit> candidates)
    {
        Unit? best = null;
        var most = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            var v = candidates[i].hp + candidates[i].sh;
            if (v > most)
            {
                most = v;
                best = candidates[i];
            }
        }

        return best;
    }

    // Shorter path left first; on the same stretch, further along; then nearer its next point.
    private static bool CloserToDestination(Unit a, Unit b)
    {
        var pa = a.GetPathDist();
        var pb = b.GetPathDist();
        if (pa != pb)
            return pa < pb;
        var wa = a.GetWPIdx();
        var wb = b.GetWPIdx();
        if (wa != wb)
            return wa > wb;
        var sa = a.GetSubWPIdx();
        var sb = b.GetSubWPIdx();
        if (sa != sb)
            return sa > sb;
        return a.GetDistToTargetPos() < b.GetDistToTargetPos();
    }
}
