using Redoubt.Engine;

namespace Redoubt.Game.Catalogues;

/// <summary>Loading shared by the catalogue holders: the template at a path and its holder component.</summary>
internal static class CatalogueLoader
{
    /// <summary>The holder on the template at <paramref name="path"/>, or null when the template or the holder is missing.</summary>
    public static T? Load<T>(string path)
        where T : Component
    {
        // The content loader has already warned, naming the file, when it could not read it.
        var template = Content.Load(path);
        if (template is null)
            return null;
        var holder = template.GetComponent<T>();
        if (holder is null)
            Log.Warning($"{path}: the template has no {typeof(T).Name} component; the catalogue is empty.");
        else
            Define(holder);
        return holder;
    }

    /// <summary>
    /// The holder to use from now on: the loaded one, else an empty one, so a bad catalogue
    /// is reported once and the game still runs with nothing in it.
    /// </summary>
    public static T LoadOrEmpty<T>(string path)
        where T : Component, new() => Load<T>(path) ?? Define(GameObject.CreateAsset(typeof(T).Name).AddComponent<T>());

    // From here on every id content sets into this catalogue is checked against it, once.
    private static T Define<T>(T holder)
        where T : Component
    {
        if (holder is ICatalogueHolder c)
            c.DefineIds();
        return holder;
    }
}
