using Redoubt.Game.Core;

namespace Redoubt.Game.Abilities;

/// <summary>The ability resource: its amount, cap and regeneration, announced on every change.</summary>
public partial class AbilityManager
{
    public static bool HasSufficientRsc(float value) => instance is not null && value <= instance.rsc;

    /// <summary>Adds <paramref name="value"/> (a wave reward may lift it past the cap).</summary>
    public static void GainRsc(int value)
    {
        if (instance is null)
            return;
        instance.rsc += value;
        Vornel.OnAbilityRscChanged(instance.rsc);
    }

    /// <summary>Takes <paramref name="value"/> away; readiness has already checked the price.</summary>
    public static void SpendRsc(int value)
    {
        if (instance is null)
            return;
        instance.rsc -= value;
        Vornel.OnAbilityRscChanged(instance.rsc);
    }

    public static int GetRsc() => instance?.rsc ?? 0;

    public static int GetRscCap() => instance?.rscCap ?? 0;

    /// <summary>The resource as a share of the cap (0 without a cap, so a bar never divides by zero).</summary>
    public static float GetRscRatio()
    {
        if (instance is null || instance.rscCap == 0)
            return 0f;
        return instance.rsc / (float)instance.rscCap;
    }

    /// <summary>Moves the cap by <paramref name="value"/>; a rise fills the resource by as much, and it never ends above the cap.</summary>
    public static void ModifyRscCap(int value)
    {
        if (instance is null)
            return;
        instance.rscCap += value;
        if (value > 0)
            instance.rsc += value;
        instance.rsc = Math.Min(instance.rsc, instance.rscCap);
        Vornel.OnAbilityRscChanged(instance.rsc);
    }

    /// <summary>Scales the cap; the resource moves by the same amount as the cap.</summary>
    public static void MultiplyRscCap(float mul)
    {
        if (instance is null)
            return;
        var newCap = RscManager.RoundToInt(instance.rscCap * mul);
        var d = newCap - instance.rscCap;
        instance.rsc += d;
        instance.rscCap += d;
        Vornel.OnAbilityRscChanged(instance.rsc);
    }

    public static void ModifyRscRegen(float value)
    {
        if (instance is not null)
            instance.rscRegenRate += value;
    }

    public static void ModifyRscRegenMultiplier(float value)
    {
        if (instance is not null)
            instance.rscRegenMultiplier += value;
    }
}
