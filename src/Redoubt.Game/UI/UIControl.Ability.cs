using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.UI;

public partial class UIControl
{
    private static void SubscribeAbilityEvents(bool on)
    {
    }

    public static bool InTargetSelectionMode() => pendingAbilityIdx >= 0;

    public static int GetPendingAbilityIdx() => pendingAbilityIdx;

    public static void ClearSelectedAbility() => pendingAbilityIdx = -1;

    private void OnPrimaryReleaseOnMap()
    {
    }
}
