/*
 * Checks how perks survive from one level to the next: read from the saved preferences or a cache,
 * applied at level start, granted by waves and finished levels, and folded into totals. The tests
 * share a catalogue of seven perks, built anew for each test. A typical test writes a save
 * straight into Prefs, loads the scene so that the perk manager reads it, and then queries the
 * manager's static methods. The save has to be written before the load, because the perks are
 * applied during the scene's first frame.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Tests.PerkTree;

/// <summary>The perk manager across scenes: loading, re-applying, granting by wave and level, caching, folding.</summary>
public sealed class PerkManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test starts with its own
    /// world, and Dispose takes it down again.
    /// </summary>
    private readonly PerkWorld w;

    public PerkManagerTests()
    {
        // Perks 1 and 2 both add health to tower 100, so together they give 50 + 30 = 80. A total
        // of 50 or 160 would show a skipped or doubled perk.
        var hp50 = PerkWorld.Modifying(1, _PerkType.ModifyTower, false, 100);
        hp50.effect.stats.hp = 50;
        var hp30 = PerkWorld.Modifying(2, _PerkType.ModifyTower, false, 100);
        hp30.effect.stats.hp = 30;
        var life = PerkWorld.Make(3, _PerkType.LifeCap);
        life.gain = 5;
        // Granted by clearing wave 3 rather than by a purchase.
        var onWave = PerkWorld.Make(4, _PerkType.GainLife);
        onWave.gain = 1;
        onWave.autoUnlockOnWave = 3;
        var byLevel = PerkWorld.Make(5, _PerkType.NewTower);
        // Catalogue ids start at 100, so this tower appears in the loadout as index 6.
        byLevel.newTowerPID = 106;
        byLevel.minLevel = 4;
        // Needs one level more than perk 5, which makes it the first perk beyond reach in the
        // level completion test.
        var byLaterLevel = PerkWorld.Make(6, _PerkType.GainLife);
        byLaterLevel.minLevel = 5;
        // Has both a general gain and a list per resource, so the reload test can check that
        // neither one piles up.
        var gainMod = PerkWorld.Make(7, _PerkType.RscGain);
        gainMod.effType = Perk._EffType.Modifier;
        gainMod.gain = 1;
        gainMod.gainList = new List<float> { 2, 0 };
        w = new PerkWorld(hp50, hp30, life, onWave, byLevel, byLaterLevel, gainMod);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Writes the currency, the number of bought perks and their ids at indexes from 0. The list of
    /// switched-off perks is left alone; a test that needs one adds it itself.
    /// </summary>
    private static void Save(int rsc, params int[] bought)
    {
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        Prefs.SetInt(SaveKeys.PerkRsc, rsc);
        Prefs.SetInt(SaveKeys.PerkCount, bought.Length);
        for (var i = 0; i < bought.Length; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, i), bought[i]);
    }

    /// <summary>
    /// A query folds bonuses into the value it is given: 0 is neutral for sums and 1 for factors.
    /// When null is passed for a list, the answer has one neutral entry per resource kind, here
    /// two.
    /// </summary>
    [Fact]
    public void With_nothing_applied_every_query_answers_the_value_passed_and_neutral_lists()
    {
        w.Play();
        Assert.Equal(0f, PerkManager.GetModUnitHP(100, 0));
        Assert.Equal(1f, PerkManager.GetMulUnitHP(100, 1));
        Assert.Equal(new[] { 0f, 0f }, PerkManager.GetModUnitCost(100, null));
        Assert.Equal(new[] { 1f, 1f }, PerkManager.GetMulUnitCost(100, null));
        Assert.Equal(new[] { 1f, 1f }, PerkManager.GetMulAbilityCostRsc(3, null));
        Assert.Equal(-1, PerkManager.GetAbilityOverrideOnHitEff(3, -1));
    }

    [Fact]
    public void A_first_run_writes_a_fresh_perk_save()
    {
        w.Play();
        Assert.Equal(1, Prefs.GetInt(SaveKeys.PerkSaveExist));
        Assert.True(Prefs.HasKey(SaveKeys.PerkRsc));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.PerkRsc, -1));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.PerkCount, -1));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.InactivePerkCount, -1));
    }

    /// <summary>
    /// Loading twice is the point: totals kept in static members would reach 160 health and list
    /// perks 1 and 2 twice if a level start did not clear them.
    /// </summary>
    [Fact]
    public void Saved_perks_are_applied_again_at_each_level_start_without_piling_up()
    {
        Save(9, 1, 2, 3, 7);
        w.Load();
        Assert.Equal(80f, PerkManager.GetModUnitHP(100, 0));
        Assert.Equal(25, GameControl.GetLifeCap());
        Assert.Equal(9, PerkManager.GetRsc());

        // The same level again: the bonuses come from this start alone.
        w.Load();
        Assert.Equal(80f, PerkManager.GetModUnitHP(100, 0));
        // Holds the two tower perks but not the life cap or resource perk, although those were
        // saved as well.
        Assert.Equal(new[] { 1, 2 }, PerkManager.uPIDList);
        Assert.Equal(25, GameControl.GetLifeCap());
        Assert.Equal(1, PerkManager.rscGainMod);
        Assert.Equal(new[] { 2, 0 }, PerkManager.rscGainModList);
    }

    /// <summary>
    /// Being in the bought list and being active are separate. Perk 2 adds nothing, so health stays
    /// at 50 and not 80, yet saving again keeps its id and its inactive entry.
    /// </summary>
    [Fact]
    public void A_switched_off_perk_stays_bought_in_the_save_but_is_not_applied()
    {
        Save(0, 1, 2);
        Prefs.SetInt(SaveKeys.InactivePerkCount, 1);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.InactivePerkIDPrefix, 0), 2);
        w.Load();
        Assert.Equal(50f, PerkManager.GetModUnitHP(100, 0));
        Assert.False(PerkManager.GetPerk(2)!.IsPurchased());

        ProgressManager.SavePerk();
        Assert.Equal(2, Prefs.GetInt(SaveKeys.PerkCount));
        Assert.Equal(2, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, 1)));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.InactivePerkCount));
    }

    [Fact]
    public void A_scene_started_on_its_own_neither_loads_nor_writes_the_save()
    {
        Save(9, 1, 3);
        // Has to come after the world is built, since the PerkWorld constructor resets this flag
        // to false, and before the load that reads it.
        PerkManager.testScene = true;
        w.Load();
        Assert.Equal(0, PerkManager.GetRsc());
        Assert.Equal(0f, PerkManager.GetModUnitHP(100, 0));

        // A win in such a scene saves the perks: the player's save must survive it.
        PerkManager.GainRsc(4);
        ProgressManager.SavePerk();
        Assert.Equal(9, Prefs.GetInt(SaveKeys.PerkRsc));
        Assert.Equal(2, Prefs.GetInt(SaveKeys.PerkCount));
    }

    /// <summary>
    /// The unknown id sits between two known ones, so perk 3 taking effect shows that loading goes
    /// on past it.
    /// </summary>
    [Fact]
    public void A_saved_id_missing_from_the_catalogue_is_reported_once_and_skipped()
    {
        Save(0, 1, 999, 3);
        w.Load();
        // Extra frames would bring out a warning that is repeated per frame.
        w.H.RunFrames(3);

        var warning = Assert.Single(w.H.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("999", warning.Message, StringComparison.Ordinal);
        Assert.Equal(50f, PerkManager.GetModUnitHP(100, 0));
        Assert.Equal(25, GameControl.GetLifeCap());
        Assert.Null(PerkManager.GetPerk(999));
        Assert.Equal(0, PerkManager.GetPerkCost(999));

        // Kept in the save: a catalogue that brings the perk back finds it bought.
        ProgressManager.SavePerk();
        Assert.Equal(999, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, 1)));
    }

    /// <summary>
    /// Life starts at 10, below the cap of 20, so the cap cannot hide a grant. Wave 2 comes too
    /// early, wave 3 gives 1, and wave 4 must not give it again.
    /// </summary>
    [Fact]
    public void A_wave_grant_applies_once_when_its_wave_is_cleared()
    {
        w.Play();
        PerkManager.WaveCleared(2);
        Assert.Equal(10, GameControl.GetLife());
        PerkManager.WaveCleared(3);
        Assert.Equal(11, GameControl.GetLife());
        PerkManager.WaveCleared(4);
        Assert.Equal(11, GameControl.GetLife());
        Assert.True(PerkManager.IsPerkPurchased(4));
    }

    [Fact]
    public void Completing_a_level_grants_the_perks_up_to_two_levels_ahead_saved_but_applied_from_the_next_level()
    {
        w.Play();
        PerkManager.CompleteLevel(2 + 1); // level id 2 won: minLevel up to 4

        // The list of bought ids gains the perk at once, while the perk's own purchased flag stays
        // false until the next load. Perk 6, with minimum level 5, is left out.
        Assert.Equal(new[] { 5 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.False(PerkManager.GetPerk(5)!.IsPurchased());
        Assert.Equal(5, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, 0)));
        Assert.Contains(6, ProgressManager.GetLoadoutList());
        Assert.Contains(w.H.LogCapture.Lines, l => l.Message == "perk6   5");

        w.Load();
        Assert.True(PerkManager.GetPerk(5)!.IsPurchased());
    }

    [Fact]
    public void With_carry_over_the_next_scene_starts_from_the_cache()
    {
        // Load is used here and not Play, because Play would replace this hook with an empty one.
        // The hook stays set, so the second scene's manager carries over too.
        w.BeforeFirstFrame = pm => pm.carryOver = true;
        w.Load();
        // Perk 3 costs the default 2, which leaves the 4 expected after the reload.
        PerkManager.instance!.rsc = 6;
        w.Buy(3);
        PerkManager.CachedProgress();
        Assert.Contains(w.H.LogCapture.Lines, l => l.Message == "CachedProgress I   1");

        w.Load();
        Assert.Contains(w.H.LogCapture.Lines, l => l.Message == "carry over and cached  ");
        Assert.Equal(4, PerkManager.GetRsc());
        Assert.Equal(new[] { 3 }, PerkManager.GetPurchasedPrefabIDList());
    }

    [Fact]
    public void Factors_multiply_and_terms_add_before_factors_apply()
    {
        w.Play();
        // Set after the level has loaded, since a level start clears earlier totals. Resource 0
        // gives (10 + 1 + 2) × 1.5 = 19.5 and resource 1 gives (5 + 1 + 0) × 1 = 6.
        PerkManager.rscGainMod = 1;
        PerkManager.rscGainModList = new List<int> { 2, 0 };
        PerkManager.rscGainMulList = new List<float> { 1.5f, 1 };
        Assert.Equal(new[] { 19.5f, 6f }, PerkManager.ApplyRscGain(new List<float> { 10, 5 }));

        // For life the factor comes before the term: 3 × 1.5 = 4.5, plus 1, ends as 5 once the
        // fraction is lost. Adding first would give (3 + 1) × 1.5 = 6.
        PerkManager.lifeGainOnWaveClearedMul = 1.5f;
        PerkManager.lifeGainOnWaveClearedMod = 1;
        Assert.Equal(5, PerkManager.GetLifeGainOnWaveCleared(3));
    }

    /// <summary>
    /// Factors compound, 1.5 × 2 = 3, rather than adding up their extra shares to 2.5. Tower 101
    /// and the additive total stay neutral.
    /// </summary>
    [Fact]
    public void Two_multiplier_perks_multiply()
    {
        var a = PerkWorld.Modifying(1, _PerkType.ModifyTower, true, 100);
        a.effect.stats.hp = 1.5f;
        var b = PerkWorld.Modifying(2, _PerkType.ModifyTower, true, 100);
        b.effect.stats.hp = 2f;
        // The second world puts its own catalogue in the static PerkDB instance, so ids 1 and 2
        // now mean these perks. It is disposed at the end of the test, before the one the class
        // owns.
        using var w2 = new PerkWorld(a, b);
        Save(0, 1, 2);
        w2.Load();
        Assert.Equal(3f, PerkManager.GetMulUnitHP(100, 1));
        Assert.Equal(1f, PerkManager.GetMulUnitHP(101, 1));
        Assert.Equal(0f, PerkManager.GetModUnitHP(100, 0));
    }
}
