/*
 * Serves one endpoint that returns the items of a single catalog version. Map registers the route
 * on the client group; GetAsync takes the version from the query, loads the records from the store
 * and passes each through ToContract to form the reply. Refusals are thrown as BackendException,
 * which ErrorMiddleware turns into the error body.
 */
using Backend.Api.Contracts;
using Backend.Errors;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>Read-only catalogs, by version.</summary>
internal static class CatalogRoutes
{
    public static void Map(RouteGroupBuilder client)
    {
        client.Get<GetCatalogItemsResponse>("/catalog", GetAsync, "The items of a catalog")
            .WithQuery("version", "The catalog version, e.g. Gloop Items.", required: true)
            .ProducesError(StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// A null bundle list or use count leaves that part null, so a count of 0 still yields a
    /// Consumable with UsageCount 0.
    /// </summary>
    public static CatalogItem ToContract(string catalogVersion, CatalogItemRecord item) => new(
        item.ItemId,
        catalogVersion,
        item.DisplayName,
        item.Description,
        item.CustomData,
        item.BundledItemIds is null ? null : new CatalogBundle(item.BundledItemIds.ToList()),
        item.UsageCount is null ? null : new CatalogConsumable(item.UsageCount.Value));

    private static async Task GetAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var version = context.Request.Query["version"].ToString();
        // A missing parameter and an empty one both read as a zero-length string.
        if (version.Length == 0)
        {
            throw new BackendException(ErrorCode.InvalidParams, "The query parameter \"version\" names the catalog version.");
        }

        // Null from the store means an unknown version; an empty list is answered as a catalog
        // without items.
        var items = await services.Store.GetCatalogAsync(version, context.RequestAborted).ConfigureAwait(false)
            ?? throw new BackendException(ErrorCode.CatalogNotFound, "There is no catalog of that version.");
        var response = new GetCatalogItemsResponse(version, items.Select(item => ToContract(version, item)).ToList());
        await Respond.Json(context, response, BackendJsonContext.Wire.GetCatalogItemsResponse).ConfigureAwait(false);
    }
}
