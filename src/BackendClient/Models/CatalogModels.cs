namespace BackendClient.Models;

public sealed class GetCatalogItemsRequest
{
    public string CatalogVersion { get; set; } = "";
}

public sealed class GetCatalogItemsResult
{
    public string CatalogVersion { get; set; } = "";
    public List<CatalogItem> Catalog { get; set; } = [];
}

public sealed class CatalogItem
{
    public string ItemId { get; set; } = "";
    public string? CatalogVersion { get; set; }
    public string? DisplayName { get; set; }
    public string? Description { get; set; }

    /// <summary>The item's custom data as JSON text, or null.</summary>
    public string? CustomData { get; set; }

    /// <summary>Set when the item is a bundle of other items.</summary>
    public CatalogItemBundleInfo? Bundle { get; set; }

    /// <summary>Set when instances of the item have uses to consume.</summary>
    public CatalogItemConsumableInfo? Consumable { get; set; }
}

public sealed class CatalogItemBundleInfo
{
    public List<string>? BundledItemIds { get; set; }
}

public sealed class CatalogItemConsumableInfo
{
    public int UsageCount { get; set; }
}
