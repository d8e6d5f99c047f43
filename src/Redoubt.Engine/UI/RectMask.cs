namespace Redoubt.Engine.UI;

/// <summary>
/// Clips its descendants to its rectangle: they are drawn only inside it and the pointer
/// reaches them only there. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
}
