/*
 * Asks for one catalog version and reports the service's result object unchanged, which the
 * callback in ServerManager casts back to its type; a null version is sent as empty text.
 */
using BackendClient.Models;

namespace Tally;

/// <summary>Reads the items of one catalog version.</summary>
public sealed class GetCatalogItems : PlayfabAPICall
{
    public string CatalogVersion;

    public GetCatalogItems(ServerManager manager, string catalogVersion) : base(manager)
    {
        CatalogVersion = catalogVersion ?? "";
    }

    public override void FireRequest() =>
        Transport.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = CatalogVersion },
            result => ReportSuccess(result),
            error => OnPlayfabError(error));
}
