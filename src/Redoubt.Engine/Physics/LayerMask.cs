namespace Redoubt.Engine;

/// <summary>
/// Layer masks for physics queries: one bit per layer (0–31), combined with <c>|</c>.
/// </summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>No layer at all; a query with it finds nothing.</summary>
    public const int Nothing = 0;

    /// <summary>The mask of a single layer.</summary>
    public static int Of(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        return 1 << layer;
    }

    /// <summary>The mask of two layers.</summary>
    public static int Of(int layer1, int layer2) => Of(layer1) | Of(layer2);

    /// <summary>The mask of three layers.</summary>
    public static int Of(int layer1, int layer2, int layer3) => Of(layer1) | Of(layer2) | Of(layer3);

    /// <summary>Whether <paramref name="mask"/> lets <paramref name="layer"/> through.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
