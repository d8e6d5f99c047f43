using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// The pictures of the towers' models that the build buttons, the loadout and the upgrade
/// screen show: each model and level photographed once, the first time it is asked for, and
/// kept for the rest of the run (they do not depend on the window's size or the graphics
/// quality). Answers null where no picture can be had, and the caller draws its flat icon.
/// </summary>
public static class TowerIcons
{
    /// <summary>Side of each picture in pixels: about twice what a button shows, so it stays smooth when scaled down.</summary>
    public const int Size = 128;

    private readonly record struct Key(ModelKind Kind, Color Colour, float Size, int Level);

    private static readonly Dictionary<Key, RenderTexture> cache = new();

    static TowerIcons()
    {
        StaticState.Register(static () => Clear());
    }

    /// <summary>Pictures held now (drawn, waiting or failed).</summary>
    public static int Count => cache.Count;

    /// <summary>
    /// The picture of <paramref name="tower"/>'s model at <paramref name="level"/>, asked for on
    /// first use; null when the backend draws no off-screen pictures, the tower has no model, or
    /// its picture could not be drawn.
    /// </summary>
    public static RenderTexture? Get(UnitTower tower, int level = 0)
    {
        if (!RenderTextures.Supported)
            return null;
        var model = tower.GetComponent<UnitModel>();
        if (model is null || model.kind == ModelKind.None)
            return null;
        var key = new Key(model.kind, model.colour, model.size, Math.Max(0, level));
        if (cache.TryGetValue(key, out var texture))
            return texture.Failed || texture.IsReleased ? null : texture;

        texture = new RenderTexture(Size, Size);
        if (IconStudio.Shoot(tower.GameObject, key.Level, texture) is null)
            return null;
        cache.Add(key, texture);
        return texture;
    }

    /// <summary>Lets every picture go (the backend frees them at its next frame).</summary>
    public static void Clear()
    {
        foreach (var t in cache.Values)
            t.Release();
        cache.Clear();
    }
}
