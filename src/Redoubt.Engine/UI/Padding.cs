namespace Redoubt.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
/// <param name="Left">Margin on the left.</param>
/// <param name="Right">Margin on the right.</param>
/// <param name="Top">Margin at the top.</param>
/// <param name="Bottom">Margin at the bottom.</param>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}
