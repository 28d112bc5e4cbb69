/// <summary>What a purchase came to.</summary>
public enum PurchaseResult { Bought, CannotAfford, AlreadyOwned, NotForSale }

/// <summary>
/// The rules of spending ink coins on upgrades and skins, on the player record alone: what the badges show
/// and what a purchase changes.
/// </summary>
public static class ShopRules
{
    /// <summary>A balance equal to the price is enough.</summary>
    public static bool Affordable(int balance, int cost) => balance >= cost;

    /// <summary>Whether an item with this ownership status shows as locked; the skin "default" never does.</summary>
    public static bool IsLocked(int status, string id, bool isSkin) => status < 0 && !(isSkin && id == GloopVanity.DefaultID);

    /// <summary>The badge rule: a locked item the balance can pay for.</summary>
    public static bool ShowsBadge(int status, string id, bool isSkin, int balance, int cost) =>
        IsLocked(status, id, isSkin) && Affordable(balance, cost);

    /// <summary>
    /// Buys the item <paramref name="id"/> at <paramref name="price"/>: takes the coins and records it as bought
    /// (status 0, a new entry if it has none). Changes nothing when the balance is short, when the item is
    /// already owned (so it is never paid for twice) or when it has no price (<paramref name="price"/> null or negative).
    /// </summary>
    public static PurchaseResult Buy(PlayerData data, string id, int? price)
    {
        if (price is not { } cost || cost < 0) return PurchaseResult.NotForSale;
        var entry = data.Customizations.Find(c => c.ID == id);
        if (entry is { status: >= 0 }) return PurchaseResult.AlreadyOwned;
        if (!Affordable(data.PlayerTotalInkCoin, cost)) return PurchaseResult.CannotAfford;
        data.PlayerTotalInkCoin -= cost;
        if (entry is null) data.Customizations.Add(new CustomizationStatus { ID = id, status = 0 });
        else entry.status = 0;
        return PurchaseResult.Bought;
    }
}
