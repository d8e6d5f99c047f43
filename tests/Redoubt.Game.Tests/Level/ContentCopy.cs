/*
 * Copies the .json files under LevelContent.Root, subfolders included, into a new temporary
 * directory, so that tests can edit them without touching the shipped ones. A test holds the copy
 * in a using statement, edits it through Replace or Write and passes Root to the game as its
 * content root; Dispose deletes the directory.
 */
using System.Text;

namespace Redoubt.Game.Tests.Level;

/// <summary>A private copy of the shipped content that a test may damage; removed afterwards.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("redoubt-content-").FullName;
        foreach (var file in Directory.GetFiles(LevelContent.Root, "*.json", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Root, System.IO.Path.GetRelativePath(LevelContent.Root, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string file) => System.IO.Path.Combine(Root, file);

    /// <summary>Replaces the first <paramref name="from"/> in <paramref name="file"/>; the text must be there.</summary>
    public void Replace(string file, string from, string to)
    {
        var path = PathOf(file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        if (at < 0)
            throw new InvalidOperationException($"'{from}' is not in {file}");
        // Joins the text before the match, the new text and the rest, so later matches stay as
        // they were. UTF8Encoding(false) writes no byte order mark.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..], new UTF8Encoding(false));
    }

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text, new UTF8Encoding(false));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
