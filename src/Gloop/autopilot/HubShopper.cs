using Engine;
using Engine.UI;

/// <summary>
/// What the autopilot does in the hub before it plays: while the ink coins pay for a locked upgrade or skin,
/// it opens the customization menu, buys the cheapest it can afford, activates it, dismisses the rating
/// prompt and goes back; the control to press next, one at a time, like a player's taps.
/// </summary>
internal static class HubShopper
{
    /// <summary>The next control to press while shopping, or null when there is nothing (left) to buy and the menus are closed.</summary>
    public static Button? NextTap(Button? customizeButton)
    {
        var menu = CustomizationMenu.Instance;
        if (!menu.IsLive()) return null;
        if (RateUSPrompt.Instance is { IsShown: true } prompt) return ButtonIn(prompt.UIRoot, "No");
        var data = AccountManager.Instance?._Data;
        var detail = menu.Details;
        if (detail is { IsShown: true })
        {
            if (detail.PurchaseBtn is { GameObject.ActiveSelf: true } purchase && detail.Current is { } item
                && ShopRules.Affordable(data?.PlayerTotalInkCoin ?? 0, item.Info.Cost))
                return purchase;
            if (detail.ActivateBtn is { GameObject.ActiveSelf: true } activate && detail.Current is { } owned && !IsActive(owned, data))
                return activate;
            return ButtonIn(detail.UIRoot, "Back");
        }
        var target = Cheapest(menu, data);
        if (menu.IsShown) return target?.GetComponent<Button>() ?? ButtonIn(menu.UIRoot, "Back");
        return target is null ? null : customizeButton;
    }

    /// <summary>
    /// The cheapest locked item the balance pays for, upgrades before skins at the same price: the badges say
    /// which, and the menu keeps them current (at the hub's start and after every purchase).
    /// </summary>
    public static CustomizationButton? Cheapest(CustomizationMenu menu, PlayerData? data)
    {
        if (data is null) return null;
        return menu.Upgrades.Cast<CustomizationButton>().Concat(menu.Vanities)
            .Where(b => b.Notification is { ActiveSelf: true })
            .OrderBy(b => b.Info.Cost)
            .FirstOrDefault();
    }

    static bool IsActive(CustomizationButton item, PlayerData? data) =>
        item is GloopUpgrade ? data?.ActiveUpgrade == item.Info.ID : data?.ActiveVanity == item.Info.ID;

    static Button? ButtonIn(GameObject? root, string name) =>
        root?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == name);
}
