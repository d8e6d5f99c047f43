using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Tests.Templates;

/// <summary>
/// The content check the shipped content must pass: every file under the folder loads, every
/// catalogue loads (so every catalogue id content set is checked), and the log stays clean.
/// Answers each problem as one line, warnings with their file and JSON path.
/// </summary>
internal static class ContentCheck
{
    public static List<string> Problems(string root)
    {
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

        // Loading a catalogue checks every id read so far that points into it. A folder that
        // ships no file for a catalogue (and so nothing that needs it) is not asked for one.
        (string Path, Action Init)[] catalogues =
        {
            (TowerDB.LoadPath, () => TowerDB.Init()),
            (CreepDB.LoadPath, () => CreepDB.Init()),
            (EffectDB.LoadPath, () => EffectDB.Init()),
            (AbilityDB.LoadPath, () => AbilityDB.Init()),
            (PerkDB.LoadPath, () => PerkDB.Init()),
            (DamageTableDB.LoadPath, () => DamageTableDB.Init()),
            (RscDB.LoadPath, () => RscDB.Init()),
        };
        foreach (var (path, init) in catalogues)
        {
            if (File.Exists(Path.Combine(root, path + ".json")))
                init();
        }

        if (h.Engine.CatalogueRefs.PendingCount > 0)
            problems.Add($"{h.Engine.CatalogueRefs.PendingCount} catalogue id(s) point into a catalogue that never loaded");

        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level != LogLevel.Info)
                problems.Add(message);
        }

        return problems;
    }

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }
}
