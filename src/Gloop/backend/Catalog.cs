using BackendClient.Models;

/// <summary>The backend's item catalog as the boot fetched it, split into bundles and plain items.</summary>
public sealed class Catalog
{
    /// <summary>Items whose bundle description lists at least one contained item.</summary>
    public readonly IReadOnlyList<CatalogItem> Bundles;

    /// <summary>Items without a bundle description.</summary>
    public readonly IReadOnlyList<CatalogItem> Items;

    public Catalog(IEnumerable<CatalogItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var bundles = new List<CatalogItem>();
        var plain = new List<CatalogItem>();
        foreach (var item in items)
        {
            if (item is null) continue;
            if (item.Bundle is null) plain.Add(item);
            else if (item.Bundle.BundledItemIds is { Count: > 0 }) bundles.Add(item);
            // A bundle of nothing is neither.
        }
        Bundles = bundles.AsReadOnly();
        Items = plain.AsReadOnly();
    }
}
