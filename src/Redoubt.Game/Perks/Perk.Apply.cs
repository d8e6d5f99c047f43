/*
 * Turns a bought or granted perk into its effect on the running level by switching on its kind.
 * Purchase calls ApplyInLevel after marking the perk purchased, and only when the manager reports
 * the play scene. Life and resource kinds push gain or gainList into GameControl, RscManager or
 * PerkManager at once, while the tower, ability and effect kinds register the perk's id and
 * install callbacks for later queries. A second run would add or multiply many of these amounts
 * again, so one purchase should make one call.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Perks;

public partial class Perk
{
    /// <summary>What the kind does in a running level, once per application of the perk.</summary>
    private void ApplyInLevel()
    {
        // Matters only to the kinds that test it below; GainLife, for one, takes gain as an amount
        // whatever effType says.
        var mul = effType == _EffType.Multiplier;
        switch (type)
        {
            case _PerkType.NewTower:
                // The buildable list of a running level stays as it is: the tower reaches the
                // player through the loadout, from the next level on.
                break;
            case _PerkType.NewAbility:
                // With no ability to replace, an ability already in the level's list is left as it
                // is; with one, the call goes straight to AddAbility.
                ApplyNewAbility();
                break;
            case _PerkType.ModifyTower:
                // Registration and callbacks are both needed: until SetupCallback has run, this
                // copy gives neutral answers to every id.
                PerkManager.AddUnitPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyAbility:
                PerkManager.AddAbilityPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyEffect:
                // ModifyEffect works from CheckID and the effect record of the perks in ePerkList,
                // not from the callbacks installed here.
                PerkManager.AddEffectPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyPerkCost:
                Log.Warning("modify perk cost is not supported");
                break;
            case _PerkType.GainLife:
                // Truncate cuts towards zero, so a gain of 2.9 gives 2 lives and 0.9 gives none.
                GameControl.GainLife(Truncate(gain));
                break;
            case _PerkType.LifeCap:
                GameControl.ModifyLifeCap(Truncate(gain));
                break;
            case _PerkType.LifeRegen:
                // Regeneration keeps its fraction in both forms, so a gain of 0.5 is passed on
                // whole.
                if (mul)
                    GameControl.ModifyLifeRegenMultiplier(gain);
                else
                    GameControl.ModifyLifeRegen(gain);
                break;
            case _PerkType.LifeGainWaveCleared:
                // Factors compound and terms add up over several perks: gains of 1.5 and 2 scale
                // the multiplier by 3. The added form is rounded, not truncated.
                if (mul)
                    PerkManager.lifeGainOnWaveClearedMul *= gain;
                else
                    PerkManager.lifeGainOnWaveClearedMod += RscManager.RoundToInt(gain);
                break;
            case _PerkType.GainRsc:
                // A new list is handed over, so the callee cannot change the perk's own gainList
                // through it.
                RscManager.GainRsc(new List<float>(gainList), RscManager._GainType.Generic);
                break;
            case _PerkType.RscRegen:
                // Both forms take the per-resource gainList; the single gain plays no part in this
                // kind.
                if (mul)
                    RscManager.ModifyRegenMulRate(gainList);
                else
                    RscManager.ModifyRegenModRate(gainList);
                break;
            case _PerkType.RscGain:
                // The single gain and the per-resource list are both registered, here and in the
                // three kinds that follow. In the added form only the single value is truncated: a
                // gain of 0.5 adds 0, while a 0.5 in gainList is passed on as it is.
                if (mul)
                {
                    PerkManager.AddRscGainMul(gain);
                    PerkManager.AddRscGainMulList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainMod(Truncate(gain));
                    PerkManager.AddRscGainModList(gainList);
                }

                break;
            case _PerkType.RscGainCreepDestroyed:
                if (mul)
                {
                    PerkManager.AddRscGainMulCreepKilled(gain);
                    PerkManager.AddRscGainMulCreepKilledList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModCreepKilled(Truncate(gain));
                    PerkManager.AddRscGainModCreepKilledList(gainList);
                }

                break;
            case _PerkType.RscGainWaveCleared:
                if (mul)
                {
                    PerkManager.AddRscGainMulWaveCleared(gain);
                    PerkManager.AddRscGainMulWaveClearedList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModWaveCleared(Truncate(gain));
                    PerkManager.AddRscGainModWaveClearedList(gainList);
                }

                break;
            case _PerkType.RscGainResourceTower:
                if (mul)
                {
                    PerkManager.AddRscGainMulRscTower(gain);
                    PerkManager.AddRscGainMulRscTowerList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModRscTower(Truncate(gain));
                    PerkManager.AddRscGainModRscTowerList(gainList);
                }

                break;
            case _PerkType.AbilityRscCap:
                // The factor goes through unrounded, but an added cap is rounded to a whole number
                // first; added regeneration, in the next case, keeps its fraction.
                ApplyAbilityRscCap(mul);
                break;
            case _PerkType.AbilityRscRegen:
                ApplyAbilityRscRegen(mul);
                break;
            case _PerkType.AbilityRscGainWaveCleared:
                if (mul)
                    PerkManager.abRscGainOnWaveClearedMul *= gain;
                else
                    PerkManager.abRscGainOnWaveClearedMod += RscManager.RoundToInt(gain);
                break;
            case _PerkType.OverrideMGDmgType:
                // From here on the kinds only raise a switch on the manager instance, so gain and
                // effType do not count, repeating one changes nothing, and without an instance the
                // call does nothing.
                PerkManager.OverrideMGDmgType();
                break;
            case _PerkType.OverrideAADmgType:
                PerkManager.OverrideAADmgType();
                break;
            case _PerkType.GaussCannonBonus:
                PerkManager.GaussCannonBonus();
                break;
            case _PerkType.ArtilleryBonus:
                PerkManager.ArtilleryBonus();
                break;
            case _PerkType.RscTowerBonus:
                PerkManager.RscTowerBonus();
                break;
            case _PerkType.RscTowerDamage:
                PerkManager.RscTowerDamage();
                break;
        }
    }
}
