namespace Redoubt.Engine.Tests.Templates;

/// <summary>A record inside <see cref="Loadout"/> with its own catalogue id and run-time counter.</summary>
public class LoadoutSlot
{
    [CatalogueRef("Gear")]
    public int id;

    [RuntimeState]
    public int uses = 7;
}
