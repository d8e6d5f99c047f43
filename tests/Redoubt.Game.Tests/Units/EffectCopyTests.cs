using System.Numerics;
using System.Reflection;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

/// <summary>The copies attacks carry: made in place on spare records, the same as a fresh copy, given back only when nobody keeps them.</summary>
public class EffectCopyTests
{
    // Every field a record holds, public or not, from the type down to its bases.
    private static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var bt = t; bt is not null && bt != typeof(object); bt = bt.BaseType)
        {
            foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
        }
    }

    // A value for every field that no default and no neighbour shares, so a field left out shows.
    private static Stats Distinct(int seed)
    {
        var s = new Stats();
        var n = seed;
        foreach (var f in AllFields(typeof(Stats)))
        {
            n++;
            if (f.FieldType == typeof(float))
                f.SetValue(s, 100f + n + 0.25f);
            else if (f.FieldType == typeof(int))
                f.SetValue(s, 1000 + n);
            else if (f.FieldType == typeof(List<float>))
                f.SetValue(s, new List<float> { n, n + 0.5f, -n });
            else
                throw new InvalidOperationException($"Stats.{f.Name} is a {f.FieldType.Name}: teach this test (and Stats.CopyInto) about it.");
        }

        return s;
    }

    private static void AssertSameRecord(object expected, object actual, params string[] skip)
    {
        foreach (var f in AllFields(expected.GetType()))
        {
            if (skip.Contains(f.Name))
                continue;
            var e = f.GetValue(expected);
            var a = f.GetValue(actual);
            if (e is List<float> el)
            {
                var al = Assert.IsType<List<float>>(a);
                Assert.True(el.SequenceEqual(al), $"{f.Name}: [{string.Join(", ", al)}] instead of [{string.Join(", ", el)}]");
                Assert.NotSame(el, al);
            }
            else if (e is Stats es)
            {
                Assert.NotSame(es, a);
                AssertSameRecord(es, a!);
            }
            else
            {
                Assert.True(Equals(e, a), $"{f.Name}: {a} instead of {e}");
            }
        }
    }

    [Fact]
    public void Copying_stats_in_place_gives_what_a_deep_copy_gives_over_a_record_that_held_other_figures()
    {
        using var w = new UnitWorld();
        var src = Distinct(0);
        var into = Distinct(50);
        into.cost.AddRange(new float[] { 9, 9, 9, 9, 9 }); // longer than the source's list

        src.CopyInto(into);

        AssertSameRecord(src.Clone(), into);
        src.cost[0] = -99;
        Assert.NotEqual(-99, into.cost[0]);
    }

    [Fact]
    public void A_rented_copy_of_an_effect_is_the_same_as_a_fresh_copy_even_on_a_spare_that_held_another()
    {
        using var w = new UnitWorld();
        var other = new Effect { prefabID = 3, ID = 8, stackable = true, duration = 9, stun = true, name = "other", stats = Distinct(40) };
        other.SetAsMultiplier(false);
        var spare = other.RentCopy();
        spare.durationRemain = 0.5f;
        Effect.Release(spare);

        var template = new Effect { prefabID = 5, instanceID = 2, ID = 4, srcPrefabID = 6, srcType = Effect._SrcType.Creep, duration = 2.5f, name = "slow", desp = "d", stats = Distinct(0) };
        template.SetAsModifier(false);

        // References the copy must carry over too (who applied it, for the credit): none left empty.
        foreach (var f in AllFields(typeof(Effect)))
        {
            if (f.GetValue(template) is not null)
                continue;
            if (f.FieldType == typeof(Unit))
                f.SetValue(template, w.Creep(Vector3.Zero));
            else if (f.FieldType == typeof(Redoubt.Game.Abilities.Ability))
                f.SetValue(template, new Redoubt.Game.Abilities.Ability());
        }

        var copy = template.RentCopy();

        Assert.Same(spare, copy);
        AssertSameRecord(template.Clone(), copy, "rented");
    }

    [Fact]
    public void A_unit_gives_back_the_copies_it_does_not_keep_and_keeps_the_ones_it_holds_until_they_expire()
    {
        using var w = new UnitWorld();
        var creep = w.Creep(Vector3.Zero, hp: 1000);
        var slow = UnitWorld.NeutralEffect(true, duration: 0.1f);
        slow.stats.speed = 0.5f;

        var kept = slow.RentCopy();
        creep.ApplyEffect(kept);
        Assert.Contains(kept, creep.allEffectList);

        // A second copy from the same source only refreshes the first: it goes back at once.
        var refresh = slow.RentCopy();
        Assert.NotSame(kept, refresh);
        creep.ApplyEffect(refresh);
        Assert.Same(refresh, slow.RentCopy());

        // One the unit is immune to goes back too.
        var immune = new Effect { prefabID = 11 };
        creep.effectImmunityList.Add(11);
        var refused = immune.RentCopy();
        creep.ApplyEffect(refused);
        Assert.DoesNotContain(refused, creep.allEffectList);
        Assert.Same(refused, immune.RentCopy());

        // The one it holds is handed out to nobody else while it lasts, and comes back when it ends.
        Assert.NotSame(kept, slow.RentCopy());
        w.Steps(10);
        Assert.Empty(creep.allEffectList);
        Assert.Equal(1f, creep.activeEffectMul.stats.speed);
        Assert.Same(kept, slow.RentCopy());
    }

    [Fact]
    public void A_copy_made_with_clone_is_never_taken_into_the_spares()
    {
        using var w = new UnitWorld();
        var creep = w.Creep(Vector3.Zero);
        var e = UnitWorld.NeutralEffect(true, duration: 5);
        var own = e.Clone();
        creep.ApplyEffect(own);
        creep.ApplyEffect(e.Clone()); // refreshes, is dropped
        creep.ClearAllEffect();
        Assert.NotSame(own, e.RentCopy());
    }
}
