/*
 * Tests the pool that abilities are paid from: its start value, its regeneration, changes of its
 * cap, and the price taken on firing. Settings that matter during set-up go through the configure
 * callback, which runs on the template before the manager is instantiated; the others are written
 * to the live manager afterwards. Regeneration runs in every fixed step, including those inside
 * FireAndLand, so tests that need exact sums set its rate to 0 first. The last test switches
 * payment over to RscManager and its list of resources.
 */
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Abilities;

public class AbilityResourceTests
{
    [Fact]
    public void The_resource_starts_at_its_cap_and_is_announced_once_set_up()
    {
        var seen = new List<int>();
        using var w = new AbilityWorld(1, m =>
        {
            m.rscCap = 80;
            // Subscribed inside the callback because the constructor runs the set-up steps itself;
            // a handler added after it returns would miss the announcement.
            Vornel.onAbilityRscChangedE += seen.Add;
        }, AbilityWorld.Strike());

        Assert.Equal(80, AbilityManager.GetRsc());
        Assert.Equal(80, Assert.Single(seen));
    }

    [Fact]
    public void Without_start_full_the_resource_starts_at_zero_and_regenerates()
    {
        using var w = new AbilityWorld(1, m =>
        {
            m.startWithFullRsc = false;
            m.rscRegenRate = 5;
        }, AbilityWorld.Strike());

        var before = AbilityManager.GetRsc();
        w.Harness.RunGameSeconds(2);
        // Two seconds at 5 a second make 10. The last unit may still sit in the cache, which pays
        // only when above 1, so 9 is accepted too.
        Assert.InRange(AbilityManager.GetRsc() - before, 9, 10);
    }

    // One fixed step adds rate × 0.02; only a cache above 1 pays, and only its whole part.
    [Theory]
    [InlineData(0.5f, 25f, 0, 1.0f)] // lifted to exactly 1: nothing paid yet
    [InlineData(1.0f, 15f, 1, 0.3f)] // 1.3 pays 1 and keeps 0.3
    [InlineData(0.9f, 100f, 2, 0.9f)] // 2.9 pays 2
    [InlineData(0f, 10f, 0, 0.2f)]
    public void Regeneration_pays_whole_units_only_above_one(float cache, float rate, int paid, float cacheAfter)
    {
        using var w = new AbilityWorld(1, m =>
        {
            m.startWithFullRsc = false;
            // With no rate during set-up the cache is left alone. The real rate is set just before
            // the one measured step, and 10 is far enough below the cap that the payment is not
            // clipped.
            m.rscRegenRate = 0;
        }, AbilityWorld.Strike());
        var m = w.Manager;
        m.rsc = 10;
        m.rscRegenCache = cache;
        m.rscRegenRate = rate;

        w.Steps(1);

        Assert.Equal(10 + paid, m.rsc);
        Assert.Equal(cacheAfter, m.rscRegenCache, 4);
    }

    [Fact]
    public void Regeneration_stops_at_the_cap_and_waits_while_a_wave_reward_holds_it_above()
    {
        using var w = new AbilityWorld(1, m => m.rscRegenRate = 100, AbilityWorld.Strike(cost: 30));
        var m = w.Manager;
        m.rsc = 99;
        m.rscRegenCache = 0.9f;
        w.Steps(1);
        Assert.Equal(100, m.rsc); // 2.9 would pay 2; the cap takes 1

        AbilityManager.GainRsc(25);
        Assert.Equal(125, m.rsc);
        var cache = m.rscRegenCache;
        w.Steps(10);
        Assert.Equal(125, m.rsc);
        // The cache must stand still as well. If it went on filling above the cap, the saved units
        // would be paid in a lump as soon as the resource fell below it.
        Assert.Equal(cache, m.rscRegenCache);

        // Spending below the cap starts it again.
        w.FireAndLand(0, System.Numerics.Vector3.Zero);
        // 125 - 30 = 95, and the two steps in FireAndLand add about 2 each at rate 100, so the
        // value is above 95 but not past the cap.
        Assert.InRange(m.rsc, 96, 100);
    }

