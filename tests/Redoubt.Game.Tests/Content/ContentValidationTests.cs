/*
 * Runs the content check over the shipped content, which must give no problems, and over a fixture
 * with broken ids, which must give exactly the expected ones. The second run shows that the first
 * is able to fail. A third test opens the shipped catalogues directly and looks for empty lists,
 * missing entries and repeated ids.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Tests.Templates;

public class ContentValidationTests
{
    private static string RepositoryContent() => ContentCheck.RepositoryContent();

    [Fact]
    public void Every_content_file_loads_without_a_warning()
    {
        var root = RepositoryContent();
        // Checked first, because listing the files of a missing folder would throw instead of
        // naming the problem.
        Assert.True(Directory.Exists(root), "No content folder at " + root);

        var problems = ContentCheck.Problems(root);

        Assert.True(problems.Count == 0, $"{problems.Count} content problem(s):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_template_with_a_dangling_effect_id_fails_the_content_check_naming_file_and_json_path()
    {
        // The fixture is read from the test output folder, not from the repository's content
        // folder.
        var problems = ContentCheck.Problems(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Dangling"));

        // The good ids of the same files (effect 0, armour 1, damage 0) are not reported.
        Assert.Equal(
            new[]
            {
                "Towers/Zapper.json: $.components[0].statsList[1].effectOnHitID: no entry with id 7 in the catalogue EffectDB",
                "Towers/Zapper.json: $.components[0].effectImmunityList[1]: no entry with id 3 in the catalogue EffectDB",
                "Towers/Zapper.json: $.components[0].statsList[0].damageType: no entry with id 5 in the catalogue DamageTableDB.damageTypeList",
            }.Order(StringComparer.Ordinal),
            problems.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_catalogue_has_whole_entries_and_unique_ids()
    {
        // Loads the game's assembly before the harness, since component classes are looked up
        // among loaded assemblies.
        GC.KeepAlive(typeof(Redoubt.Game.Core.Vornel).Assembly);
        using var h = new Harness(contentRoot: RepositoryContent());
        var problems = new List<string>();

        // Collects problems instead of asserting, so one run reports them for all the catalogues
        // checked. A null id selector limits the check to empty lists and missing entries.
        void Check<T>(string catalogue, List<T> list, Func<T, int>? id)
            where T : class
        {
            if (list.Count == 0)
                problems.Add(catalogue + " is empty");
            var seen = new Dictionary<int, int>();
            // Maps an id to the index where it first appeared: ids 4, 9, 4 report entry 2 as
            // repeating id 4 of entry 0.
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null)
                {
                    problems.Add($"{catalogue}[{i}] is missing");
                    continue;
                }

                if (id is null)
                    continue;
                var key = id(list[i]);
                if (seen.TryGetValue(key, out var first))
                    problems.Add($"{catalogue}[{i}] repeats id {key} of entry {first}");
                else
                    seen[key] = i;
            }
        }

        Check("TowerDB", TowerDB.GetList(), t => t.prefabID);
        Check("CreepDB", CreepDB.GetList(), c => c.prefabID);
        Check("EffectDB", EffectDB.GetList(), e => e.prefabID);
        Check("RscDB", RscDB.GetList(), null); // resource kinds are known by position only

        // The endless list names creeps 0 to 14 by index.
        Assert.True(CreepDB.GetList().Count >= 15, "the endless waves need creeps 0 to 14");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
