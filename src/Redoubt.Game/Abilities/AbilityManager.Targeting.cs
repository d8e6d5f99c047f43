using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Abilities;

/// <summary>
/// Arming, aiming and firing. The in-play UI arms an ability (<see cref="SelectAbility"/>), the
/// marker follows the pointer while it is armed, and a release fires it where the pointer
/// query (<see cref="OnCursorDown"/>) says; <see cref="FireAt"/> does the release's part in one
/// call, and <see cref="ClearSelect"/> cancels without spending anything.
/// </summary>
public partial class AbilityManager
{
    /// <summary>Seconds after arming in which a release is taken for the arming press's own and ignored.</summary>
    public const float ArmGuardSeconds = 0.2f;

    // A screen point that aiming follows instead of the real pointer (the autoplayer aims this way).
    private Vector2? aimPointer;

    /// <summary>Arms ability <paramref name="idx"/> for targeting: its marker shows and follows the pointer.</summary>
    public static void SelectAbility(int idx) => instance?._SelectAbility(idx);

    public void _SelectAbility(int idx)
    {
        var ab = GetAbility(idx);
        if (ab is null)
            return;
        if (!ab.requireTargetSelection)
            Log.Info("select ability that doesn't require target input");

        if (activeTgtSelectIndicator is not null && activeTgtSelectIndicator.IsAlive)
            activeTgtSelectIndicator.SetActive(false);
        activeTgtSelectIndicator = ab.tgtSelectIndicator is not null && ab.tgtSelectIndicator.IsAlive ? ab.tgtSelectIndicator : tgtSelectIndicator;

        pendingTgtAbilityIdx = idx;
        if (activeTgtSelectIndicator is not null)
        {
            activeTgtSelectIndicator.GetComponent<AbilityMarker>()?.SetRadius(ab.GetStats().aoeRange);
            activeTgtSelectIndicator.SetActive(true);
        }

        tgtSelectCooldown = (float)Time.GameSeconds;
    }

    /// <summary>Disarms: hides the marker; nothing is spent.</summary>
    public static void ClearSelect()
    {
        var mgr = instance;
        if (mgr?.activeTgtSelectIndicator is not null && mgr.activeTgtSelectIndicator.IsAlive)
            mgr.activeTgtSelectIndicator.SetActive(false);
        if (mgr is not null)
            mgr.aimPointer = null;
        pendingTgtAbilityIdx = -1;
    }

    public static int GetPendingTargetAbilityIndex() => pendingTgtAbilityIdx;

    public static bool InTargetSelectionMode() => pendingTgtAbilityIdx >= 0;

    /// <summary>
    /// Makes aiming follow <paramref name="screen"/> instead of the real pointer until the
    /// ability fires or is cancelled; null goes back to the pointer.
    /// </summary>
    public static void SetAimPointer(Vector2? screen)
    {
        if (instance is not null)
            instance.aimPointer = screen;
    }

