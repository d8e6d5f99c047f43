using Redoubt.Game.Abilities;
using Redoubt.Game.Core;

namespace Redoubt.Game.Perks;

// The ability kinds; they reach the ability manager.
public partial class Perk
{
    private void ApplyNewAbility()
    {
        // A level that already offers the ability keeps its one button for it.
        if (replaceAbilityPID < 0)
        {
            var list = AbilityManager.GetAbilityList();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].prefabID == newAbilityPID)
                    return;
            }
        }

        AbilityManager.AddAbility(newAbilityPID, replaceAbilityPID);
    }

    private void ApplyAbilityRscCap(bool mul)
    {
        if (mul)
            AbilityManager.MultiplyRscCap(gain);
        else
            AbilityManager.ModifyRscCap(RscManager.RoundToInt(gain));
    }

    private void ApplyAbilityRscRegen(bool mul)
    {
        if (mul)
            AbilityManager.ModifyRscRegenMultiplier(gain);
        else
            AbilityManager.ModifyRscRegen(gain);
    }
}
