namespace BackendClient.Models;

public sealed class ItemInstance
{
    public string ItemId { get; set; } = "";
    public string ItemInstanceId { get; set; } = "";
    public string? CatalogVersion { get; set; }
    public string? DisplayName { get; set; }

    /// <summary>Uses left; null for an item that has no uses.</summary>
    public int? RemainingUses { get; set; }

    public DateTimeOffset? PurchaseDate { get; set; }
}

public sealed class GetInventoryResult
{
    public List<ItemInstance> Inventory { get; set; } = [];
    public Dictionary<string, int> VirtualCurrency { get; set; } = [];
    public Dictionary<string, VirtualCurrencyRechargeTime> VirtualCurrencyRechargeTimes { get; set; } = [];
}

public sealed class ConsumeItemRequest
{
    public string ItemInstanceId { get; set; } = "";
    public int ConsumeCount { get; set; } = 1;

    /// <summary>One id per consume, kept for every resend of it: the service answers a resend with the first result.</summary>
    public string? RequestId { get; set; }
}

public sealed class ConsumeItemResult
{
    public string ItemInstanceId { get; set; } = "";
    public int RemainingUses { get; set; }
}
