using Engine;
using Engine.UI;

/// <summary>
/// What an upgrade button and a skin button share: the label with its shrinking for long names, the price
/// tag, the badge of an affordable locked item and the "active" mark.
/// </summary>
public abstract class CustomizationButton : Behaviour
{
    public GloopCustomization Info = new();
    public GameObject? ActivateStatus;
    public Image? BtnImg;
    public Text? BtnTxt;
    public int NameShrinkingThreshold = 14;
    public GameObject? PriceTag;
    public Text? PriceTxt;
    public GameObject? Notification;

    /// <summary>The record's ID this button stands for.</summary>
    public string ID => Info.ID;

    /// <summary>The button's label for a name: long names are shown smaller so they fit.</summary>
    public static string LabelFor(string name, int shrinkingThreshold) =>
        name.Length >= shrinkingThreshold ? "<size=75%>" + name + "</size>" : name;

    protected void CopyInfo(string? name, string? description, int cost)
    {
        Info.Cost = cost;
        Info.Name = name ?? "";
        Info.Description = description ?? "";
        ShowName();
    }

    /// <summary>Puts the current name on the label (the scene's own, before any refresh).</summary>
    public void ShowName()
    {
        if (BtnTxt is not null) BtnTxt.Content = LabelFor(Info.Name, NameShrinkingThreshold);
    }

    /// <summary>The ownership status in the player record: −1 locked when the record has no entry for the ID.</summary>
    public int Status() => Data?.GetCustomizationStatus(Info.ID, CustomizationMenu.Instance?.Offline)?.status ?? -1;

    protected static PlayerData? Data => AccountManager.Instance?._Data;

    /// <summary>Shows the price and the badge of a locked item, or hides both; returns whether the badge shows.</summary>
    protected bool ShowLockedState(bool locked)
    {
        var badge = false;
        if (locked)
        {
            PriceTag?.SetActive(true);
            if (PriceTxt is not null) PriceTxt.Content = GameHubController.FormatCurrency(Info.Cost);
            badge = ShopRules.Affordable(Data?.PlayerTotalInkCoin ?? 0, Info.Cost);
        }
        else
        {
            PriceTag?.SetActive(false);
        }
        Notification?.SetActive(badge);
        return badge;
    }

    public abstract bool SetButtonStatus();

    public abstract void OnClick();
}
