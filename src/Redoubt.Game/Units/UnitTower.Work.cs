/*
 * Does the work of towers that act on their surroundings without firing a shot: producing
 * resources, pulsing over an area, triggering as a mine and striking a random creep. TowerFunction
 * runs the first three, each of which sets the cooldown that holds back its next turn, while
 * RscTowerDamageRoutine keeps its own time as a coroutine. The scans share creepBuffer, so each
 * clears it before filling it and none may count on its contents later.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    /// <summary>Visual of a resource-buff tower’s strike.</summary>
    public VisualObject rscTowerHit = new();

    /// <summary>
    /// Game time in seconds of the last pulse visual, not a countdown. Starting at -2 lets a pulse
    /// at time 0 show it, as 0 - (-2) is more than 1.
    /// </summary>
    [RuntimeState]
    public float aoeVisualeffectCD = -2;

    // Scratch list of every area pulse, mine check and strike, so the fixed step allocates nothing.
    private readonly List<Unit> creepBuffer = new();

    // ---------------------------------------------------------------- per-kind work

    public override void SpawnHitEffect(Vector3 pos)
    {
        if (IsTurret())
            effectHit.Spawn(pos, Quaternion.Identity);
    }

    /// <summary>The step's work of resource, area, mine and resource-buff towers.</summary>
    public void TowerFunction()
    {
        if (towerType is not (_TowerType.Resource or _TowerType.AOE or _TowerType.Mine or _TowerType.ResourceBuff))
            return;
        if (isPreview || !GameControl.HasGameStarted() || InConstruction() || IsStunned() || IsDestroyed())
            return;
        if (cooldown > 0)
            return;

        switch (towerType)
        {
            case _TowerType.Resource:
            case _TowerType.ResourceBuff:
                Produce();
                break;
            case _TowerType.AOE:
                Pulse();
                break;
            case _TowerType.Mine:
                MineCheck();
                break;
        }
    }

    private void Produce()
    {
        // The overlay shows only the first resource, while the whole list is paid out.
        var gain = GetRscGain(level);
        if (gain.Count > 0)
            Vornel.TextOverlay(gain[0].ToString("F0", CultureInfo.InvariantCulture), GetPos() + Vector3.UnitY);
        RscManager.GainRsc(gain, RscManager._GainType.RscTower);
        cooldown = GetCooldown();
    }

    private void Pulse()
    {
        var list = creepBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), list);
        if (list.Count == 0)
        {
            // With nobody in range the tower looks again after 0.1 s instead of spending its full
            // cooldown, so a creep that walks in is hit soon without a scan on every step.
            cooldown = 0.1f;
            return;
        }

        cooldown = GetCooldown();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var creep = list[i];
            // The attack is rented for one creep and returned right after use, so nothing should
            // hold on to it past Return.
            var hit = AttackInfo.Rent(this, creep, true);
            creep.ApplyAttack(hit);
            AttackInfo.Return(hit);
        }

        list.Clear();

        // Limits the visual, not the damage: with a pulse every 0.25 s each one hurts, but only
        // every fifth is shown.
        var now = (float)Time.GameSeconds;
        if (now - aoeVisualeffectCD > 1f)
        {
            effectAOE.Spawn(GetTargetPoint(), Quaternion.Identity);
            aoeVisualeffectCD = now;
        }
    }

    private void MineCheck()
    {
        var list = creepBuffer;
        list.Clear();
        // The trigger radius is a quarter of a grid cell, not the tower's attack range.
        SpawnManager.GetUnitsWithinRange(this, TowerManager.GetGridSize() * 0.25f, GetTargetGroup(), list);
        if (list.Count == 0)
        {
            cooldown = 0.1f;
            return;
        }

        effectHit.Spawn(GetPos() + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        // Taken out before the list is cleared. Only this creep, the first the query listed and
        // not necessarily the nearest, is attacked; the mine stays and can trigger again after its
        // cooldown.
        var first = list[0];
        list.Clear();
        var hit = AttackInfo.Rent(this, first, true);
        first.ApplyAttack(hit);
        AttackInfo.Return(hit);
        cooldown = GetCooldown();
        AudioManager.PlaySound(soundMineTrigger, 0.5f, GetPos());
    }

    /// <summary>Every 6 to 8 seconds a resource-buff tower strikes one creep in range at random.</summary>
    private IEnumerator RscTowerDamageRoutine()
    {
        var wait = new WaitForSeconds(Rand.Range(6f, 8f));
        while (true)
        {
            // One wait object serves every round, with a new length rolled before each wait.
            wait.Seconds = Rand.Range(6f, 8f);
            yield return wait;

            var struck = false;
            // Once the wait is over the strike stays due: the range is checked again each time the
            // routine resumes, until a creep is there. A preview never strikes and keeps looping
            // here.
            while (!struck)
            {
                var list = creepBuffer;
                list.Clear();
                SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), list);
                if (list.Count > 0 && !isPreview)
                {
                    var creep = list[Rand.Range(0, list.Count)];
                    list.Clear();
                    var hit = AttackInfo.Rent(this, creep, true);
                    creep.ApplyAttack(hit);
                    AttackInfo.Return(hit);
                    // Shifts the visual by the creep's radius towards +X and -Z; a radius of 0.5
                    // moves it by (0.5, 0, -0.5).
                    rscTowerHit.Spawn(creep.GetTargetPoint() - (new Vector3(-1, 0, 1) * creep.unitRadius), Quaternion.Identity);
                    struck = true;
                }

                // Emptied before yielding, as other scans may use the buffer before the routine
                // resumes.
                list.Clear();
                yield return null;
            }
        }
    }
}
