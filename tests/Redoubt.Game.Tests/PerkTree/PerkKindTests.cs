/*
 * Buys one perk in a small test level and reads one number before and after, to show what the
 * purchase changed. A static table maps a name to a perk builder, a reader and the two expected
 * values; xUnit receives the names, and the theory looks the case up again. Order matters: the
 * world is built around the perk, the level is loaded, the static probes are replaced, and then
 * the reader runs, once before the purchase and once after. A separate fact covers the perk cost
 * kind, whose purchase logs a warning and leaves the checked values alone.
 */
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.PerkTree;

/// <summary>Each perk kind, bought in a level, changes the figure it names and nothing it does not.</summary>
public sealed class PerkKindTests
{
    /// <summary>
    /// The first catalogue tower of PerkWorld has this id. The ModifyTower cases target it, so a
    /// probe must carry it to be affected.
    /// </summary>
    private const int TowerID = 100;

    /// <summary>
    /// The perk and the reader are delegates because the table is built before a level exists. The
    /// reader is called twice, so it has to look its object up at call time and not hold on to a
    /// value. Yes/no results are written as 1 and 0 to fit the float columns.
    /// </summary>
    private sealed record Case(Func<Perk> Perk, Func<float> Figure, float Before, float After);

    /// <summary>
    /// Changes the given perk in place and returns the same object, which lets a table row build
    /// and adjust a perk in one expression.
    /// </summary>
    private static Perk With(Perk p, Action<Perk> set)
    {
        set(p);
        return p;
    }

    /// <summary>
    /// The stats start neutral, 1 for a multiplier and 0 for a modifier, so the value set here is
    /// the one that can move a figure.
    /// </summary>
    private static Perk Tower(bool mul, Action<Stats> set) =>
        With(PerkWorld.Modifying(1, _PerkType.ModifyTower, mul, TowerID), p => set(p.effect.stats));

    /// <summary>
    /// For kinds whose value sits in gain and gainList and not in the effect stats. The effect type
    /// is set outright because Make leaves it at its default. The list goes by resource kind and is
    /// empty when no values are passed. Where a kind uses both, they combine per resource:
    /// multiplier 1.5 with list 1, 2 turns 10 of kind 1 into 10 × 1.5 × 2 = 30.
    /// </summary>
    private static Perk Simple(_PerkType type, bool mul, float gain, params float[] list) =>
        With(PerkWorld.Make(1, type), p =>
        {
            p.effType = mul ? Perk._EffType.Multiplier : Perk._EffType.Modifier;
            p.gain = gain;
            p.gainList = new List<float>(list);
        });

    // The tower every tower figure is read from: catalogue id 100, one level with known stats.
    private static UnitTower probeTower = null!;
    /// <summary>
    /// Carries id 7, the target of the ModifyEffect cases, and a duration of 2, which a multiplier
    /// of 1.5 lengthens to 3.
    /// </summary>
    private static Effect probeEffect = null!;

    /// <summary>
    /// Returns what arrived in one kind when 10 of both are granted for the given reason. The
    /// difference is taken because the reader runs twice in one level, and the first call has
    /// already raised the balance. In the additive RscGain case, gain 2.9 counts as 2 and the list
    /// adds 1, so 10 becomes 13.
    /// </summary>
    private static float Gain(RscManager._GainType type, int kind)
    {
        var before = RscManager.GetResource(kind);
        RscManager.GainRsc(new List<float> { 10, 10 }, type);
        return RscManager.GetResource(kind) - before;
    }

