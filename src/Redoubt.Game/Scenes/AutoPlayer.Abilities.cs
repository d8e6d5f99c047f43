using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Building;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Scenes;

/// <summary>
/// The autoplayer's use of abilities, as a player would: an area ability where creeps bunch
/// up, a tower ability where towers stand together while a wave is on, a repair where a tower
/// is hurt, and an ability without a target when enough creeps are on the field to make it
/// pay. An aimed ability is armed, its ring held on the target for a moment, then fired through
/// the same pointer query a tap uses.
/// </summary>
public partial class AutoPlayer
{
    /// <summary>Creeps an area ability must catch before the autoplayer spends it.</summary>
    public int abilityMinCreeps = 3;

    /// <summary>Creeps on the field before an ability without a target is worth firing.</summary>
    public int abilityFieldCreeps = 8;

    /// <summary>Game seconds the ring is held over the target before firing.</summary>
    public float aimSeconds = 0.6f;

    /// <summary>Share of full HP below which a tower is worth repairing.</summary>
    public float repairBelow = 0.5f;

    /// <summary>Abilities the autoplayer fired.</summary>
    public int abilitiesUsed;

    /// <summary>Each firing: the ability's catalogue id and the creeps on the field when it was decided.</summary>
    public List<(int prefabID, int creepsOnField)> casts = new();

    private int aimingIdx = -1;
    private double fireAt;
    private Unit? aimUnit;
    private Vector3 aimPoint;

    /// <summary>Arms one ready ability that pays now, or fires one that needs no target. True when it acted.</summary>
    private bool TryAbility()
    {
        if (aimingIdx >= 0 || !AbilityManager.IsEnabled() || AbilityManager.InTargetSelectionMode())
            return false;
        var list = AbilityManager.GetAbilityList();
        if (list.Count == 0)
            return false;

        var anyReady = false;
        for (var i = 0; i < list.Count && !anyReady; i++)
            anyReady = AbilityManager.IsReady(i) == Ability._Status.Ready;
        if (!anyReady)
            return false;

        // A full field is the moment for an ability that reaches everything; it goes first.
        for (var idx = 0; idx < list.Count; idx++)
        {
            var ab = list[idx];
            if (ab.requireTargetSelection || AbilityManager.IsReady(idx) != Ability._Status.Ready || !WorthFiringEverywhere(ab))
                continue;
            var onField = SpawnManager.GetActiveUnitList().Count;
            AbilityManager.ActivateAbility(idx, Vector3.Zero);
            abilitiesUsed++;
            casts.Add((ab.prefabID, onField));
            return true;
        }

        // What the field-wide ability will need soon stays in hand.
        var reserve = Reserve(list);

        // Otherwise start from a random ability so that none is always first to take the resource.
        var start = Rand.Range(0, list.Count);
        for (var k = 0; k < list.Count; k++)
        {
            var idx = (start + k) % list.Count;
            var ab = list[idx];
            if (!ab.requireTargetSelection || AbilityManager.IsReady(idx) != Ability._Status.Ready)
                continue;
            if (AbilityManager.GetRsc() - ab.GetCost() < reserve)
                continue;
            if (!PickTarget(ab, out var unit))
                continue;
            StartAiming(idx, unit);
            return true;
        }

        return false;
    }

    /// <summary>Seconds of cooldown within which the autoplayer already saves for an ability without a target.</summary>
    public float saveAheadSeconds = 6f;

    // The price of the cheapest ability without a target that will soon be usable again.
    private float Reserve(List<Ability> list)
    {
        var reserve = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var ab = list[i];
            if (ab.requireTargetSelection || ab.UseLimitReached() || ab.currentCD > saveAheadSeconds)
                continue;
            if (reserve == 0f || ab.GetCost() < reserve)
                reserve = ab.GetCost();
        }

