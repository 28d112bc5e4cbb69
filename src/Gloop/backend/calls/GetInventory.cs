/*
 * Fetches balances and items in one request and hands both to doneWith2Results, bypassing the
 * single-result report.
 */
using BackendClient.Models;

namespace Tally;

/// <summary>Reads the player's inventory and currency balances; reports through the two-result callback.</summary>
public sealed class GetInventory : PlayfabAPICall
{
    public Dictionary<string, int> allCurrencies = new(StringComparer.Ordinal);
    public List<ItemInstance> allItems = new();

    public GetInventory(ServerManager manager) : base(manager)
    {
    }

    public override void FireRequest() =>
        Transport.GetInventory(
            result =>
            {
                // A table or list missing from the answer becomes an empty one, so after a success
                // callers get no null for either.
                allCurrencies = result.VirtualCurrency ?? new Dictionary<string, int>(StringComparer.Ordinal);
                allItems = result.Inventory ?? new List<ItemInstance>();
                doneWith2Results.SafeInvoke(APICallResult.API_OK, allCurrencies, allItems);
            },
            error => OnPlayfabError(error));
}
