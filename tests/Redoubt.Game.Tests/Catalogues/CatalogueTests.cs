/*
 * Tests the static catalogue holders for towers, creeps, abilities, perks, effects, damage tables
 * and resources. A holder loads its catalogue from the content folder on first use and keeps it,
 * so UseContent has to point at the wanted folder before any holder is touched. One fixture folder
 * holds good catalogues and another holds broken ones, for which a holder gives an empty catalogue
 * and a single warning. The last test names no folder and so reads the content the harness starts
 * with.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Catalogues;

// The engine's content loader, named in full: a test namespace named Content would otherwise hide it.
using Content = Redoubt.Engine.Content;

/// <summary>
/// xUnit makes a new instance for each test, so each one gets its own harness and log, and disposes
/// of them afterwards.
/// </summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The fixtures are looked up beside the built test program, so the working directory does not
    /// matter.
    /// </summary>
    private static readonly string Good = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Catalogues", "Good");
    private static readonly string Bad = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Catalogues", "Bad");

    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    private int Warnings()
    {
        var n = 0;
        foreach (var (level, _) in h.LogCapture.Lines)
        {
            if (level == LogLevel.Warning)
                n++;
        }

        return n;
    }

    [Fact]
    public void Every_holder_reads_its_catalogue_from_its_path_without_a_warning()
    {
        h.UseContent(Good);

        // The names are compared as a sequence, since lookups by index depend on the order in the
        // file being kept.
        Assert.Equal(new[] { "Cannon", "Mortar", "Second cannon" }, Array.ConvertAll(TowerDB.GetList().ToArray(), t => t.unitName));
        Assert.Equal("Runner", Assert.Single(CreepDB.GetList()).unitName);
        Assert.Equal(new[] { "Airstrike", "Freeze" }, Array.ConvertAll(AbilityDB.GetList().ToArray(), a => a.name));
        Assert.Equal(new Sprite("Icons/energy.png"), AbilityDB.GetRscIcon());
        Assert.Equal(new[] { 10, 11 }, Array.ConvertAll(PerkDB.GetList().ToArray(), p => p.prefabID));
        Assert.Equal(new Sprite("Icons/star.png"), PerkDB.GetRscIcon());
        Assert.Equal(2f, EffectDB.GetList()[0].duration);
        Assert.Equal(new[] { 0.5f, 1.5f }, DamageTableDB.GetArmorList()[1].modifiers);
        Assert.Equal("Explosive", DamageTableDB.GetDamageList()[1].name);
        Assert.Equal(2, RscDB.GetCount());
        Assert.Equal("crystal", RscDB.GetName(1));
        Assert.Equal(new Sprite("Icons/gold.png"), RscDB.GetIcon(0));
        Assert.Equal(0.5f, RscDB.GetItem(1)!.regenRate);

        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_first_use_loads_and_later_uses_keep_the_same_catalogue()
    {
        h.UseContent(Good);
        // This first call does the loading; the list and holder taken here are the ones that later
        // calls must return.
        var first = EffectDB.GetList();
        var db = EffectDB.GetDB();

        // With the files gone and the loader's cache emptied, a second load would find nothing.
        h.UseContent(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Catalogues", "Nowhere"));

        Assert.Same(first, EffectDB.GetList());
        Assert.Same(db, EffectDB.Init());
        Assert.Equal(3, EffectDB.GetList().Count);
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void LoadDB_reads_afresh_and_does_not_touch_the_cached_holder()
    {
        h.UseContent(Good);
        // LoadDB hands back what it read without storing it, so instance stays null. Init then
        // fills the holder and arrives at the very same object.
        var loaded = DamageTableDB.LoadDB();

        Assert.NotNull(loaded);
        Assert.Null(DamageTableDB.instance);
        Assert.Same(loaded, DamageTableDB.Init());
    }

    [Fact]
    public void Lookups_by_id_take_the_first_match_in_list_order()
    {
        h.UseContent(Good);

        Assert.Equal("Slow", EffectDB.GetPrefab(3)!.name);
        Assert.Equal(0, EffectDB.GetPrefabIndex(3));
        Assert.Equal(1, EffectDB.GetPrefabIndex(7));
        Assert.Equal("Cannon", TowerDB.GetPrefab(4)!.unitName);
        Assert.Equal(0, TowerDB.GetPrefabIndex(4));
        Assert.Equal(1, TowerDB.GetPrefabIndex(9));
        // An id of 0 is an ordinary id: it finds the second ability and is not taken to mean none.
        Assert.Equal(1, AbilityDB.GetPrefabIndex(0));
        Assert.Equal("Freeze", AbilityDB.GetPrefab(0)!.name);
        Assert.Equal(1, PerkDB.GetPrefabIndex(11));
        Assert.Equal(0, CreepDB.GetPrefabIndex(2));
    }

    [Fact]
    public void Ids_and_records_not_in_the_catalogue_are_absent()
    {
        h.UseContent(Good);

        Assert.Null(EffectDB.GetPrefab(99));
        Assert.Equal(-1, EffectDB.GetPrefabIndex(99));
        // The cast picks the overload that takes a record; a null record answers -1 like an
        // unknown one.
        Assert.Equal(-1, EffectDB.GetPrefabIndex((Effect?)null));
        Assert.Equal(-1, EffectDB.GetPrefabIndex(new Effect { prefabID = 42 }));
        Assert.Equal(0, EffectDB.GetPrefabIndex(new Effect { prefabID = 3 })); // by id, not by identity
        Assert.Null(TowerDB.GetPrefab(-1));
        Assert.Equal(-1, TowerDB.GetPrefabIndex((UnitTower?)null));
        Assert.Equal(-1, CreepDB.GetPrefabIndex((UnitCreep?)null));
        Assert.Null(AbilityDB.GetPrefab(5));
        Assert.Equal(-1, PerkDB.GetPrefabIndex(0));
    }

    [Theory]
    [InlineData("tower")]
    [InlineData("creep")]
    [InlineData("ability")]
    [InlineData("perk")]
    [InlineData("effect")]
    [InlineData("rsc")]
    public void GetItem_answers_nothing_outside_the_list(string holder)
    {
        h.UseContent(Good);
        // The getters return different types, so each is wrapped as a function giving an object,
        // and one set of checks serves all the holders.
        Func<int, object?> get = holder switch
        {
            "tower" => i => TowerDB.GetItem(i),
            "creep" => i => CreepDB.GetItem(i),
            "ability" => i => AbilityDB.GetItem(i),
            "perk" => i => PerkDB.GetItem(i),
            "effect" => i => EffectDB.GetItem(i),
            _ => i => RscDB.GetItem(i),
        };
        var count = holder switch
        {
            "tower" => TowerDB.GetList().Count,
            "creep" => CreepDB.GetList().Count,
            "ability" => AbilityDB.GetList().Count,
            "perk" => PerkDB.GetList().Count,
            "effect" => EffectDB.GetList().Count,
            _ => RscDB.GetList().Count,
        };

        Assert.NotNull(get(0));
        // The last valid index is count - 1, so this and the next check sit on both sides of the
        // upper edge.
        Assert.NotNull(get(count - 1));
        Assert.Null(get(count));
        Assert.Null(get(-1));
    }

    [Theory]
    [InlineData("DB/RscDB")] // malformed
    [InlineData("DB/EffectDB")] // empty file
    [InlineData("DB/AbilityDB")] // no holder on the template
    [InlineData("DB/PerkDB")] // another holder on the template
    [InlineData("DB/DamageTableDB")] // not an object
    [InlineData("DB/TowerDB")] // missing
    [InlineData("DB/CreepDB")] // missing
    public void A_bad_catalogue_is_one_warning_naming_it_and_an_empty_catalogue(string path)
    {
        h.UseContent(Bad);

        // Asking three times shows that a failed load is remembered: a holder that tried again on
        // each call would log a warning per round.
        for (var round = 0; round < 3; round++)
        {
            // Adds up list sizes and lookup answers, where any record found counts as one, so 0
            // means that each way asked came back empty. For towers, the index of an unknown id is
            // -1, and adding 1 brings it to 0.
            var count = path switch
            {
                "DB/RscDB" => RscDB.GetCount(),
                "DB/EffectDB" => EffectDB.GetList().Count + (EffectDB.GetPrefab(1) is null ? 0 : 1),
                "DB/AbilityDB" => AbilityDB.GetList().Count + (AbilityDB.GetRscIcon() is null ? 0 : 1),
                "DB/PerkDB" => PerkDB.GetList().Count + (PerkDB.GetItem(0) is null ? 0 : 1),
                "DB/DamageTableDB" => DamageTableDB.GetArmorList().Count + DamageTableDB.GetDamageList().Count,
                "DB/TowerDB" => TowerDB.GetList().Count + TowerDB.GetPrefabIndex(0) + 1,
                _ => CreepDB.GetList().Count + (CreepDB.GetItem(0) is null ? 0 : 1),
            };
            Assert.Equal(0, count);
        }

        // The one warning must name the catalogue's path, so that whoever reads the log knows
        // which file to look at.
        var warning = Assert.Single(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_still_starts_and_plays_with_a_broken_resource_catalogue()
    {
        h.UseContent(Bad);
        // The resource manager is the part that needs the broken catalogue; the game has to start,
        // run and end even though it gets no resources.
        var rm = new GameObject("RscManager").AddComponent<Redoubt.Game.Core.RscManager>();
        new GameObject("GameControl").AddComponent<Redoubt.Game.Core.GameControl>();

        h.RunFrames(5);
        Redoubt.Game.Core.GameControl.StartGame();
        h.RunFrames(5);
        Redoubt.Game.Core.GameControl.EndGame();

        Assert.True(Redoubt.Game.Core.GameControl.HasPlayerWon());
        // No kinds could be read, so the manager's list stays empty rather than holding made-up
        // entries.
        Assert.Empty(rm.rscList);
        var warning = Assert.Single(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("DB/RscDB", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_resource_catalogue_has_the_two_kinds_endless_mode_expects()
    {
        // Resources are told apart by their index, so both the count and a name at 0 and 1 are
        // checked.
        Assert.Equal(2, RscDB.GetCount());
        Assert.NotEqual("", RscDB.GetName(0));
        Assert.NotEqual("", RscDB.GetName(1));
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
    }
}
