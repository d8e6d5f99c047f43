/*
 * Tests when an ability may be used and what using it leaves behind: the cooldown count, the use
 * limit, the order of refusals, the level's own copies, and the events for firing and adding. Each
 * test builds an AbilityWorld, whose constructor has already run the manager's set-up steps, then
 * drives the static AbilityManager or sets fields on the ability that Ab returns. Those fields
 * belong to the level's copy, so a record changed after the world is built would have no effect on
 * it. FireAndLand fires and also runs at least two fixed steps, which the cooldown figures must
 * allow for.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Abilities;

public class AbilityReadinessTests
{
    [Fact]
    public void A_cooldown_counts_down_in_fixed_steps_and_stands_still_at_time_scale_zero()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cooldown: 1));
        w.FireAndLand(0, Vector3.Zero);
        var ab = w.Ab(0);
        Assert.Equal(Ability._Status.OnCooldown, ab.IsReady());
        var left = ab.currentCD;
        // FireAndLand has already run two fixed steps, so of the 1 second about 0.96 is left, not
        // the full cooldown.
        Assert.InRange(left, 0.9f, 1f);

        w.Harness.World.Time.TimeScale = 0;
        // Frames still pass at time scale zero, so an exactly equal count shows that it follows
        // game time and not the number of frames.
        w.Harness.RunFrames(30);
        Assert.Equal(left, ab.currentCD);

        w.Harness.World.Time.TimeScale = 1;
        w.Steps(10);
        Assert.Equal(left - (10 * GameTime.FixedStep), ab.currentCD, 4);
        w.Steps(50);
        Assert.False(ab.OnCooldown());
        Assert.Equal(Ability._Status.Ready, ab.IsReady());
        // Sixty steps take 1.2 seconds from about 0.96, so a count that ran on would be near
        // -0.24. One that ends on the step that crosses zero overshoots by a step at most, and the
        // extra half step leaves room for float rounding.
        Assert.True(ab.currentCD < 0 && ab.currentCD > -GameTime.FixedStep * 1.5f, "it stops just below 0");
    }

    [Theory]
    [InlineData(4f, 4f, 0f)]
    [InlineData(4f, 1f, 0.75f)]
    [InlineData(4f, -0.01f, 1.0025f)] // the count ends a hair below 0
    [InlineData(0f, -0.01f, 1f)] // no cooldown: ready, not a division by zero
    public void The_cooldown_ratio_runs_from_zero_to_one(float cooldown, float left, float ratio)
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cooldown: cooldown));
        // The count is set by hand and no step runs before the check, so the ratio is (cooldown -
        // left) / cooldown on exactly these numbers: (4 - 1) / 4 = 0.75.
        w.Ab(0).currentCD = left;
        Assert.Equal(ratio, w.Ab(0).GetCDRatio(), 3);
    }

    /// <summary>
    /// A limit of 0 or below means no limit and an empty text. Otherwise the text is uses left over
    /// the limit, so one use of three reads 2/3.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, false, "")]
    [InlineData(0, 5, false, "")]
    [InlineData(3, 1, false, "2/3")]
    [InlineData(3, 3, true, "0/3")]
    [InlineData(1, 1, true, "0/1")]
    public void A_use_limit_ends_the_ability_for_the_level(int limit, int uses, bool reached, string text)
    {
        // Free, and with a cooldown shorter than one fixed step, so the steps in FireAndLand
        // finish it and the use limit alone can refuse the next shot.
        var ab = AbilityWorld.Strike(cost: 0, cooldown: 0.01f);
        ab.useLimit = limit;
        using var w = new AbilityWorld(ab);
        for (var i = 0; i < uses; i++)
        {
            // Checked before each shot, so a limit that bites too early fails here: with limit 3
            // the third shot must still be ready at two uses.
            Assert.Equal(Ability._Status.Ready, AbilityManager.IsReady(0));
            w.FireAndLand(0, Vector3.Zero);
        }

        Assert.Equal(reached, w.Ab(0).UseLimitReached());
        Assert.Equal(reached ? Ability._Status.UseLimitReached : Ability._Status.Ready, AbilityManager.IsReady(0));
        Assert.Equal(text, w.Ab(0).GetUseLimitText());
    }

    /// <summary>
    /// Each row drops the strongest reason of the row above, so the next one in rank has to show.
    /// The limit is 1 throughout, and useCount decides whether it is reached.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, Ability._Status.OnCooldown)]
    [InlineData(false, true, true, Ability._Status.UseLimitReached)]
    [InlineData(false, false, true, Ability._Status.InsufficientRsc)]
    [InlineData(false, false, false, Ability._Status.Ready)]
    public void Readiness_prefers_cooldown_over_use_limit_over_price(bool cooling, bool limited, bool poor, Ability._Status expected)
    {
        var ab = AbilityWorld.Strike(cost: 50);
        ab.useLimit = 1;
        using var w = new AbilityWorld(ab);
        var a = w.Ab(0);
        a.currentCD = cooling ? 3 : 0;
        a.useCount = limited ? 1 : 0;
        w.Manager.rscRegenRate = 0;
        w.Manager.rsc = poor ? 10 : 100;
        Assert.Equal(expected, a.IsReady());
    }

    [Fact]
    public void Each_level_works_on_copies_so_the_catalogue_never_changes()
    {
        var record = AbilityWorld.Strike(cost: 10, cooldown: 4);
        record.useLimit = 2;
        using var w = new AbilityWorld(record);
        w.FireAndLand(0, Vector3.Zero);

        Assert.NotSame(record, w.Ab(0));
        // The stats object must be copied as well. If it were shared, a change to the level's
        // stats would reach the catalogue record.
        Assert.NotSame(record.stats, w.Ab(0).stats);
        Assert.Equal(1, w.Ab(0).useCount);
        Assert.Equal(0, record.useCount);
        Assert.Equal(0f, record.currentCD);
        Assert.Equal(0, w.Ab(0).instanceID);
        Assert.Equal(-1, record.instanceID);
    }

    [Fact]
    public void Firing_announces_the_ability_and_logs_its_two_lines()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(prefabID: 4));
        Ability? fired = null;
        void OnFire(Ability a) => fired = a;
        Vornel.onActivateAbilityE += OnFire;
        try
        {
            AbilityManager.ActivateAbility(0, Vector3.Zero);
        }
        finally
        {
            // The event is static and outlives this world, so a handler left on it would also be
            // called by later tests.
            Vornel.onActivateAbilityE -= OnFire;
        }

        Assert.Same(w.Ab(0), fired);
        // The prefab ID is 4, so the 0 in the logged line cannot be that ID.
        Assert.True(w.Harness.LogCapture.Contains("_ActivateAbility   0   -1", LogLevel.Info));
        Assert.Contains(w.Harness.LogCapture.Lines, l => l.Message == "_ActivateAbility");
    }

    [Fact]
    public void Adding_an_ability_replaces_in_place_or_appends_and_announces_it()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(0), AbilityWorld.Strike(1), AbilityWorld.Strike(7));
        var added = new List<Ability>();
        void OnNew(Ability a) => added.Add(a);
        Vornel.onNewAbilityE += OnNew;
        try
        {
            // The second argument is the index to replace, and -1 appends. The prefab IDs 0, 1, 7
            // become 7, 1, 7 and then 7, 1, 7, 1, so one prefab may appear twice.
            AbilityManager.AddAbility(7, 0);
            AbilityManager.AddAbility(1, -1);
            AbilityManager.AddAbility(99, -1); // not in the catalogue: nothing
        }
        finally
        {
            Vornel.onNewAbilityE -= OnNew;
        }

        var list = AbilityManager.GetAbilityList();
        Assert.Equal(new[] { 7, 1, 7, 1 }, list.Select(a => a.prefabID).ToArray());
        // Instance IDs follow the place in the list: the replacement takes over 0 and the appended
        // ability gets 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Select(a => a.instanceID).ToArray());
        Assert.Equal(2, added.Count);
        Assert.Same(list[0], added[0]);
        Assert.Same(list[3], added[1]);
    }

    [Fact]
    public void The_level_offers_only_its_listed_abilities_minus_the_excluded_and_hidden_ones()
    {
        var hidden = AbilityWorld.Strike(3);
        hidden.hideInInspector = true;
        using var w = new AbilityWorld(1, m =>
        {
            m.availablePrefabIDList = new List<int> { 2, 0, 3, 4 };
            m.unavailablePrefabIDList = new List<int> { 4 };
        }, AbilityWorld.Strike(0), AbilityWorld.Strike(1), AbilityWorld.Strike(2), hidden, AbilityWorld.Strike(4));

        // Ability 1 is not listed, 3 is hidden and 4 is excluded. What remains comes in catalogue
        // order, 0 then 2, although the list names 2 first.
        Assert.Equal(new[] { 0, 2 }, AbilityManager.GetAbilityList().Select(a => a.prefabID).ToArray());
    }
}
