/*
 * Shapes of the catalog reply: a response names one version and lists its items, each with
 * optional bundle and consumable parts.
 */
namespace Backend.Api.Contracts;

public sealed record CatalogItem(
    string ItemId,
    string CatalogVersion,
    string? DisplayName,
    string? Description,
    string? CustomData,
    CatalogBundle? Bundle,
    CatalogConsumable? Consumable);

public sealed record CatalogBundle(List<string> BundledItemIds);

public sealed record CatalogConsumable(int UsageCount);

public sealed record GetCatalogItemsResponse(string CatalogVersion, List<CatalogItem> Catalog);
