/*
 * Checks the ability catalogue from three sides: a fixture with faulty records, the catalogue the
 * game ships, and the abilities the first level offers. The faulty records are loaded, their
 * warnings and corrected values examined, and then each one is used on a creep of its own. The
 * shipped data is tested by what its abilities do, not by name or number, so it can be rebalanced
 * within those limits. Content and effects must be in place before the ability list is first asked
 * for, since that is when records are read and checked.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Abilities;

// The engine's content loader, named in full: a test namespace named Content would otherwise hide it.
using Content = Redoubt.Engine.Content;

public class AbilityCatalogueTests
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so they have to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string Bad = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Abilities", "Bad");

    [Fact]
    public void Bad_records_are_each_reported_once_by_name_and_play_as_harmless_abilities()
    {
        using var w = new UnitWorld();
        var slow = UnitWorld.NeutralEffect(true, 2);
        slow.prefabID = 0;
        slow.stats.speed = 0.5f;
        // Effect 0 has to exist before the list loads, because the last record refers to it and
        // must keep that reference.
        w.AddEffectToCatalogue(slow);
        w.Harness.UseContent(Bad);

        var list = AbilityDB.GetList();
        AbilityDB.GetList(); // a second look does not report again

        var warnings = w.Harness.LogCapture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(4, warnings.Count);
        // The four names are those of the first four records; the fifth is sound and draws no
        // warning.
        foreach (var name in new[] { "'坏效果'", "'负价'", "'负冷却'", "'无数据'" })
            Assert.Single(warnings, m => m.Contains(name, StringComparison.Ordinal));
        Assert.Contains("effect 42", warnings[0], StringComparison.Ordinal);

        Assert.Equal(5, list.Count);
        // A reference to the missing effect 42 becomes -1, which stands for no effect.
        Assert.Equal(-1, list[0].stats!.effectOnHitID);
        Assert.Equal(0f, list[1].cost);
        Assert.Equal(0f, list[2].stats!.cooldown);
        // A record without stats is given an empty set, so callers can read them without a null
        // check.
        Assert.NotNull(list[3].stats);
        Assert.Equal(0f, list[3].GetDamageMax());
        Assert.Equal(0, list[4].stats!.effectOnHitID);

        // In play none of them breaks anything; the one without stats does nothing at all.
        var mgr = new GameObject("AbilityManager").AddComponent<AbilityManager>();
        // Lets the new manager start before the static calls below rely on it.
        w.Steps(3);
        var creeps = new List<TestCreep>();
        for (var i = 0; i < list.Count; i++)
            creeps.Add(w.Creep(new Vector3(i * 20, 0, 0)));
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(Ability._Status.Ready, AbilityManager.IsReady(i));
            AbilityManager.ActivateAbility(i, new Vector3(i * 20, 0, 0));
        }

        w.Steps(3);
        // Creeps start at 100 and lose 4 to each ability, except the fourth, whose ability has no
        // stats and so no damage.
        Assert.Equal(new[] { 96f, 96f, 96f, 100f, 96f }, creeps.Select(c => c.hp).ToArray());
        Assert.Empty(creeps[0].allEffectList);
        Assert.Single(creeps[4].allEffectList);
        // Five uses cost 20 in all, from a starting 100. The negative price counts as zero, and
        // the ability without stats still costs its 5.
        Assert.Equal(100 - 5 - 0 - 5 - 5 - 5, mgr.rsc);
    }

    [Fact]
    public void The_shipped_catalogue_loads_cleanly_with_every_kind_a_player_expects()
    {
        using var h = new Harness();
        var list = AbilityDB.GetList();

        Assert.Equal(0, h.LogCapture.Count(LogLevel.Warning));
        Assert.True(list.Count >= 6);
        // Abilities are looked up by this number, so two sharing one could not be told apart.
        Assert.Equal(list.Count, list.Select(a => a.prefabID).Distinct().Count());
        foreach (var a in list)
        {
            // At least one character must be a Chinese ideograph; digits or Latin letters may
            // stand beside it.
            Assert.Contains(a.name, c => c >= 0x4E00 && c <= 0x9FFF);
            Assert.Contains(a.desp, c => c >= 0x4E00 && c <= 0x9FFF);
            if (a.stats!.effectOnHitID >= 0)
                Assert.NotNull(EffectDB.GetPrefab(a.stats.effectOnHitID));
        }

        // Gives null for an ability without an effect, so the patterns below simply do not match
        // it.
        Effect? Eff(Ability a) => a.stats!.effectOnHitID >= 0 ? EffectDB.GetPrefab(a.stats.effectOnHitID) : null;
        bool Point(Ability a) => a.requireTargetSelection && a.stats!.aoeRange > 0;

        Assert.Contains(list, a => Point(a) && a.MustTargetHostile() && a.stats!.damageMax >= 30); // a strike
        // A multiplier effect scales the unit's own value, so a speed between 0 and 1 slows it,
        // and exactly 0 would not count.
        Assert.Contains(list, a => Point(a) && a.MustTargetHostile() && Eff(a) is { } e && e.IsMultiplier() && e.stats.speed is > 0 and < 1); // a slowing field
        Assert.Contains(list, a => a.MustTargetHostile() && Eff(a) is { stun: true }); // a stun
        Assert.Contains(list, a => Point(a) && a.MustTargetFriendly() && a.stats!.damageMax == 0 && Eff(a) is { } e && e.stats.hpRate > 0); // a repair
        // For a multiplier, damage above 1 is stronger and cooldown below 1 is faster; either is
        // enough.
        Assert.Contains(list, a => Point(a) && a.MustTargetFriendly() && Eff(a) is { } e && e.IsMultiplier() && (e.stats.damageMax > 1 || e.stats.cooldown < 1)); // a tower buff
        Assert.Contains(list, a => !a.requireTargetSelection && !a.hideInInspector); // one without a target
    }

    [Fact]
    public void Level_0_offers_at_least_four_catalogue_abilities_and_a_marker()
    {
        using var h = new Harness();
        var level = Content.Load("Levels/Level0");
        Assert.NotNull(level);
        // Inactive objects are searched too, so the manager is found even if the level keeps it
        // switched off.
        var mgr = level!.GetComponentInChildren<AbilityManager>(includeInactive: true);
        Assert.NotNull(mgr);
        Assert.True(mgr!.availablePrefabIDList.Count >= 4);
        foreach (var id in mgr.availablePrefabIDList)
        {
            // Each number the level lists must lead to an ability that exists and is not hidden.
            var ab = AbilityDB.GetPrefab(id);
            Assert.NotNull(ab);
            Assert.False(ab!.hideInInspector);
        }

        // Fails both when the level has no indicator and when the indicator lacks the marker.
        Assert.NotNull(mgr.tgtSelectIndicator?.GetComponent<AbilityMarker>());
        Assert.Equal(0, h.LogCapture.Count(LogLevel.Warning));
    }
}
