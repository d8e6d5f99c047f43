namespace Redoubt.Engine;

/// <summary>
/// An image by name: a file under content/ (for example "Icons/cannon.png") or a built-in
/// shape the backend draws ("builtin:circle"). Holds no pixels; the backend loads and caches them.
/// </summary>
[Serializable]
public sealed record Sprite(string Path)
{
    public override string ToString() => Path;
}
