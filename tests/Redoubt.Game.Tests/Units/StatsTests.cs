/*
 * Covers how Stats resets, repairs and copies itself. Float fields are found by reflection, so a
 * float field added to Stats is tested by the reset and clone tests without editing them. Each
 * test runs inside a UnitWorld, which supplies the two resource kinds that the per-resource lists
 * are sized by and the log in which repair warnings are looked up.
 */
using System.Reflection;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class StatsTests
{
    private static readonly FieldInfo[] FloatFields = Array.FindAll(
        typeof(Stats).GetFields(BindingFlags.Public | BindingFlags.Instance),
        static f => f.FieldType == typeof(float));

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Reset_makes_every_figure_neutral_but_keeps_types_and_experience(bool multiplier, float neutral)
    {
        using var w = new UnitWorld();
        var h = w.Harness;
        // These four must survive the reset, so each gets a value that is neither 0 nor 1.
        var s = new Stats { armorType = 3, damageType = 2, effectOnHitID = 7, expToNextUpgrade = 42 };
        foreach (var f in FloatFields)
        {
            // 9.5 is neutral for neither kind of effect, so a field that Reset forgets shows up by
            // name below.
            if (f.Name != nameof(Stats.expToNextUpgrade))
                f.SetValue(s, 9.5f);
        }

        // One entry with a wrong value: Reset has to correct both the content and the length of
        // the list, while the other two lists get no entry here.
        s.cost.Add(5);

        s.Reset(multiplier);

        foreach (var f in FloatFields)
        {
            if (f.Name == nameof(Stats.expToNextUpgrade))
                Assert.Equal(42f, (float)f.GetValue(s)!);
            else
                Assert.True(neutral == (float)f.GetValue(s)!, $"{f.Name} is {f.GetValue(s)} after Reset({multiplier})");
        }

        Assert.Equal((3, 2, 7), (s.armorType, s.damageType, s.effectOnHitID));
        // Every amount list now has one neutral entry per resource kind (two in this world).
        Assert.Equal(new[] { neutral, neutral }, s.cost);
        Assert.Equal(new[] { neutral, neutral }, s.sellValue);
        Assert.Equal(new[] { neutral, neutral }, s.rscGain);
    }

    [Fact]
    public void ResetAsBaseStat_keeps_the_figures_that_must_not_be_zero_at_one()
    {
        using var w = new UnitWorld();
        var h = w.Harness;
        // Shield and critical chance start above 0 to show that they are cleared, while figures
        // such as hp, hit and cooldown go to 1.
        var s = new Stats { sh = 4, critChance = 0.5f };
        s.ResetAsBaseStat();
        Assert.Equal(
            new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f },
            new[] { s.hp, s.speed, s.hit, s.damageMin, s.damageMax, s.attackRange, s.cooldown, s.sh, s.critChance });
    }

    /// <summary>
    /// Columns are hp, cooldown and hit, then which of them to check, the expected results and the
    /// warning. A negative hp gives the same message as 0, and the last row shows that a cooldown
    /// and hit of 0 stay as they are when their checks are off.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, true, true, true, 1f, 1f, 1f, "Unit hp is set as 0. Adjust it to 1 instead")]
    [InlineData(-3f, 1f, 1f, true, false, false, 1f, 1f, 1f, "Unit hp is set as 0. Adjust it to 1 instead")]
    [InlineData(5f, 0f, 1f, true, true, false, 5f, 1f, 1f, "Unit cooldown is set to equal or less than 0. Adjust it to 1 instead")]
    [InlineData(5f, 1f, -1f, true, false, true, 5f, 1f, 1f, "Unit/Item hit chance is set to equal or less than 0. Adjust it to 1 instead")]
    [InlineData(5f, 0f, 0f, true, false, false, 5f, 0f, 0f, null)]
    public void VerifyBaseStats_repairs_only_what_it_is_asked_to_check(
        float hp, float cd, float hit, bool checkHP, bool checkCD, bool checkHit, float expHP, float expCD, float expHit, string? warning)
    {
        using var w = new UnitWorld();
        var h = w.Harness;
        // Negative damage is raised to 0 in every row, whatever the three flags say.
        var s = new Stats { hp = hp, cooldown = cd, hit = hit, damageMin = -2, damageMax = -1 };

        s.VerifyBaseStats(checkHP, checkCD, checkHit);

        Assert.Equal((expHP, expCD, expHit), (s.hp, s.cooldown, s.hit));
        Assert.Equal((0f, 0f), (s.damageMin, s.damageMax));
        // The damage repair happens in this case too, so it must be silent.
        if (warning is null)
            Assert.Equal(0, h.LogCapture.Count(Redoubt.Engine.LogLevel.Warning));
        else
            Assert.True(h.LogCapture.Contains(warning, Redoubt.Engine.LogLevel.Warning));
    }

    [Fact]
    public void Clone_is_a_deep_copy()
    {
        using var w = new UnitWorld();
        var h = w.Harness;
        var s = new Stats { hp = 12, critReduc = float.PositiveInfinity, effectOnHitID = 3 };
        s.cost.Add(1);
        s.rscGain.Add(2);
        s.sellValue.Add(3);

        var c = s.Clone();
        // The copy's lists are changed in three ways, by overwriting, adding and clearing; a list
        // shared with the source would show the change in the asserts on s.
        c.cost[0] = 100;
        c.rscGain.Add(5);
        c.sellValue.Clear();

        foreach (var f in FloatFields)
            Assert.Equal(f.GetValue(s), f.GetValue(c));
        Assert.Equal(3, c.effectOnHitID);
        Assert.Equal(new[] { 1f }, s.cost);
        Assert.Equal(new[] { 2f }, s.rscGain);
        Assert.Equal(new[] { 3f }, s.sellValue);
    }
}