    /// <summary>
    /// Some rows pin down rounding. GainLife cuts 2.9 to 2, while the wave life bonus rounds the
    /// gain itself, halves going to the even number: 2.5 gives 3 + 2 = 5 and 3.5 gives 3 + 4 = 7.
    /// The regeneration factors grow by addition, 1 + 0.5 = 1.5. The ability replacement row packs
    /// id and count into one number: 103 is one ability with id 3, 109 is one ability with id 9, so
    /// the list must not grow.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["NewTower joins the loadout"] = new(
            () => With(PerkWorld.Make(1, _PerkType.NewTower), p => p.newTowerPID = 105),
            () => ProgressManager.GetLoadoutList().Contains(5) ? 1 : 0, 0, 1),
        ["ModifyTower multiplies HP"] = new(() => Tower(true, s => s.hp = 1.5f), () => probeTower.GetFullHP(), 10, 15),
        ["ModifyTower adds to maximum damage"] = new(() => Tower(false, s => s.damageMax = 3), () => probeTower.GetDamageMax(), 4, 7),
        ["ModifyTower multiplies range"] = new(() => Tower(true, s => s.attackRange = 1.5f), () => probeTower.GetAttackRange(), 2, 3),
        ["ModifyTower multiplies cooldown"] = new(() => Tower(true, s => s.cooldown = 0.5f), () => probeTower.GetCooldown(), 1, 0.5f),
        ["ModifyTower adds shield"] = new(() => Tower(false, s => s.sh = 20), () => probeTower.GetFullSH(), 0, 20),
        ["ModifyTower multiplies the build cost"] = new(() => Tower(true, s => s.cost = new List<float> { 0.5f, 1 }), () => probeTower.GetCost()[0], 40, 20),
        ["ModifyTower multiplies the resource output"] = new(() => Tower(true, s => s.rscGain = new List<float> { 2, 1 }), () => probeTower.GetRscGain(-1)[0], 6, 12),
        ["ModifyTower puts an on-hit effect on the tower"] = new(
            () => Tower(false, s => s.effectOnHitID = 7), () => PerkManager.GetUnitOverrideOnHitEff(TowerID, -1), -1, 7),
        ["NewAbility adds an ability"] = new(
            () => With(PerkWorld.Make(1, _PerkType.NewAbility), p => p.newAbilityPID = 9),
            () => AbilityManager.GetAbilityList().Count, 1, 2),
        ["NewAbility replaces an ability"] = new(
            () => With(PerkWorld.Make(1, _PerkType.NewAbility), p => { p.newAbilityPID = 9; p.replaceAbilityPID = 3; }),
            () => AbilityManager.GetAbilityList()[0].prefabID + (100 * AbilityManager.GetAbilityList().Count), 103, 109),
        ["NewAbility leaves an ability the level offers"] = new(
            () => With(PerkWorld.Make(1, _PerkType.NewAbility), p => p.newAbilityPID = 3),
            () => AbilityManager.GetAbilityList().Count, 1, 1),
        ["ModifyAbility multiplies ability damage"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyAbility, true, 3), p => { p.effect.stats.damageMin = 1.2f; p.effect.stats.damageMax = 1.2f; }),
            () => Strike().GetDamageMin(), 10, 12),
        ["ModifyAbility shortens the cooldown"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyAbility, false, 3), p => p.effect.stats.cooldown = -1),
            () => Strike().GetCooldown(), 4, 3),
        ["ModifyAbility raises the use limit"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyAbility, false, 3), p => p.gain = 1),
            () => Strike().GetUseLimit(), 2, 3),
        ["ModifyAbility multiplies the cost"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyAbility, true, 3), p => p.costMul = 0.5f),
            () => Strike().GetCost(), 30, 15),
        ["ModifyAbility leaves other abilities"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyAbility, true, 9), p => p.costMul = 0.5f),
            () => Strike().GetCost(), 30, 30),
        ["AbilityRscCap multiplies the cap"] = new(() => Simple(_PerkType.AbilityRscCap, true, 1.5f), () => AbilityManager.GetRscCap(), 100, 150),
        ["AbilityRscCap adds to the cap"] = new(() => Simple(_PerkType.AbilityRscCap, false, 20), () => AbilityManager.GetRscCap(), 100, 120),
        ["AbilityRscRegen adds regeneration"] = new(() => Simple(_PerkType.AbilityRscRegen, false, 0.5f), () => AbilityManager.instance!.rscRegenRate, 2, 2.5f),
        ["AbilityRscRegen raises the regeneration factor"] = new(() => Simple(_PerkType.AbilityRscRegen, true, 0.5f), () => AbilityManager.instance!.rscRegenMultiplier, 1, 1.5f),
        ["ModifyEffect lengthens the effect"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyEffect, true, 7), p => p.effect.duration = 1.5f),
            () => probeEffect.ModifyWithPerk().duration, 2, 3),
        ["ModifyEffect adds stun"] = new(
            () => With(PerkWorld.Modifying(1, _PerkType.ModifyEffect, false, 7), p => p.effect.stun = true),
            () => probeEffect.ModifyWithPerk().stun ? 1 : 0, 0, 1),
        ["GainLife drops the fraction"] = new(() => Simple(_PerkType.GainLife, true, 2.9f), () => GameControl.GetLife(), 10, 12),
        ["LifeCap raises the cap"] = new(() => Simple(_PerkType.LifeCap, true, 5.5f), () => GameControl.GetLifeCap(), 20, 25),
        ["LifeRegen adds regeneration"] = new(() => Simple(_PerkType.LifeRegen, false, 0.5f), () => GameControl.instance!.lifeRegen, 0, 0.5f),
        ["LifeRegen raises the regeneration factor"] = new(() => Simple(_PerkType.LifeRegen, true, 0.5f), () => GameControl.instance!.lifeRegenMul, 1, 1.5f),
        ["LifeGainWaveCleared adds 2.5 as 2"] = new(() => Simple(_PerkType.LifeGainWaveCleared, false, 2.5f), () => PerkManager.GetLifeGainOnWaveCleared(3), 3, 5),
        ["LifeGainWaveCleared adds 3.5 as 4"] = new(() => Simple(_PerkType.LifeGainWaveCleared, false, 3.5f), () => PerkManager.GetLifeGainOnWaveCleared(3), 3, 7),
        ["LifeGainWaveCleared multiplies"] = new(() => Simple(_PerkType.LifeGainWaveCleared, true, 1.5f), () => PerkManager.GetLifeGainOnWaveCleared(3), 3, 4),
        ["GainRsc grants resources"] = new(() => Simple(_PerkType.GainRsc, true, 0, 50, 0), () => RscManager.GetResource(0), 100, 150),
        ["RscRegen adds regeneration"] = new(() => Simple(_PerkType.RscRegen, false, 0, 0, 0.5f), () => RscManager.GetRegenRate(1), 0, 0.5f),
        ["RscGain multiplies every gain"] = new(() => Simple(_PerkType.RscGain, true, 1.5f, 1, 2), () => Gain(RscManager._GainType.Generic, 1), 10, 30),
        ["RscGain adds to every gain"] = new(() => Simple(_PerkType.RscGain, false, 2.9f, 1, 0), () => Gain(RscManager._GainType.CreepKilled, 0), 10, 13),
        ["RscGainCreepDestroyed adds to kill bounties"] = new(() => Simple(_PerkType.RscGainCreepDestroyed, false, 1, 2, 0), () => Gain(RscManager._GainType.CreepKilled, 0), 10, 13),
        ["RscGainCreepDestroyed leaves other gains"] = new(() => Simple(_PerkType.RscGainCreepDestroyed, false, 1, 2, 0), () => Gain(RscManager._GainType.WaveCleared, 0), 10, 10),
        ["RscGainWaveCleared multiplies wave rewards"] = new(() => Simple(_PerkType.RscGainWaveCleared, true, 2, 1, 1), () => Gain(RscManager._GainType.WaveCleared, 0), 10, 20),
        ["RscGainResourceTower adds to tower output"] = new(() => Simple(_PerkType.RscGainResourceTower, false, 3, 0, 0), () => Gain(RscManager._GainType.RscTower, 1), 10, 13),
        ["AbilityRscGainWaveCleared adds"] = new(() => Simple(_PerkType.AbilityRscGainWaveCleared, false, 5), () => PerkManager.GetAbRscGainOnWaveCleared(10), 10, 15),
        ["AbilityRscGainWaveCleared multiplies"] = new(() => Simple(_PerkType.AbilityRscGainWaveCleared, true, 1.5f), () => PerkManager.GetAbRscGainOnWaveCleared(10), 10, 15),
        ["OverrideMGDmgType turns machine guns to type 4"] = new(() => Simple(_PerkType.OverrideMGDmgType, true, 0), () => Flagged(t => t.isMGTower = true).GetDamageType(), 1, 4),
        ["OverrideAADmgType turns anti-air to type 5"] = new(() => Simple(_PerkType.OverrideAADmgType, true, 0), () => Flagged(t => t.isAATower = true).GetDamageType(), 1, 5),
        ["OverrideMGDmgType leaves other towers"] = new(() => Simple(_PerkType.OverrideMGDmgType, true, 0), () => probeTower.GetDamageType(), 1, 1),
        ["GaussCannonBonus"] = new(() => Simple(_PerkType.GaussCannonBonus, true, 0), () => PerkManager.EnableGaussCannonBonus() ? 1 : 0, 0, 1),
        ["ArtilleryBonus"] = new(() => Simple(_PerkType.ArtilleryBonus, true, 0), () => PerkManager.EnableArtilleryBonus() ? 1 : 0, 0, 1),
        ["RscTowerBonus"] = new(() => Simple(_PerkType.RscTowerBonus, true, 0), () => PerkManager.EnableRscTowerBonus() ? 1 : 0, 0, 1),
        ["RscTowerDamage"] = new(() => Simple(_PerkType.RscTowerDamage, true, 0), () => PerkManager.EnableRscTowerDamage() ? 1 : 0, 0, 1),
    };

    /// <summary>
    /// Searches the level's current list on each call, so the reading after the purchase does not
    /// rely on an object fetched earlier. Id 3 is the ability PerkWorld sets up with damage 10,
    /// cooldown 4, use limit 2 and cost 30.
    /// </summary>
    private static Ability Strike() => AbilityManager.GetAbilityList().Find(a => a.prefabID == 3)!;

    /// <summary>
    /// Builds a separate tower, id 101, so that the flag does not stick to the shared probe, which
    /// the "leaves other towers" row needs unflagged.
    /// </summary>
    private static UnitTower Flagged(Action<UnitTower> set)
    {
        var t = MakeTower(TowerID + 1);
        set(t);
        return t;
    }

    /// <summary>
    /// The single level's stats are the Before values of the ModifyTower stat rows, so a change
    /// here must be matched in the table. The cost and output lists hold one entry per resource
    /// kind.
    /// </summary>
    private static UnitTower MakeTower(int id)
    {
        var t = GameObject.CreateAsset("Probe").AddComponent<UnitTower>();
        t.prefabID = id;
        t.towerType = UnitTower._TowerType.Resource;
        t.statsList = new List<Stats>
        {
            new() { hp = 10, sh = 0, damageMin = 1, damageMax = 4, attackRange = 2, cooldown = 1, damageType = 1, cost = new List<float> { 40, 10 }, rscGain = new List<float> { 6, 0 } },
        };
        return t;
    }

    /// <summary>
    /// Hands out keys and not cases: Case is private, and strings let the test runner show and
    /// rerun a row by its name. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_bought_perk_changes_the_figure_it_names(string name)
    {
        var c = Cases[name];
        // The perk is the catalogue's sole entry, so no other perk can account for a change in the
        // figure.
        using var w = new PerkWorld(c.Perk());
        // Play leaves 100 perk currency, well above the cost of 2 that Make gives by default, so
        // the purchase below cannot fail for lack of funds.
        w.Play();
        probeTower = MakeTower(TowerID);
        probeEffect = UnitWorld.NeutralEffect(false, 2);
        probeEffect.prefabID = 7;

        // Checking the starting value first proves that the purchase made the difference. Three
        // decimals absorb float error in products such as 10 × 1.2.
        Assert.Equal(c.Before, c.Figure(), 3);
        Assert.True(w.Buy(1));
        Assert.Equal(c.After, c.Figure(), 3);
        // Two more frames give later updates a chance to complain; a log line at a level other
        // than Info then fails the case.
        w.H.RunFrames(2);
        Assert.DoesNotContain(w.H.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The purchase itself succeeds, but it has no effect on prices or on the tower and ability
    /// figures checked here.
    /// </summary>
    [Fact]
    public void ModifyPerkCost_only_says_it_is_not_supported()
    {
        var other = PerkWorld.Make(2, _PerkType.GainLife, cost: 5);
        var p = PerkWorld.Modifying(1, _PerkType.ModifyPerkCost, true, 2);
        // The perk is loaded with a cost factor, the apply-to-all flag and a health value, so that
        // a leak into another perk kind's totals would show in the checks below.
        p.costMul = 0.5f;
        p.applyToAll = true;
        p.effect.stats.hp = 3;
        using var w = new PerkWorld(p, other);
        w.Play();

        Assert.True(w.Buy(1));

        Assert.Contains(w.H.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "modify perk cost is not supported");
        // The price stays at 5; an applied factor of 0.5 would have halved it.
        Assert.Equal(5, PerkManager.GetPerkCost(2));
        // These queries take a starting value and fold bonuses into it, so getting 1 back means
        // nothing was folded in. The health value set above would have given 3.
        Assert.Equal(1f, PerkManager.GetMulUnitHP(TowerID, 1));
        Assert.Equal(1f, PerkManager.GetMulAbilityCost(3, 1));
        Assert.Empty(PerkManager.uPIDList);
        Assert.Equal(1f, p.GetCostMul(2));
    }
}