        return reserve;
    }

    private bool WorthFiringEverywhere(Ability ab)
    {
        if (ab.MustTargetFriendly())
            return SpawnManager.GetActiveUnitList().Count >= abilityFieldCreeps && TowerManager.GetActiveTowerList().Count >= 3;
        return SpawnManager.GetActiveUnitList().Count >= abilityFieldCreeps;
    }

    // The unit to centre on: the creep with the most others around it for a hostile ability;
    // for a friendly one the hurt tower (repair) or the tower with most guns around it while
    // creeps are near (a buff).
    private bool PickTarget(Ability ab, out Unit unit)
    {
        unit = null!;
        var range = MathF.Max(ab.GetStats().aoeRange, 0.5f);
        if (ab.MustTargetHostile() || ab.CanTargetAll())
        {
            var creeps = SpawnManager.GetActiveUnitList();
            var best = 0;
            for (var i = 0; i < creeps.Count; i++)
            {
                var c = creeps[i];
                if (c is null || c.IsDestroyed())
                    continue;
                var n = CountNear(creeps, c.GetPos(), range * 0.8f);
                if (n > best)
                {
                    best = n;
                    unit = c;
                }
            }

            return best >= abilityMinCreeps;
        }

        var towers = TowerManager.GetActiveTowerList();
        var eff = ab.GetStats().effectOnHitID >= 0 ? Catalogues.EffectDB.GetPrefab(ab.GetStats().effectOnHitID) : null;
        var heals = eff is not null && !eff.IsMultiplier() && (eff.stats.hpRate > 0 || eff.stats.hp > 0);
        var bestScore = 0;
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i];
            if (t is null || t.IsDestroyed())
                continue;
            if (heals)
            {
                var full = t.GetFullHP();
                if (full > 0 && t.hp < full * repairBelow)
                {
                    unit = t;
                    return true;
                }

                continue;
            }

            // A buff pays only while creeps are within reach of the towers it would reach.
            if (CountNear(SpawnManager.GetActiveUnitList(), t.GetPos(), t.GetAttackRange() + range) < abilityMinCreeps)
                continue;
            var guns = 0;
            for (var j = 0; j < towers.Count; j++)
            {
                var o = towers[j];
                if (o is not null && !o.IsDestroyed() && o.IsTurret() && Vector3.Distance(o.GetPos(), t.GetPos()) < range)
                    guns++;
            }

            if (guns > bestScore)
            {
                bestScore = guns;
                unit = t;
            }
        }

        return !heals && bestScore >= 2;
    }

    private static int CountNear(List<Unit> units, Vector3 pos, float range)
    {
        var n = 0;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u is not null && !u.IsDestroyed() && Vector3.Distance(u.GetPos(), pos) < range + u.GetRadius())
                n++;
        }

        return n;
    }

    private void StartAiming(int idx, Unit unit)
    {
        aimingIdx = idx;
        aimUnit = unit;
        aimPoint = unit.GetPos();
        fireAt = Time.GameSeconds + aimSeconds;
        AbilityManager.SelectAbility(idx);
        UpdateAim();
    }

    // Every frame while aiming: the ring follows the target; when the moment comes, fire.
    private void UpdateAim()
    {
        if (aimingIdx < 0)
            return;
        if (aimUnit is not null && aimUnit.IsAlive && !aimUnit.IsDestroyed())
            aimPoint = aimUnit.GetPos();
        var cam = Redoubt.Engine.Camera.Main;
        if (cam is null || AbilityManager.GetPendingTargetAbilityIndex() != aimingIdx)
        {
            StopAiming();
            return;
        }

        var screen = cam.WorldToScreenPoint(aimPoint);
        if (screen.Z <= 0f)
        {
            StopAiming();
            return;
        }

        var pointer = new Vector2(screen.X, screen.Y);
        AbilityManager.SetAimPointer(pointer);
        if (Time.GameSeconds < fireAt)
            return;

        var onField = SpawnManager.GetActiveUnitList().Count;
        var prefabID = AbilityManager.GetAbility(aimingIdx)?.prefabID ?? -1;
        if (AbilityManager.FireAt(pointer))
        {
            abilitiesUsed++;
            casts.Add((prefabID, onField));
        }
        StopAiming();
    }

    private void StopAiming()
    {
        if (AbilityManager.GetPendingTargetAbilityIndex() == aimingIdx)
            AbilityManager.ClearSelect();
        aimingIdx = -1;
        aimUnit = null;
    }
}
