/*
 * Checks the arithmetic and copying of Effect records on their own, without applying them to a
 * unit. Reflection walks the public float fields of Stats, so a newly added figure is checked
 * without editing the loops. Modifiers combine by addition and multipliers by multiplication, and
 * the tests rely on the matching neutral values, 0 and 1.
 */
using System.Reflection;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class EffectTests
{
    // The figures an effect folds into another; the rest (lists, types, build and sell times) must stay.
    private static readonly string[] Combined =
    {
        "hp", "sh", "shRegen", "shStagger", "hpRate", "shRate", "speed", "damageMin", "damageMax", "attackRange",
        "aoeRange", "cooldown", "hit", "dodge", "critChance", "critMultiplier", "dmgReduc", "critReduc", "effectOnHitChance",
    };

    /// <summary>
    /// Gives each public float in Stats, and the duration, the same value. Fields of other types
    /// keep their defaults, so the combining test can skip them.
    /// </summary>
    private static Effect WithAll(float v)
    {
        var e = new Effect();
        foreach (var f in typeof(Stats).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(float))
                f.SetValue(e.stats, v);
        }

        e.duration = v;
        return e;
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 6f)]
    public void ApplyModifier_and_ApplyMultiplier_combine_each_figure_exactly_once(bool multiply, float expected)
    {
        var a = WithAll(2);
        var b = WithAll(3);
        // Only the incoming effect stuns. The modifier path must take the flag over and the
        // multiplier path must leave it alone.
        b.stun = true;

        if (multiply)
            a.ApplyMultiplier(b);
        else
            a.ApplyModifier(b);

        foreach (var f in typeof(Stats).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(float))
                continue;
            // A figure combined once gives 2 + 3 = 5 or 2 x 3 = 6, and one combined twice would
            // give 8 or 18. A float field missing from Combined must keep its 2, so a new combined
            // figure has to be added to that list.
            var want = Array.IndexOf(Combined, f.Name) >= 0 ? expected : 2f;
            Assert.True(want == (float)f.GetValue(a.stats)!, $"{f.Name}: {f.GetValue(a.stats)} instead of {want}");
        }

        Assert.Equal(expected, a.duration);
        Assert.Equal(!multiply, a.stun);
    }

    [Fact]
    public void Reset_is_the_neutral_element_of_its_kind_duration_included()
    {
        using var w = new UnitWorld();
        var mul = new Effect { stun = true };
        // Passing true also resets the figures and clears the stun, leaving 1 throughout for a
        // multiplier and 0 for a modifier.
        mul.SetAsMultiplier(true);
        var mod = new Effect { stun = true };
        mod.SetAsModifier(true);

        Assert.Equal((false, 1f, 1f, 1f), (mul.stun, mul.duration, mul.stats.speed, mul.stats.hpRate));
        Assert.Equal((false, 0f, 0f, 0f), (mod.stun, mod.duration, mod.stats.speed, mod.stats.hpRate));

        // Applying both neutral records must change nothing: 4 x 1 + 0 is still 4, for the
        // duration as well as the speed.
        var x = WithAll(4);
        x.ApplyMultiplier(mul);
        x.ApplyModifier(mod);
        Assert.Equal((4f, 4f), (x.duration, x.stats.speed));
    }

    [Fact]
    public void Clone_copies_everything_but_the_time_left_and_has_its_own_stats()
    {
        var e = new Effect { prefabID = 9, name = "slow", ID = 2, srcType = Effect._SrcType.Creep, srcPrefabID = 4, stackable = true, duration = 3, durationRemain = 0.5f, stun = true };
        // Passing false sets only the kind, so the stun given above survives to be cloned.
        e.SetAsModifier(false);
        e.stats.speed = -1;

        var c = e.Clone();
        // Changing the clone's speed after copying would also change the source if the two shared
        // one Stats record.
        c.stats.speed = -5;

        Assert.Equal((9, "slow", 2, Effect._SrcType.Creep, 4, true, 3f, Effect._EffType.Modifier, true),
            (c.prefabID, c.name, c.ID, c.srcType, c.srcPrefabID, c.stackable, c.duration, c.effType, c.stun));
        // The time left is not carried over: the source has 0.5, but the clone starts at 1.
        Assert.Equal(1f, c.durationRemain);
        Assert.Equal(-1f, e.stats.speed);
        Assert.True(Effect.FromSimilarSource(e, c));
    }

    /// <summary>
    /// The first row matches in all three fields, and each later row changes just one, so a
    /// comparison that is left out fails its own case.
    /// </summary>
    [Theory]
    [InlineData(1, Effect._SrcType.Tower, 5, true)]
    [InlineData(2, Effect._SrcType.Tower, 5, false)]
    [InlineData(1, Effect._SrcType.Creep, 5, false)]
    [InlineData(1, Effect._SrcType.Tower, 6, false)]
    public void FromSimilarSource_needs_level_kind_and_template_to_match(int id, Effect._SrcType type, int pid, bool similar)
    {
        var a = new Effect { ID = 1, srcType = Effect._SrcType.Tower, srcPrefabID = 5 };
        var b = new Effect { ID = id, srcType = type, srcPrefabID = pid };
        Assert.Equal(similar, Effect.FromSimilarSource(a, b));
    }
}
