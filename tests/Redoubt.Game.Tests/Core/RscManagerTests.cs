/*
 * Checks the resource manager: gaining and spending with rounding and limits, regeneration over
 * time, which manager becomes the active instance, and the list helpers. The operations are static
 * and act on the active instance, so a test first sets up a catalogue of kinds, then adds a
 * manager whose lists are sized from it, and only then calls them. Resource change events are
 * recorded in rscEvents, which lets tests prove that a refused call stays silent. Regeneration
 * advances with the harness frames, each one fixed step long.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Tests.Core;

public sealed class RscManagerTests : IDisposable
{
    private const string Mismatch = "resource list count doesn't match! ";

    private readonly Harness h = new(frameLength: GameTime.FixedStep);
    private readonly List<List<int>> rscEvents = new();

    public RscManagerTests()
    {
        // Stores a copy of each list, so that later changes to the manager's amounts cannot
        // rewrite what was recorded.
        Vornel.onRscChangedE += l => rscEvents.Add(new List<int>(l));
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The catalogue has to exist before the manager is added, because creation fits the lists to
    /// it; a catalogue the test has already set is kept. The amounts are assigned afterwards,
    /// replacing the designed ones without raising an event.
    /// </summary>
    private RscManager Manager(params int[] amounts)
    {
        if (RscDB.instance is null)
            CoreKit.SetTwoKinds();
        var rm = CoreKit.AddRscManager();
        rm.rscList = new List<int>(amounts);
        return rm;
    }

    /// <summary>
    /// Midpoints go to the even neighbour: from 10, a gain of 2.5 gives 12 and not 13, while 3.5
    /// gives 14. A negative gain follows the same rule, so -2.5 leaves 8.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 12)]
    [InlineData(3.5f, 14)]
    [InlineData(0.5f, 10)]
    [InlineData(1.5f, 12)]
    [InlineData(-2.5f, 8)]
    [InlineData(2.4f, 12)]
    [InlineData(2.6f, 13)]
    public void Gains_round_halves_to_even(float gain, int expected)
    {
        var rm = Manager(10, 0);

        RscManager.GainRsc(new List<float> { gain, 0f }, RscManager._GainType.Generic);

        Assert.Equal(expected, rm.rscList[0]);
        Assert.Single(rscEvents);
    }

    /// <summary>
    /// Two ways to overflow: 2147483600 is 47 below int.MaxValue, so a gain of 100 overflows only
    /// in the sum, whereas 3e9 does not fit an int even before adding.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 3e9f, int.MaxValue)]
    [InlineData(2147483600, 100f, int.MaxValue)]
    [InlineData(5, 3e9f, int.MaxValue)]
    [InlineData(5, -3e9f, int.MinValue)]
    [InlineData(int.MinValue, -1f, int.MinValue)]
    public void A_gain_past_the_int_range_is_held_at_its_end_with_a_warning_instead_of_wrapping(int start, float gain, int expected)
    {
        var rm = Manager(start, 0);

        RscManager.GainRsc(new List<float> { gain, 0f }, RscManager._GainType.Generic);

        Assert.Equal(expected, rm.rscList[0]);
        Assert.True(h.LogCapture.Contains("Resource 0 would pass", LogLevel.Warning));
    }

    [Fact]
    public void An_integer_gain_leaves_the_callers_list_alone_and_every_gain_type_pays()
    {
        var rm = Manager(10, 0);
        var bounty = new List<int> { 3, 1 };

        RscManager.GainRsc(bounty, RscManager._GainType.CreepKilled);
        RscManager.GainRsc(bounty, RscManager._GainType.WaveCleared);
        RscManager.GainRsc(bounty, RscManager._GainType.RscTower);
        RscManager.GainRsc(bounty, RscManager._GainType.Generic);

        // Four payments of [3, 1] onto [10, 0] make [22, 4], so no gain type scales or drops the
        // amount here.
        Assert.Equal(new[] { 22, 4 }, rm.rscList);
        Assert.Equal(new[] { 3, 1 }, bounty);
        Assert.Equal(4, rscEvents.Count);
    }

    /// <summary>
    /// The unrounded cost is compared with the amount held, and the rounded cost is taken. As the
    /// amount held is whole, a cost that passes cannot round to more than it, so the balance stays
    /// at zero or above.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 10, true, 8)] // takes 2
    [InlineData(3.5f, 10, true, 6)] // takes 4
    [InlineData(10f, 10, true, 0)] // exactly what is held
    [InlineData(10.4f, 10, false, 10)] // needs 11 although it would take 10
    [InlineData(10.4f, 11, true, 1)]
    [InlineData(11f, 10, false, 10)]
    public void Spends_test_as_floats_and_take_rounded_amounts(float cost, int held, bool ok, int left)
    {
        var rm = Manager(held, 5);
        var costList = new List<float> { cost, 0f };

        Assert.Equal(ok, RscManager.HasSufficientRsc(costList));
        Assert.Equal(ok, RscManager.SpendRsc(costList));

        Assert.Equal(left, rm.rscList[0]);
        // The second kind costs 0 and must stay untouched, whether or not the spend succeeds.
        Assert.Equal(5, rm.rscList[1]);
        Assert.Equal(ok ? 1 : 0, rscEvents.Count);
    }

    [Fact]
    public void Every_kind_must_be_affordable()
    {
        var rm = Manager(50, 2);

        Assert.True(RscManager.HasSufficientRsc(new List<int> { 50, 2 }));
        Assert.False(RscManager.HasSufficientRsc(new List<int> { 10, 3 }));
        // The first kind could pay its 10, yet nothing may be taken when the second falls short.
        // The final 40 proves it: a partial deduction would have left 30.
        Assert.False(RscManager.SpendRsc(new List<int> { 10, 3 }));
        Assert.True(RscManager.SpendRsc(new List<int> { 10, 2 }));

        Assert.Equal(new[] { 40, 0 }, rm.rscList);
    }

    /// <summary>
    /// The catalogue has two kinds, so one, three and no entries all mismatch. An empty list is
    /// refused too, not treated as a free cost.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void Lists_of_the_wrong_length_are_refused_with_a_warning_and_no_event(int length)
    {
        var rm = Manager(10, 10);
        var floats = new List<float>();
        var ints = new List<int>();
        for (var i = 0; i < length; i++)
        {
            floats.Add(1f);
            ints.Add(1);
        }

        RscManager.GainRsc(floats, RscManager._GainType.Generic);
        RscManager.GainRsc(ints, RscManager._GainType.CreepKilled);
        Assert.False(RscManager.SpendRsc(floats));
        Assert.False(RscManager.SpendRsc(ints));
        Assert.False(RscManager.HasSufficientRsc(floats));
        Assert.False(RscManager.HasSufficientRsc(ints));
        Assert.False(RscManager.VerifyRscList(length));

        Assert.Equal(new[] { 10, 10 }, rm.rscList);
        Assert.Empty(rscEvents);
        Assert.Contains((LogLevel.Warning, Mismatch), h.LogCapture.Lines);
        Assert.True(RscManager.VerifyRscList(2));
    }

    [Fact]
    public void Creation_matches_the_amounts_to_the_kinds_and_seeds_the_regeneration_lists()
    {
        // As the lists below show, the numbers given to Kind are the base regeneration rate and
        // the multiplier, with 0 and 1 when omitted.
        CoreKit.SetKinds(CoreKit.Kind("a", 0.5f, 2f), CoreKit.Kind("b"), CoreKit.Kind("c", 1f, 1f));

        var rm = CoreKit.AddRscManager(); // designed with [100]

        // The single designed amount stays with the first kind, and the missing ones are filled
        // with 0.
        Assert.Equal(new[] { 100, 0, 0 }, rm.rscList);
        Assert.Equal(new[] { 0.5f, 0f, 1f }, rm.regenModList);
        Assert.Equal(new[] { 2f, 1f, 1f }, rm.regenMulList);
        Assert.Equal(new[] { 0f, 0f, 0f }, rm.regenCachedList);
        Assert.Equal(3, RscManager.rscItemList.Count);
        Assert.Equal(3, RscManager.GetResourceCount());
        Assert.Same(rm, RscManager.instance);
    }

    /// <summary>
    /// The rate is (base + modifier) × multiplier. The modifier list is itself seeded with the
    /// base, which is why the base counts twice until something changes it.
    /// </summary>
    [Fact]
    public void An_unmodified_kind_regenerates_at_twice_its_base_rate()
    {
        CoreKit.SetKinds(CoreKit.Kind("a", 0.5f, 2f), CoreKit.Kind("b", 0f, 1f));
        CoreKit.AddRscManager();

        Assert.Equal(2f, RscManager.GetRegenRate(0)); // (0.5 + 0.5) × 2
        Assert.Equal(0f, RscManager.GetRegenRate(1));

        RscManager.ModifyRegenModRate(new List<float> { 1f, 3f });
        // Both calls add to the stored values, the multiplier included: 2 + 1 = 3 for the first
        // kind, not 2 × 1.
        RscManager.ModifyRegenMulRate(new List<float> { 1f, 0f });

        Assert.Equal(6f, RscManager.GetRegenRate(0)); // (0.5 + 1.5) × 3
        Assert.Equal(3f, RscManager.GetRegenRate(1));
    }

    [Fact]
    public void Regeneration_pays_only_after_the_store_exceeds_one_and_only_when_switched_on()
    {
        // Base 3.125 doubled is 6.25 a second, 0.125 a step: exactly 1 after 8 steps.
        CoreKit.SetKinds(CoreKit.Kind("a", 3.125f, 1f), CoreKit.Kind("b", 0f, 1f));
        var rm = CoreKit.AddRscManager();
        rm.rscList = new List<int> { 0, 0 };

        // Nothing may build up while the switch is off, or the count of eight steps below would
        // start from a filled store.
        h.RunFrames(10);
        Assert.Equal(new[] { 0, 0 }, rm.rscList); // regeneration is off in this level
        Assert.Empty(rscEvents);

        rm.regenerateRsc = true;
        h.RunFrames(8);
        // The store holds exactly 1 and still pays nothing, because the threshold must be
        // exceeded, not just reached.
        Assert.Equal(1f, rm.regenCachedList[0]);
        Assert.Equal(0, rm.rscList[0]);

        // The ninth step brings the store to 1.125; the whole 1 is paid out with one event and
        // 0.125 stays for later.
        h.RunFrame();
        Assert.Equal(new[] { 1, 0 }, rm.rscList);
        Assert.Equal(0.125f, rm.regenCachedList[0]);
        Assert.Single(rscEvents);
    }

    /// <summary>
    /// A zero base blocks the kind altogether, even with a modifier of 50. The store itself stays
    /// at 0, so nothing is saved up for later either.
    /// </summary>
    [Fact]
    public void A_kind_with_no_base_rate_never_regenerates_whatever_the_perks_add()
    {
        CoreKit.SetKinds(CoreKit.Kind("a", 0f, 1f), CoreKit.Kind("b", 0f, 1f));
        var rm = CoreKit.AddRscManager();
        rm.regenerateRsc = true;
        RscManager.ModifyRegenModRate(new List<float> { 50f, 50f });

        h.RunFrames(100);

        Assert.Equal(new[] { 100, 0 }, rm.rscList);
        Assert.Equal(new[] { 0f, 0f }, rm.regenCachedList);
        Assert.Empty(rscEvents);
    }

    [Fact]
    public void Regeneration_keeps_going_after_the_game_ends()
    {
        CoreKit.SetKinds(CoreKit.Kind("a", 3.125f, 1f), CoreKit.Kind("b", 0f, 1f));
        var rm = CoreKit.AddRscManager();
        rm.rscList = new List<int> { 0, 0 };
        rm.regenerateRsc = true;
        CoreKit.AddController();
        // This frame counts towards regeneration as well. With the 16 below it makes 17 steps of
        // 0.125, which pay at the 9th and the 17th, giving the expected 2.
        h.RunFrame();
        GameControl.StartGame();
        // More than the life available, to force the loss.
        GameControl.LostLife(100);
        Assert.True(GameControl.IsGameOver());

        h.RunFrames(16);

        Assert.Equal(2, rm.rscList[0]);
    }

    [Fact]
    public void A_second_manager_is_reported_and_stays_inert()
    {
        CoreKit.SetKinds(CoreKit.Kind("a", 3.125f, 1f));
        var first = CoreKit.AddRscManager();
        var second = CoreKit.AddRscManager("Second");
        second.regenerateRsc = true;

        // Long enough for an active manager at this rate to have paid twice, so the unchanged 100
        // shows that the second one does not regenerate.
        h.RunFrames(20);

        Assert.Contains((LogLevel.Warning, "Multiple RscManager in scene! "), h.LogCapture.Lines);
        Assert.Same(first, RscManager.instance);
        // Empty and not [3.125]: the second manager never seeded its lists.
        Assert.Empty(second.regenModList);
        Assert.Equal(new[] { 100 }, second.rscList);
    }

    [Fact]
    public void A_manager_in_a_level_preview_does_nothing_at_all()
    {
        CoreKit.SetTwoKinds();
        // Set before the manager is added, because creation is the moment that looks at it.
        LevelPrefabList.previewMode = true;

        var rm = CoreKit.AddRscManager();

        Assert.Null(RscManager.instance);
        // Two kinds would have padded this to [100, 0], so the single entry shows that the list
        // matching was skipped.
        Assert.Equal(new[] { 100 }, rm.rscList);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        // Init does not adopt the preview's manager either, although one exists in the world.
        Assert.False(RscManager.Init());
    }

    [Fact]
    public void Without_a_manager_the_queries_answer_neutrally_and_the_count_comes_from_the_catalogue()
    {
        CoreKit.SetTwoKinds();

        // Asking for the count outside a level is normal (menus, catalogue records) and quiet.
        Assert.Equal(2, RscManager.GetResourceCount());
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);

        Assert.False(RscManager.Init());
        Assert.Contains((LogLevel.Warning, "No RscManager in scene!"), h.LogCapture.Lines);
        Assert.Equal(0, RscManager.GetResource(0));
        // Even a cost of zero is refused without a manager, so false does not always mean too few
        // resources.
        Assert.False(RscManager.SpendRsc(new List<int> { 0, 0 }));
        Assert.False(RscManager.HasSufficientRsc(new List<float> { 0f, 0f }));
        RscManager.GainRsc(new List<int> { 1, 1 }, RscManager._GainType.Generic);
        Assert.Empty(rscEvents);
    }

    [Fact]
    public void Init_adopts_a_manager_that_registered_nowhere_but_never_a_left_over_inert_one()
    {
        CoreKit.SetTwoKinds();
        var first = CoreKit.AddRscManager();
        CoreKit.AddRscManager("Later"); // inert while the first lives
        GameObject.Destroy(first.GameObject);
        // Lets the destruction finish, so that only the inert manager is left when Init searches.
        h.RunFrame();

        Assert.Null(RscManager.instance);
        Assert.False(RscManager.Init());

        var third = CoreKit.AddRscManager("Third");
        // Simulates a properly created manager that is not registered. Init tells it apart from
        // the inert "Later", which is still in the world.
        RscManager.instance = null;

        Assert.True(RscManager.Init());
        Assert.Same(third, RscManager.instance);
    }

    [Fact]
    public void Names_and_icons_come_from_the_catalogue_with_nothing_out_of_range()
    {
        var db = CoreKit.SetTwoKinds();
        // Only the second kind gets an icon, so the null for index 0 means no icon set, while the
        // one for index 5 means out of range.
        db.rscList[1].icon = new Sprite("Icons/crystal.png");

        Assert.Equal("gold", RscManager.GetRscName(0));
        Assert.Equal("crystal", RscManager.GetRscName(1));
        Assert.Equal("", RscManager.GetRscName(2));
        Assert.Equal("", RscManager.GetRscName(-1));
        Assert.Equal(new Sprite("Icons/crystal.png"), RscManager.GetRscIcon(1));
        Assert.Null(RscManager.GetRscIcon(0));
        Assert.Null(RscManager.GetRscIcon(5));
    }

    [Fact]
    public void CachedRsc_stores_a_copy_only_with_carry_over()
    {
        var rm = Manager(350, 2);

        RscManager.CachedRsc();
        Assert.Empty(RscManager.GetCachedList());

        rm.carryOver = true;
        RscManager.CachedRsc();
        // Changing the live amounts after caching would show through in the cache if both were the
        // same list.
        rm.rscList[0] = 1;

        Assert.Equal(new[] { 350, 2 }, RscManager.GetCachedList());
    }

    /// <summary>
    /// The manager keeps the caller's list instead of copying it, so a caller that goes on changing
    /// the list changes the balance too.
    /// </summary>
    [Fact]
    public void SetRscList_takes_the_list_itself_without_an_event()
    {
        Manager(1, 1);
        var list = new List<int> { 200, 0 };

        RscManager.SetRscList(list);

        Assert.Same(list, RscManager.GetResourceList());
        Assert.Empty(rscEvents);
    }

    /// <summary>
    /// Fitting happens at the end of the list: missing entries are appended with the given filler,
    /// here 7, and surplus ones are cut off.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, new[] { 5, 7, 7 })]
    [InlineData(new[] { 5, 6, 7, 8, 9 }, new[] { 5, 6, 7 })]
    [InlineData(new int[0], new[] { 7, 7, 7 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    public void MatchRscList_pads_or_trims_to_the_catalogue_in_place(int[] start, int[] expected)
    {
        CoreKit.SetKinds(CoreKit.Kind("a"), CoreKit.Kind("b"), CoreKit.Kind("c"));
        var ints = new List<int>(start);
        // Converted before the integers are fitted, so that both lists start from the same
        // unfitted contents.
        var floats = RscManager.IntToFloatList(ints);

        Assert.Same(ints, RscManager.MatchRscList(ints, 7));
        Assert.Same(floats, RscManager.MatchRscList(floats, 7f));

        Assert.Equal(expected, ints);
        Assert.Equal(Array.ConvertAll(expected, x => (float)x), floats);
    }

    /// <summary>
    /// The modifier is cut to a whole number before it is added: -1.9 becomes -1 and gives 9,
    /// whereas cutting the sum 8.1 would give 8.
    /// </summary>
    [Fact]
    public void Integer_modifiers_drop_the_fraction_towards_zero()
    {
        var list = new List<int> { 10, 10, 10 };

        RscManager.ApplyModifier(list, new List<float> { 1.9f, -1.9f, 0.5f });

        Assert.Equal(new[] { 11, 9, 10 }, list);
    }

    /// <summary>
    /// Halving gives 2.5, 3.5, 1.5 and -2.5, all midpoints, which settle on 2, 4, 2 and -2.
    /// </summary>
    [Fact]
    public void Integer_multipliers_round_halves_to_even()
    {
        var list = new List<int> { 5, 7, 3, -5 };

        RscManager.ApplyMultiplier(list, 0.5f);

        Assert.Equal(new[] { 2, 4, 2, -2 }, list);
    }

    [Fact]
    public void List_operations_of_other_lengths_leave_the_list_unchanged()
    {
        var ints = new List<int> { 1, 2 };
        var floats = new List<float> { 1f, 2f };

        RscManager.ApplyModifier(ints, new List<float> { 5f });
        RscManager.ApplyModifier(ints, null);
        RscManager.ApplyModifier(floats, new List<float> { 5f, 5f, 5f });
        RscManager.ApplyMultiplier(floats, new List<float> { 3f });
        // The cast picks the list overload; a bare null would not say which type is meant.
        RscManager.ApplyMultiplier(floats, (List<float>?)null);

        Assert.Equal(new[] { 1, 2 }, ints);
        Assert.Equal(new[] { 1f, 2f }, floats);

        // Matching lengths do apply, entry by entry: [1, 2] becomes [1.5, 3], then [3, 9], and the
        // single factor 0.5 halves both to [1.5, 4.5].
        RscManager.ApplyModifier(floats, new List<float> { 0.5f, 1f });
        RscManager.ApplyMultiplier(floats, new List<float> { 2f, 3f });
        RscManager.ApplyMultiplier(floats, 0.5f);
        Assert.Equal(new[] { 1.5f, 4.5f }, floats);
    }
}
