using Redoubt.Engine;
using Redoubt.Engine.Testing;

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
            if (Content.Load(relative[..^".json".Length]) is null)
                problems.Add(relative + ": did not load");
        }

        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level != LogLevel.Info)
                problems.Add(message);
        }

        Assert.True(problems.Count == 0, $"{problems.Count} content problem(s):\n" + string.Join("\n", problems));
    }
}
