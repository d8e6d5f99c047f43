using Redoubt.Game.Units;

namespace Redoubt.Game.Perks;

// Effect perks and the six switches of the special tower bonuses.
public partial class PerkManager
{
    // The sum and product of the perks folded into one effect, made neutral afresh by every call.
    private static readonly Effect perkSumScratch = new() { effType = Effect._EffType.Modifier };
    private static readonly Effect perkProductScratch = new() { effType = Effect._EffType.Multiplier };

    /// <summary>
    /// Changes <paramref name="eff"/> by the applied effect perks that target its catalogue id:
    /// all their terms are added first, then all their factors multiplied in.
    /// </summary>
    public static Effect ModifyEffect(Effect eff)
    {
        if (eff is null || ePerkList.Count == 0)
            return eff!;

        var mod = perkSumScratch;
        mod.ResetInPlace();
        var mul = perkProductScratch;
        mul.ResetInPlace();
        for (var i = 0; i < ePerkList.Count; i++)
        {
            var perk = ePerkList[i];
            if (!perk.CheckID(eff.prefabID))
                continue;
            mul.stun |= perk.effect.stun;
            if (perk.effType == Perk._EffType.Multiplier)
                mul.ApplyMultiplier(perk.effect);
            else
                mod.ApplyModifier(perk.effect);
        }

        eff.ApplyModifier(mod);
        eff.ApplyMultiplier(mul);

        // The stun a perk adds rides on the factor record, whose stun the multiply step leaves alone.
        eff.stun |= mul.stun;
        return eff;
    }

    public static void OverrideMGDmgType()
    {
        if (instance is not null)
            instance.overrideMGDmgType = true;
    }

    public static void OverrideAADmgType()
    {
        if (instance is not null)
            instance.overrideAADmgType = true;
    }

    public static void GaussCannonBonus()
    {
        if (instance is not null)
            instance.gaussCannonBonus = true;
    }

    public static void ArtilleryBonus()
    {
        if (instance is not null)
            instance.artilleryBonus = true;
    }

    public static void RscTowerBonus()
    {
        if (instance is not null)
            instance.rscTowerBonus = true;
    }

    public static void RscTowerDamage()
    {
        if (instance is not null)
            instance.rscTowerDmg = true;
    }

    public static bool EnableMGDmgTypeOverride() => instance is not null && instance.overrideMGDmgType;

    public static bool EnableAADmgTypeOverride() => instance is not null && instance.overrideAADmgType;

    public static bool EnableGaussCannonBonus() => instance is not null && instance.gaussCannonBonus;

    public static bool EnableArtilleryBonus() => instance is not null && instance.artilleryBonus;

    public static bool EnableRscTowerBonus() => instance is not null && instance.rscTowerBonus;

    public static bool EnableRscTowerDamage() => instance is not null && instance.rscTowerDmg;
}
