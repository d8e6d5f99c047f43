/*
 * Loads the shipped perk catalogue once per test and checks it as a graph: perks are nodes and
 * prereq lists are the edges. The constructor opens a harness on the repository's content and
 * keeps the perk list, which the tests only read. ById resolves an id to its perk, or to null if
 * there is none. The tests cover dangling ids, the fixed id layout of a tower's card, the figures
 * a perk changes, and whether the tree can be bought to the end.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Templates;

/// <summary>The shipped perk tree: every id it names exists, every tower has its card, and every perk can be reached.</summary>
public sealed class PerkContentTests : IDisposable
{
    private readonly Harness h;
    private readonly List<Perk> perks;

    public PerkContentTests()
    {
        GC.KeepAlive(typeof(PerkDB).Assembly);
        // The harness sets the content root, so it must exist before the catalogue is asked for
        // its list.
        h = new Harness(contentRoot: RepositoryContent());
        perks = PerkDB.GetList();
    }

    public void Dispose() => h.Dispose();

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }

    private Perk? ById(int id) => perks.Find(p => p.prefabID == id);

    [Fact]
    public void Every_id_the_tree_names_exists()
    {
        Assert.NotEmpty(perks);
        // Ids must be unique, because ById returns the first match and would hide a second perk
        // with the same id.
        Assert.Equal(perks.Count, perks.Select(p => p.prefabID).Distinct().Count());
        var towerIDs = TowerDB.GetList().Select(t => t.prefabID).ToHashSet();
        var abilityIDs = AbilityDB.GetList().Select(a => a.prefabID).ToHashSet();
        var effectIDs = EffectDB.GetList().Select(e => e.prefabID).ToHashSet();

        foreach (var p in perks)
        {
            foreach (var id in p.prereq)
                Assert.True(ById(id) is not null, $"perk {p.prefabID} needs perk {id}, which does not exist");
            if (p.type == _PerkType.NewTower)
                Assert.Contains(p.newTowerPID, towerIDs);
            if (p.type == _PerkType.NewAbility)
            {
                Assert.Contains(p.newAbilityPID, abilityIDs);
                // A negative id means that the new ability replaces none, so there is nothing to
                // look up.
                if (p.replaceAbilityPID >= 0)
                    Assert.Contains(p.replaceAbilityPID, abilityIDs);
            }

            Assert.All(p.towerPIDList, id => Assert.Contains(id, towerIDs));
            Assert.All(p.abilityPIDList, id => Assert.Contains(id, abilityIDs));
            Assert.All(p.effectPIDList, id => Assert.Contains(id, effectIDs));
            if (p.effect.stats.effectOnHitID >= 0)
                Assert.Contains(p.effect.stats.effectOnHitID, effectIDs);
        }
    }

    [Fact]
    public void Every_tower_has_its_card_of_unlock_three_upgrades_and_two_alternatives()
    {
        foreach (var tower in TowerDB.GetList())
        {
            var unlock = perks.Find(p => p.type == _PerkType.NewTower && p.newTowerPID == tower.prefabID);
            Assert.True(unlock is not null, $"tower {tower.prefabID} ({tower.unitName}) has no unlock card");
            // The card is laid out by id from the unlock perk. If the unlock were 10, the upgrades
            // would be 11, 12 and 13 and the alternatives 14 and 15. Inserting a perk inside such
            // a block breaks this test.
            var id = unlock!.prefabID;
            var lastCost = 0;
            for (var k = 1; k <= 3; k++)
            {
                var up = ById(id + k);
                Assert.True(up is not null, $"{tower.unitName}: no base upgrade {k} at id {id + k}");
                Assert.Equal(_PerkType.ModifyTower, up!.type);
                Assert.Contains(tower.prefabID, up.towerPIDList);
                // Upgrade 1 needs the unlock itself, and upgrades 2 and 3 need the one before
                // them. Other prerequisites may stand beside it.
                Assert.Contains(id + k - 1, up.prereq);
                // Equal costs pass; only a drop from one level to the next fails.
                Assert.True(up.GetPurchaseCost() >= lastCost, $"{up.name} is cheaper than the level before it");
                lastCost = up.GetPurchaseCost();
            }

            Assert.NotNull(ById(id + 4));
            Assert.NotNull(ById(id + 5));
        }
    }

    [Fact]
    public void Every_kind_is_used_but_the_unsupported_one()
    {
        foreach (var kind in Enum.GetValues<_PerkType>())
        {
            // The check works both ways: a perk of this kind must not ship, and a kind added to
            // the enum fails until some perk uses it.
            if (kind == _PerkType.ModifyPerkCost)
                Assert.DoesNotContain(perks, p => p.type == kind);
            else
                Assert.Contains(perks, p => p.type == kind);
        }
    }

    [Fact]
    public void Names_and_descriptions_are_chinese()
    {
        // One character in the range is enough, so names that mix in digits or Latin letters pass.
        static bool Chinese(string s) => s.Any(c => c >= '\u4e00' && c <= '\u9fff');
        Assert.All(perks, p => Assert.True(Chinese(p.name) && Chinese(p.desp), $"perk {p.prefabID}: \"{p.name}\" / \"{p.desp}\""));
    }

    [Fact]
    public void A_modifying_perk_changes_only_the_few_figures_it_is_about()
    {
        // A stat left out of a perk's JSON keeps the stats' own default (5 HP, 2 damage...),
        // which as a bonus would silently change half the figures of a tower.
        foreach (var p in perks.Where(p => p.UseStats()))
        {
            // The value that changes nothing: 1 when the figures are multiplied in, 0 when they
            // are added.
            var neutral = p.IsMultiplier() ? 1f : 0f;
            var s = p.effect.stats;
            float[] figures =
            {
                s.buildDuration, s.sellDuration, s.hp, s.sh, s.shRegen, s.shStagger, s.hpRate, s.shRate, s.speed, s.dodge,
                s.dmgReduc, s.critReduc, s.hit, s.damageMin, s.damageMax, s.attackRange, s.aoeRange, s.cooldown,
                s.critChance, s.critMultiplier, s.effectOnHitChance,
            };
            // Exact comparison is meant here, since an untouched figure must be precisely 0 or 1.
            var changed = figures.Count(f => f != neutral);
            Assert.True(changed <= 3, $"perk {p.prefabID} ({p.name}) changes {changed} figures");
            // Unchanged figures are in the list too and pass, as 1 lies within the range. The
            // bounds allow at most halving or doubling.
            if (p.IsMultiplier())
                Assert.All(figures, f => Assert.InRange(f, 0.5f, 2f));
        }
    }

    [Fact]
    public void The_prerequisites_have_no_cycle_and_every_perk_can_be_reached()
    {
        // Buy whatever is open, as a player would, until nothing more opens: perks bound to a
        // level come free once it is completed (the last level grants up to 25).
        var bought = new HashSet<int>();
        // Passes repeat because a perk may be listed before its prerequisites. The bought set only
        // grows, so an open perk never closes again and the order of buying does not affect the
        // result. The loop ends with the first pass that buys nothing.
        bool progress;
        do
        {
            progress = false;
            foreach (var p in perks)
            {
                if (bought.Contains(p.prefabID))
                    continue;
                // A level grant skips both the prerequisites and the perk count. Perks in a cycle
                // could therefore still be bought this way, which is why the walk below checks for
                // cycles separately.
                var levelGrant = p.minLevel > 0 && p.minLevel <= 25;
                // An empty prereq list counts as fulfilled. Granted perks are in the bought set
                // and so count towards minPerkCount.
                var open = p.prereq.All(bought.Contains) && bought.Count >= p.minPerkCount;
                if (levelGrant || open)
                {
                    bought.Add(p.prefabID);
                    progress = true;
                }
            }
        }
        while (progress);

        Assert.Empty(perks.Where(p => !bought.Contains(p.prefabID)).Select(p => p.prefabID));

        // No cycle: a depth-first walk never meets a perk that is still on its own path.
        var state = new Dictionary<int, int>();
        // State 1 marks a perk on the current path, 2 one that is finished. If A needs B and B
        // needs A, Visit(A) marks A, Visit(B) marks B, and the second Visit(A) finds state 1 and
        // returns false. Perks on a failed path stay at 1, so a perk that merely leads into a
        // cycle is reported as well.
        bool Visit(int id)
        {
            if (state.TryGetValue(id, out var s))
                return s == 2;
            state[id] = 1;
            // An id without a perk is treated as having no prerequisites; the test of named ids
            // reports it.
            foreach (var pre in ById(id)?.prereq ?? new List<int>())
            {
                if (!Visit(pre))
                    return false;
            }

            state[id] = 2;
            return true;
        }

        Assert.All(perks, p => Assert.True(Visit(p.prefabID), $"perk {p.prefabID} is in a cycle of prerequisites"));
    }
}
