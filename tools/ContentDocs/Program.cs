using Redoubt.Engine;
using Redoubt.Game.Core;

// Writes docs/content.md, the designers' reference, from the field comments of the engine
// and the game. Run it after changing a designer field: dotnet run --project tools/ContentDocs
// (an argument names another output file; --check only says whether the file is current).
var check = args.Contains("--check");
var target = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
if (target is null)
{
    var repo = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
    if (repo is null)
    {
        Console.Error.WriteLine("Run this inside the repository (no Redoubt.slnx found), or name the output file.");
        return 2;
    }

    target = Path.Combine(repo, "docs", "content.md");
}

var text = ContentReference.Generate(new[] { typeof(World).Assembly, typeof(GameControl).Assembly }, out var undocumented);
foreach (var field in undocumented)
    Console.Error.WriteLine("no comment on designer field " + field);

if (check)
{
    var current = File.Exists(target) && File.ReadAllText(target) == text;
    Console.WriteLine(current ? target + " is current" : target + " is stale; run the tool without --check");
    return current && undocumented.Count == 0 ? 0 : 1;
}

Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
File.WriteAllText(target, text);
Console.WriteLine($"wrote {target} ({text.Length} characters)");
return undocumented.Count == 0 ? 0 : 1;

static string? FindRepository(string start)
{
    for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
            return dir.FullName;
    }

    return null;
}
