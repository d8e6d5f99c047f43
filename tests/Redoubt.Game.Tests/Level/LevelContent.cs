/*
 * Locates the content folder by climbing from the test binaries to the directory that holds
 * Redoubt.slnx.
 */
namespace Redoubt.Game.Tests.Level;

/// <summary>The repository's own content folder, where the shipped levels live.</summary>
internal static class LevelContent
{
    /// <summary>
    /// Searched once, at type initialisation; a failed search therefore surfaces wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Redoubt.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }
}
