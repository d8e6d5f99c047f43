using System.Collections;
using System.Globalization;

namespace Redoubt.Engine;

/// <summary>
/// The catalogue ids content has set, each with its file and JSON path. The game defines each
/// catalogue when it has loaded it; every id read before that is checked then, every id read
/// later is checked as it is read. Each dangling id is reported once, so nothing has to check
/// ids again when they are used.
/// </summary>
public sealed class CatalogueRefs
{
    private readonly List<Pending> pending = new();
    private readonly Dictionary<string, Func<int, bool>> catalogues = new(StringComparer.Ordinal);

    /// <summary>The references of the running engine context.</summary>
    public static CatalogueRefs Current => EngineContext.Current.CatalogueRefs;

    /// <summary>True once <paramref name="catalogue"/> has been defined.</summary>
    public bool IsDefined(string catalogue)
    {
        lock (pending)
            return catalogues.ContainsKey(catalogue);
    }

    /// <summary>
    /// Says that <paramref name="catalogue"/> has loaded and which ids it holds; the ids read so
    /// far are checked now. Defining it again (a reload) replaces the lookup for later reads.
    /// </summary>
    public static void Define(string catalogue, Func<int, bool> exists) => Current.DefineCatalogue(catalogue, exists);

    public void DefineCatalogue(string catalogue, Func<int, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        List<Pending> due = new();
        lock (pending)
        {
            catalogues[catalogue] = exists;
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].Catalogue == catalogue)
                {
                    due.Add(pending[i]);
                    pending.RemoveAt(i);
                }
            }
        }

        // Reported in the order they were read.
        for (var i = due.Count - 1; i >= 0; i--)
            Check(due[i], exists);
    }

    /// <summary>Forgets every catalogue and every id read.</summary>
    public void Clear()
    {
        lock (pending)
        {
            pending.Clear();
            catalogues.Clear();
        }
    }

    /// <summary>Ids read and not yet checked, because their catalogue has not loaded.</summary>
    public int PendingCount
    {
        get
        {
            lock (pending)
                return pending.Count;
        }
    }

    internal void Record(string file, string path, CatalogueRefAttribute attr, object? value)
    {
        switch (value)
        {
            case null:
                return;
            case int id:
                RecordOne(new Pending(file, path, attr.Catalogue, id), attr);
                return;
            case IEnumerable list:
                var i = 0;
                foreach (var item in list)
                {
                    if (item is int itemId)
                        RecordOne(new Pending(file, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", attr.Catalogue, itemId), attr);
                    i++;
                }

                return;
        }
    }

    private void RecordOne(Pending p, CatalogueRefAttribute attr)
    {
        if (p.Id < attr.NoneBelow)
            return;
        Func<int, bool>? exists;
        lock (pending)
        {
            if (!catalogues.TryGetValue(p.Catalogue, out exists))
            {
                pending.Add(p);
                return;
            }
        }

        Check(p, exists);
    }

    private static void Check(Pending p, Func<int, bool> exists)
    {
        if (!exists(p.Id))
            Log.Warning($"{p.File}: {p.Path}: no entry with id {p.Id.ToString(CultureInfo.InvariantCulture)} in the catalogue {p.Catalogue}");
    }

    private readonly record struct Pending(string File, string Path, string Catalogue, int Id);
}
