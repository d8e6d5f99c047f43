/*
 * Checks the shipped damage table and effect catalogue at two levels. The first two tests parse
 * the JSON under content/DB directly through Holder, so they judge the data without the game's
 * loading code. The last test starts a bare Harness and reads the same catalogues through EffectDB
 * and DamageTable, which also proves that they load without a warning.
 */
using System.Text.Json;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

/// <summary>The shipped damage table and effects must fit the rules the unit code relies on.</summary>
public class StarterDataTests
{
    private static JsonElement Holder(string file)
    {
        // Tests run from a build output folder, so the search climbs parent by parent until it
        // meets the folder holding Redoubt.slnx; running out of parents leaves null and fails the
        // assert below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "content", "DB", file)));
        return doc.RootElement.GetProperty("components")[0];
    }

    [Fact]
    public void Every_armour_type_has_a_factor_for_every_damage_type_and_shields_are_type_2()
    {
        var db = Holder("DamageTableDB.json");
        var damageTypes = db.GetProperty("damageTypeList").GetArrayLength();
        var armour = db.GetProperty("armorTypeList");

        // Damage types are zero-based indices, so using type 5 needs at least 6 entries; likewise
        // armour type 2 needs 3 rows.
        Assert.True(damageTypes >= 6, "the machine-gun and anti-air perks switch to damage types 4 and 5");
        Assert.True(armour.GetArrayLength() >= 3, "armour type 2 is the armour of shields");
        foreach (var row in armour.EnumerateArray())
        {
            var mods = row.GetProperty("modifiers");
            // A shorter row would leave some damage type without a factor against this armour.
            Assert.Equal(damageTypes, mods.GetArrayLength());
            foreach (var m in mods.EnumerateArray())
                Assert.True(m.GetSingle() >= 0);
        }
    }

    [Fact]
    public void Effects_have_unique_ids_and_neutral_figures_where_they_change_nothing()
    {
        var effects = Holder("EffectDB.json").GetProperty("effectList");
        var ids = new HashSet<int>();
        foreach (var e in effects.EnumerateArray())
        {
            Assert.True(ids.Add(e.GetProperty("prefabID").GetInt32()), "duplicate effect id");
            var multiplier = e.GetProperty("effType").GetString() == "Multiplier";
            var changed = 0;
            foreach (var f in e.GetProperty("stats").EnumerateObject())
            {
                // Ids, type indices and the experience threshold have no neutral value to compare
                // with, and values that are not numbers are passed over.
                if (f.Value.ValueKind != JsonValueKind.Number || f.Name is "armorType" or "damageType" or "effectOnHitID" or "expToNextUpgrade")
                    continue;
                // A multiplier leaves a stat alone at 1 and a modifier at 0, so a speed of 0.6 in
                // a multiplier counts as changed.
                if (f.Value.GetSingle() != (multiplier ? 1f : 0f))
                    changed++;
            }

            // A stun acts without touching any figure, so it is the one case allowed to have no
            // change.
            Assert.True(changed >= 1 || e.GetProperty("stun").GetBoolean(), $"effect {e.GetProperty("name")} changes nothing");
            Assert.True(changed <= 2, $"effect {e.GetProperty("name")} has figures left at a non-neutral value");
        }
    }

    [Fact]
    public void The_shipped_catalogues_load_without_warnings_and_feed_the_damage_table()
    {
        using var h = new Harness();

        var slow = EffectDB.GetPrefab(0);
        var factor = DamageTable.GetModifier(1, 3);

        Assert.NotNull(slow);
        Assert.True(slow!.IsMultiplier());
        Assert.Equal((0.6f, 1f), (slow.stats.speed, slow.stats.damageMin));
        Assert.Equal(1.5f, factor);
        Assert.Equal(0, h.LogCapture.Count(LogLevel.Warning));
    }
}
