namespace Redoubt.Engine;

/// <summary>
/// Designer data under content/: object templates loaded by path ("DB/TowerDB" →
/// content/DB/TowerDB.json), cached for the run.
/// </summary>
public static class Content
{
    /// <summary>Absolute path of the content folder.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The template object at <paramref name="path"/>, or null (with a warning) when it is missing or unreadable.</summary>
    public static GameObject? Load(string path) => throw new NotImplementedException("The content loader is being written.");

    /// <summary>The first component of type <typeparamref name="T"/> on the template's root, or null.</summary>
    public static T? Load<T>(string path)
        where T : Component => Load(path)?.GetComponent<T>();
}
