/// <summary>
/// The shop badge's question where the customization menu is not loaded (the end screen of a run): whether
/// some locked upgrade or skin costs no more than the player's ink coins. It asks it of the same items the
/// menu lists, the game's own, priced as the menu prices them: by the tuning record while the login is in
/// force, by the game's own value otherwise.
/// </summary>
public sealed class ShopStatus(OfflineTuning offline) : IShopStatus
{
    public bool CheckActiveUpgrade()
    {
        var records = CustomizationMenu.LoggedIn ? AccountManager.Instance?.upgradeSettings?.UpgradeINFOs : null;
        return (offline.Upgrades.UpgradeINFOs ?? []).Any(u => u.ID is { } id
            && ShowsBadge(id, isSkin: false, records?.Find(r => r.ID == id)?.Cost ?? u.Cost));
    }

    public bool CheckActiveVanity()
    {
        var records = CustomizationMenu.LoggedIn ? AccountManager.Instance?.vanitySettings?.GloopyINFOs : null;
        return (offline.Skins.GloopyINFOs ?? []).Any(v => v.ID is { } id
            && ShowsBadge(id, isSkin: true, records?.Find(r => r.ID == id)?.Cost ?? v.Cost));
    }

    bool ShowsBadge(string id, bool isSkin, int cost)
    {
        var data = AccountManager.Instance?._Data;
        if (data is null) return false;
        var status = data.GetCustomizationStatus(id, offline)?.status ?? -1;
        return ShopRules.ShowsBadge(status, id, isSkin, data.PlayerTotalInkCoin, cost);
    }
}
