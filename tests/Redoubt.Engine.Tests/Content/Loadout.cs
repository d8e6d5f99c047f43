namespace Redoubt.Engine.Tests.Templates;

/// <summary>A component whose fields point into a "Gear" catalogue and carry run-time state.</summary>
public class Loadout : Component
{
    [CatalogueRef("Gear", NoneBelow = 0)]
    public int main = -1;

    [CatalogueRef("Gear")]
    public List<int> spares = new();

    public LoadoutSlot slot = new();

    [RuntimeState]
    public float worn = 0.5f;
}