    /// <summary>
    /// What ability <paramref name="idx"/> (the armed one when below 0) would take under the
    /// screen point <paramref name="pointer"/>: a point on the terrain, or a unit of the kind
    /// it reaches when it needs one. Not valid over nothing, or over terrain when it needs a unit.
    /// </summary>
    public static TargetingInfo OnCursorDown(Vector2 pointer, int idx)
    {
        if (idx < 0)
            idx = pendingTgtAbilityIdx;
        var ab = GetAbility(idx);
        if (ab is null)
            return TargetingInfo.Empty;

        var cam = CameraControl.GetMainCam();
        if (cam is null)
            return TargetingInfo.Empty;

        var terrain = Vornel.GetLayerTerrain();
        var mask = LayerMask.Of(terrain);
        if (ab.requireUnitAsTarget)
        {
            if (ab.MustTargetHostile())
                mask |= LayerMask.Of(Vornel.GetLayerCreep());
            else if (ab.MustTargetFriendly())
                mask |= LayerMask.Of(Vornel.GetLayerTower());
            else
                mask |= LayerMask.Of(Vornel.GetLayerCreep(), Vornel.GetLayerTower());
        }

        if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, mask))
            return TargetingInfo.Empty;
        if (hit.GameObject.Layer == terrain)
            return new TargetingInfo(hit.Point, !ab.requireUnitAsTarget);

        var unit = hit.GameObject.GetComponentInParent<Unit>();
        if (unit is null || unit.IsDestroyed())
            return TargetingInfo.Empty;
        return new TargetingInfo(unit);
    }

    /// <summary>Fires ability <paramref name="idx"/> at <paramref name="pos"/>; below 0 fires the armed one. Readiness is the caller's test.</summary>
    public static void ActivateAbility(int idx, Vector3 pos) => instance?._ActivateAbility(idx, pos);

    public void _ActivateAbility(int idx, Vector3 pos)
    {
        Log.Info("_ActivateAbility   " + idx + "   " + pendingTgtAbilityIdx);
        if (idx < 0)
        {
            // The release of the press that armed the ability is not a target.
            if (Time.GameSeconds - tgtSelectCooldown < ArmGuardSeconds)
                return;
            idx = pendingTgtAbilityIdx;
            if (idx < 0)
                return;
        }

        var ab = GetAbility(idx);
        if (ab is null || ReplayPlayback.RefusesPlayer)
            return;
        Log.Info("_ActivateAbility");
        ReplayRecorder.Note(ReplayCommandKind.Ability, idx, position: pos);
        ab.Activate(pos);
        ClearSelect();
        Vornel.OnActivateAbility(ab);
    }

    /// <summary>
    /// The targeting release in one call: fires the armed ability at what lies under
    /// <paramref name="pointer"/> when it is still ready and the point is one it can take.
    /// False leaves it armed and unspent.
    /// </summary>
    public static bool FireAt(Vector2 pointer)
    {
        var idx = pendingTgtAbilityIdx;
        if (instance is null || idx < 0 || IsReady(idx) != Ability._Status.Ready)
            return false;
        var info = OnCursorDown(pointer, idx);
        if (!info.valid)
        {
            Log.Info("target not valid");
            return false;
        }

        ActivateAbility(idx, info.pos);
        return true;
    }

    // The pointer of this frame: the first touch when there is one, else the mouse.
    private static Vector2 CurrentPointer() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    private void FollowPointer(Vector2 pointer)
    {
        var marker = activeTgtSelectIndicator;
        if (marker is null || !marker.IsAlive)
            return;
        var info = OnCursorDown(pointer, -1);
        marker.Transform.Position = info.valid && info.tgtUnit is not null ? info.tgtUnit.GetPos() : info.pos;
        marker.GetComponent<AbilityMarker>()?.SetValid(info.valid);
    }

    /// <summary>Starts the area effect of <paramref name="ab"/> at <paramref name="pos"/> on this manager.</summary>
    public void StartAbilityEffect(Ability ab, Vector3 pos) => StartRoutine(AbilityEffect(ab, pos));

    private IEnumerator AbilityEffect(Ability ab, Vector3 pos)
    {
        if (ab.effectDelay > 0)
            yield return new WaitForSeconds(ab.effectDelay);

        var targets = GatherTargets(ab, pos);
        for (var i = 0; i < targets.Count; i++)
        {
            var unit = targets[i];
            if (unit is null || !unit.IsAlive)
                continue;
            unit.ApplyAttack(new AttackInfo(ab, unit, false));
            ab.effectOnTarget?.Spawn(unit.GetTargetPoint(), Quaternion.Identity);
        }

        yield return null;
    }

    /// <summary>
    /// The units the area effect of <paramref name="ab"/> at <paramref name="pos"/> reaches, in
    /// a new list: those within its area of the point, or with no target selection every active
    /// one of its kind; creeps first, then towers.
    /// </summary>
    public static List<Unit> GatherTargets(Ability ab, Vector3 pos)
    {
        var list = new List<Unit>();
        var creeps = ab.MustTargetHostile() || ab.CanTargetAll();
        var towers = ab.MustTargetFriendly() || ab.CanTargetAll();
        if (ab.requireTargetSelection)
        {
            var range = ab.GetStats().aoeRange;
            if (creeps)
                SpawnManager.GetUnitsWithinRange(pos, range, Unit._TargetGroup.All, list);
            if (towers)
                TowerManager.GetUnitsWithinRange(pos, range, list);
        }
        else
        {
            if (creeps)
            {
                var active = SpawnManager.GetActiveUnitList();
                for (var i = 0; i < active.Count; i++)
                {
                    if (active[i] is { } u && !u.IsDestroyed())
                        list.Add(u);
                }
            }

            if (towers)
                list.AddRange(TowerManager.GetActiveUnitList());
        }

        return list;
    }
}
