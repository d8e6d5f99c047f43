namespace Redoubt.Engine;

/// <summary>
/// Marks a whole-number field (or a list of them) as an id into a named catalogue. Every id
/// content sets is checked against that catalogue once it has loaded (see
/// <see cref="CatalogueRefs"/>); a dangling one is a warning naming the file and the JSON path.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class CatalogueRefAttribute : Attribute
{
    public CatalogueRefAttribute(string catalogue)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(catalogue);
        Catalogue = catalogue;
    }

    /// <summary>The catalogue's name, as the game defines it to <see cref="CatalogueRefs.Define"/>.</summary>
    public string Catalogue { get; }

    /// <summary>Ids below this stand for "none" and are not looked up (set 0 where −1 means "none"); by default every id is.</summary>
    public int NoneBelow { get; init; } = int.MinValue;
}
