namespace Backend.Api.Contracts;

public sealed record ItemInstance(
    string ItemId,
    string ItemInstanceId,
    string CatalogVersion,
    string? DisplayName,
    int? RemainingUses,
    DateTimeOffset PurchaseDate);

public sealed record GetInventoryResponse(
    List<ItemInstance> Inventory,
    Dictionary<string, int> VirtualCurrency,
    Dictionary<string, VirtualCurrencyRechargeTime> VirtualCurrencyRechargeTimes);

public sealed class ConsumeItemRequest
{
    public string? ItemInstanceId { get; set; }
    public int ConsumeCount { get; set; }

    /// <summary>
    /// Chosen by the client, the same for every resend of one consume: a consume that arrives again under
    /// the same id is answered with its first result and takes no more uses.
    /// </summary>
    public string? RequestId { get; set; }
}

public sealed record ConsumeItemResponse(string ItemInstanceId, int RemainingUses);
