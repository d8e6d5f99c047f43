using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

public partial class UIControl
{
    private Routine? armRoutine;

    private void SubscribeAbilityEvents(bool on)
    {
        if (on)
            Vornel.onNewAbilityE += OnNewAbility;
        else
            Vornel.onNewAbilityE -= OnNewAbility;
    }

    private void OnNewAbility(Ability ability) => UIAbilityButton.NewAbility(ability);

    /// <summary>An ability waits for its target: armed in the ability manager (drag-and-drop) or here (select-and-deploy).</summary>
    public static bool InTargetSelectionMode() => AbilityManager.InTargetSelectionMode() || pendingAbilityIdx >= 0;

    public static int GetPendingAbilityIdx() => pendingAbilityIdx;

    /// <summary>Disarms whatever ability waits for a target.</summary>
    public static void ClearSelectedAbility()
    {
        pendingAbilityIdx = -1;
        if (instance?.armRoutine is { IsDone: false } r)
            r.Stop();
        if (AbilityManager.InTargetSelectionMode())
            AbilityManager.ClearSelect();
    }

    /// <summary>
    /// Arms ability <paramref name="idx"/>. Drag-and-drop: at once, and the release after the drag
    /// fires it. Select-and-deploy: once the tap that chose it has been let go, so the next tap
    /// on the map fires it.
    /// </summary>
    public static void SelectAbility(int idx)
    {
        if (instance is null)
            return;
        if (instance.targetMode == _TargetMode.DragNDrop)
        {
            AbilityManager.SelectAbility(idx);
            return;
        }

        if (instance.armRoutine is { IsDone: false } r)
            r.Stop();
        instance.armRoutine = instance.StartRoutine(instance.ArmAfterRelease(idx));
    }

    private IEnumerator ArmAfterRelease(int idx)
    {
        var released = false;
        while (!released)
        {
            released = Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0);
            yield return null;
        }

        pendingAbilityIdx = idx;
        AbilityManager.SelectAbility(idx);
    }

    // A release on the map (not over the interface) while an ability waits: fire it there.
    private void OnPrimaryReleaseOnMap()
    {
        if (pendingAbilityIdx >= 0)
        {
            var idx = pendingAbilityIdx;
            OnCursorDownAbilityTargetMode(idx);
            pendingAbilityIdx = -1;
            if (AbilityManager.InTargetSelectionMode())
                AbilityManager.ClearSelect();
            UIAbilityButton.ClearHighlights();
        }
        else if (AbilityManager.InTargetSelectionMode())
        {
            OnCursorDownAbilityTargetMode(-1);
        }
    }

    /// <summary>Fires ability <paramref name="idx"/> (the armed one for −1) at the pointer when the point is a target it takes.</summary>
    public void OnCursorDownAbilityTargetMode(int idx = -1)
    {
        var info = AbilityManager.OnCursorDown(Input.MousePosition, idx);
        var actual = idx < 0 ? AbilityManager.GetPendingTargetAbilityIndex() : idx;
        if (!info.valid)
        {
            Log.Info(TargetNotValidText);
            return;
        }

        // Armed a moment ago does not make it ready now: nothing fires, nothing is spent.
        if (AbilityManager.IsReady(actual) != Ability._Status.Ready)
        {
            Log.Info(TargetNotValidText);
            return;
        }

        AbilityManager.ActivateAbility(idx, info.pos);
    }

    /// <summary>Where the pointer is now, for tests and the marker.</summary>
    internal static Vector2 PointerNow() => Input.MousePosition;
}
