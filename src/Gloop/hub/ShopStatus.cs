/// <summary>
/// Whether some locked upgrade or skin costs no more than the player's ink coins: the shop badge's question,
/// answered from the tuning records and the player record until the customization menu answers it itself.
/// </summary>
public sealed class ShopStatus : IShopStatus
{
    public bool CheckActiveUpgrade()
    {
        var account = AccountManager.Instance;
        return account?.upgradeSettings?.UpgradeINFOs is { } upgrades
            && upgrades.Any(u => u.ID is { } id && Affordable(account._Data, id, u.Cost));
    }

    public bool CheckActiveVanity()
    {
        var account = AccountManager.Instance;
        return account?.vanitySettings?.GloopyINFOs is { } skins
            && skins.Any(s => s.ID is { } id && Affordable(account._Data, id, s.Cost));
    }

    static bool Affordable(PlayerData data, string id, int cost)
    {
        var owned = data.Customizations.Any(c => string.Equals(c.ID, id, StringComparison.Ordinal) && c.status == 1);
        return !owned && cost > 0 && cost <= data.PlayerTotalInkCoin;
    }
}
