namespace Redoubt.Game.Catalogues;

/// <summary>A catalogue holder that tells the content loader, once loaded, which ids it holds.</summary>
internal interface ICatalogueHolder
{
    /// <summary>Defines this holder's catalogue(s) to <see cref="Engine.CatalogueRefs"/>.</summary>
    void DefineIds();
}
