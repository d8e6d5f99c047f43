namespace Redoubt.Engine.Tests.Templates;

/// <summary>A throw-away content folder (inside a throw-away parent, so "outside" files have somewhere to live).</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Parent = Path.Combine(Path.GetTempPath(), "redoubt-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding the content folder.</summary>
    public string Parent { get; }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> to <paramref name="relative"/> under the content folder.</summary>
    public string Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
