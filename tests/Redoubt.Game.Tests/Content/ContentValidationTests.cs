using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Tests.Templates;

public class ContentValidationTests
{
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_content_file_loads_without_a_warning()
    {
        var root = RepositoryContent();
        Assert.True(Directory.Exists(root), "No content folder at " + root);

        // The loader finds component classes among loaded assemblies; make sure the game's is one.
        GC.KeepAlive(typeof(Redoubt.Game.Core.Vornel).Assembly);

        using var h = new Harness(contentRoot: root);
        var problems = new List<string>();
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (Engine.Content.Load(relative[..^".json".Length]) is null)
                problems.Add(relative + ": did not load");
        }

        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level != LogLevel.Info)
                problems.Add(message);
        }

        Assert.True(problems.Count == 0, $"{problems.Count} content problem(s):\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_catalogue_has_whole_entries_and_unique_ids()
    {
        GC.KeepAlive(typeof(Redoubt.Game.Core.Vornel).Assembly);
        using var h = new Harness(contentRoot: RepositoryContent());
        var problems = new List<string>();

        void Check<T>(string catalogue, List<T> list, Func<T, int>? id)
            where T : class
        {
            if (list.Count == 0)
                problems.Add(catalogue + " is empty");
            var seen = new Dictionary<int, int>();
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