    /// <summary>
    /// The rows fit one rule: a raise is added to the resource as well (30 + 10 = 40), while a cut
    /// only trims it to the new cap (30 under a cap of 10 becomes 10).
    /// </summary>
    [Theory]
    [InlineData(100, 100, -20, 80, 80)]
    [InlineData(80, 80, 20, 100, 100)]
    [InlineData(30, 100, 10, 110, 40)]
    [InlineData(30, 100, -90, 10, 10)]
    public void Changing_the_cap_moves_the_resource_as_it_should(int rsc, int cap, int change, int capAfter, int rscAfter)
    {
        using var w = new AbilityWorld(AbilityWorld.Strike());
        w.Manager.rsc = rsc;
        w.Manager.rscCap = cap;
        AbilityManager.ModifyRscCap(change);
        Assert.Equal(capAfter, AbilityManager.GetRscCap());
        Assert.Equal(rscAfter, AbilityManager.GetRsc());
    }

    /// <summary>
    /// The cap is rounded first and its change is then added to the resource: 5 × 1.5 gives 8, a
    /// change of 3, so 10 becomes 13. The result is not trimmed and may stand above the cap, as 13
    /// does over 8.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 1.5f, 150, 80)]
    [InlineData(100, 100, 0.5f, 50, 50)]
    [InlineData(10, 5, 1.5f, 8, 13)] // 7.5 rounds to the even 8
    [InlineData(10, 7, 1.5f, 10, 13)] // 10.5 rounds to the even 10
    public void Multiplying_the_cap_moves_the_resource_by_the_same_amount(int rsc, int cap, float mul, int capAfter, int rscAfter)
    {
        using var w = new AbilityWorld(AbilityWorld.Strike());
        w.Manager.rsc = rsc;
        w.Manager.rscCap = cap;
        AbilityManager.MultiplyRscCap(mul);
        Assert.Equal(capAfter, AbilityManager.GetRscCap());
        Assert.Equal(rscAfter, AbilityManager.GetRsc());
    }

    /// <summary>
    /// 12.5 and 13.5 are needed together: rounding halves up would turn the first into 13, and
    /// cutting off the fraction would turn the second into 13.
    /// </summary>
    [Theory]
    [InlineData(10f, 10)]
    [InlineData(12.5f, 12)] // halves to the even neighbour
    [InlineData(13.5f, 14)]
    [InlineData(0f, 0)]
    public void The_price_is_the_cost_rounded_halves_to_even(float cost, int price)
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cost: cost));
        Assert.Equal(price, w.Ab(0).GetCost());
    }

    /// <summary>
    /// A resource equal to the price is enough and leaves 0. In the refused row nothing is fired,
    /// so the unchanged 34 shows that asking for readiness costs nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 35, true, 65)]
    [InlineData(35, 35, true, 0)]
    [InlineData(34, 35, false, 34)]
    public void Firing_pays_the_price_and_readiness_refuses_what_cannot_be_paid(int rsc, float cost, bool ready, int after)
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cost: cost));
        w.Manager.rscRegenRate = 0;
        w.Manager.rsc = rsc;

        var status = AbilityManager.IsReady(0);
        Assert.Equal(ready ? Ability._Status.Ready : Ability._Status.InsufficientRsc, status);
        if (status == Ability._Status.Ready)
            w.FireAndLand(0, System.Numerics.Vector3.Zero);
        Assert.Equal(after, AbilityManager.GetRsc());
    }

    [Fact]
    public void Paid_through_the_resource_manager_it_spends_the_cost_list_and_leaves_the_ability_resource()
    {
        var ab = AbilityWorld.Strike(cost: 40);
        // One entry for each resource in RscManager. It differs from the plain cost of 40, so the
        // sums below show which price was used: 20 - 15 = 5.
        ab.stats!.cost = new List<float> { 15, 0 };
        using var w = new AbilityWorld(1, m => m.useRscManagerForCost = true, ab);
        w.Manager.rscRegenRate = 0;
        RscManager.SetRscList(new List<int> { 20, 0 });

        Assert.Equal(Ability._Status.Ready, AbilityManager.IsReady(0));
        w.FireAndLand(0, System.Numerics.Vector3.Zero);
        Assert.Equal(5, RscManager.GetResource(0));
        Assert.Equal(100, AbilityManager.GetRsc());

        // Cooldown outranks price in IsReady, so the default 5 seconds must pass before the lack
        // of funds can show. The ability resource still holds 100, enough for 40, so the refusal
        // comes from the cost list: 5 is less than 15.
        w.Harness.RunGameSeconds(6); // past the cooldown
        Assert.Equal(Ability._Status.InsufficientRsc, AbilityManager.IsReady(0));
    }
}
