/*
 * Runs the hub's single-item view: a Show overload fills the widgets from one upgrade or skin
 * button, and the arrows, the purchase and the activation then act on that stored selection. Each
 * overload sets its own field and clears the other, so Current names at most one item. Buying and
 * activating change the player record, schedule an upload and then refresh the list's buttons.
 * CustomizationMenu opens the view through Show, and activation leaves through the menu so that
 * the list comes back.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// One upgrade or skin at a time: its name, description (and a skin's feature lines and preview), the
/// purchase with ink coins of a locked item, the activation of an owned one, and browsing to its neighbours.
/// </summary>
public sealed class CustomizationDetail : Behaviour
{
    public CustomizationMenu? host;
    public GameObject? UIRoot;
    public Text? Title;
    public Text? Description;
    public Button? PurchaseBtn;
    public Text? PurchaseBtnText;
    public Button? ActivateBtn;
    public Animator? PurchaseBtnAnim;
    public GameObject? ItemStatusTxt;
    public object? UltraWideSettings;
    public Image? ICONBacking;
    public Sprite? ICONBackingActive;
    /// <summary>The picture of the item on show, on its backing.</summary>
    public Image? ICON;
    public Button? NextBtn;
    public Button? PrevBtn;
    public ScrollRect? FeatureScroll;
    public RectTransform? FeatureContentPanel;
    public GloopyFeatureUI? FeatureUITemplate;
    /// <summary>Plays the skin's preview on its picture.</summary>
    public LegacyAnimation? PreviewPlayer;

    /// <summary>
    /// At most one of these two is set. Hide leaves them as they are, so Current goes on naming the
    /// last item shown.
    /// </summary>
    GloopUpgrade? CurrentUpgrade;
    GloopVanity? CurrentVanity;

    public bool IsShown => UIRoot is { ActiveSelf: true };
    public CustomizationButton? Current => (CustomizationButton?)CurrentUpgrade ?? CurrentVanity;

    static PlayerData? Data => AccountManager.Instance?._Data;

    public void Show(GloopUpgrade upgrade)
    {
        CurrentUpgrade = upgrade;
        CurrentVanity = null;
        ItemStatusTxt?.SetActive(false);
        // Without a host the fallback is index 0 of 1, which hides both arrows.
        BindBrowsing(host?.Upgrades.IndexOf(upgrade) ?? 0, host?.Upgrades.Count ?? 1, OnNextUpgradeClick, OnPrevUpgradeClick);
        ShowTexts(upgrade);
        // An upgrade has no feature list, so its energy figure, in bold with the suffix after it,
        // becomes the only line.
        ShowFeatures(["<b>" + upgrade.MaxEnergy + "</b>" + GameTexts.MaxEnergySuffix]);
        ShowOwnership(upgrade, upgrade.Status() >= 0);
        // Has to follow ShowOwnership, which sets the locked or unlocked backing and would
        // overwrite the active one.
        if (Data?.ActiveUpgrade == upgrade.Info.ID && ICONBacking is not null) ICONBacking.Sprite = ICONBackingActive;
        // Skins and upgrades share one picture, so a skin's preview must not go on moving it.
        PreviewPlayer?.Stop();
        UIRoot?.SetActive(true);
    }

    public void Show(GloopVanity vanity)
    {
        CurrentVanity = vanity;
        CurrentUpgrade = null;
        ItemStatusTxt?.SetActive(false);
        BindBrowsing(host?.Vanities.IndexOf(vanity) ?? 0, host?.Vanities.Count ?? 1, OnNextVanityClick, OnPrevVanityClick);
        ShowTexts(vanity);
        ShowFeatures(vanity.Features);

        var entry = Data?.GetCustomizationStatus(vanity.Info.ID, host?.Offline);
        var status = entry?.status ?? -1;
        // A missing entry leaves nothing to write to, so the status stays −1 and the purchase
        // button shows. An entry already at 0 or above skips the write and the upload.
        if (status < 0 && vanity.Info.ID == GloopVanity.DefaultID && entry is not null)
        {
            // The first skin is everyone's from the start: the first look at it records that.
            entry.status = 0;
            PlayerData.ScheduleUpload();
            status = 0;
        }
        ShowOwnership(vanity, status >= 0);
        if (GloopVanity.IsWorn(Data, vanity.Info.ID) && ICONBacking is not null) ICONBacking.Sprite = ICONBackingActive;

        UIRoot?.SetActive(true);
        if (PreviewPlayer is not null && vanity.PreviewClip is { } clip)
        {
            PreviewPlayer.AddClip(clip);
            PreviewPlayer.Clip = clip;
            PreviewPlayer.Play();
        }
    }

    public void OnNextUpgradeClick() => BrowseUpgrade(+1);
    public void OnPrevUpgradeClick() => BrowseUpgrade(-1);
    public void OnNextVanityClick() => BrowseVanity(+1);
    public void OnPrevVanityClick() => BrowseVanity(-1);

    /// <summary>
    /// Looks the position up afresh and ignores a step past either end, with no wrap-around: at
    /// index 2 of 3, +1 gives 3 and nothing changes.
    /// </summary>
    void BrowseUpgrade(int step)
    {
        if (host is null || CurrentUpgrade is null) return;
        var next = host.Upgrades.IndexOf(CurrentUpgrade) + step;
        if (next >= 0 && next < host.Upgrades.Count) Show(host.Upgrades[next]);
    }

    /// <summary>
    /// The same bounded step for skins. Show replaces CurrentVanity, so the next click counts from
    /// the new skin.
    /// </summary>
    void BrowseVanity(int step)
    {
        if (host is null || CurrentVanity is null) return;
        var next = host.Vanities.IndexOf(CurrentVanity) + step;
        if (next >= 0 && next < host.Vanities.Count) Show(host.Vanities[next]);
    }

    /// <summary>Has no effect of its own: the purchase button goes on to <see cref="OnPurchaseConfirm"/>.</summary>
    public void OnPurchaseClick() { }

    /// <summary>
    /// ShopRules.Buy decides, and its result splits the path: CannotAfford shakes the button and
    /// shows the message, other results short of Bought end without a sign, and only Bought goes on
    /// to the upload and the refresh.
    /// </summary>
    public void OnPurchaseConfirm()
    {
        var item = Current;
        var data = Data;
        if (item is null || data is null) return;
        var result = ShopRules.Buy(data, item.Info.ID, PriceOf(item));
        if (result == PurchaseResult.CannotAfford)
        {
            // The name must match the trigger of the any-state transition in
            // CustomizationDetailPanel's Refusal controller.
            PurchaseBtnAnim?.SetTrigger("no");
            ItemStatusTxt?.SetActive(true);
            return;
        }
        if (result != PurchaseResult.Bought) return;
        PlayerData.ScheduleUpload();
        host?.RefreshCurrency();
        // Swaps the two buttons directly, so the player can activate the item without reopening
        // the view.
        PurchaseBtn?.GameObject.SetActive(false);
        ActivateBtn?.GameObject.SetActive(true);
        ItemStatusTxt?.SetActive(false);
        item.SetButtonStatus();
        // The balance fell: every badge is asked again, or an item no longer affordable would keep asking to be bought.
        host?.CheckActiveUpgrade();
        host?.CheckActiveVanity();
        if (item is GloopVanity && RateUSPrompt.Instance.IsLive()) RateUSPrompt.Instance.Show();
    }

    /// <summary>
    /// The price of an item: its tuning record's while the login is in force (an item without a record is not
    /// for sale), the scene's own otherwise.
    /// </summary>
    static int? PriceOf(CustomizationButton item)
    {
        // Once logged in, a missing account, list or record gives null through the chain below and
        // does not fall back to the price on the button.
        if (!CustomizationMenu.LoggedIn) return item.Info.Cost;
        var account = AccountManager.Instance;
        return item is GloopUpgrade
            ? account?.upgradeSettings?.UpgradeINFOs?.Find(u => u.ID == item.Info.ID)?.Cost
            : account?.vanitySettings?.GloopyINFOs?.Find(v => v.ID == item.Info.ID)?.Cost;
    }

    /// <summary>
    /// Makes the selected item the active one and returns to the list. It relies on the activate
    /// button showing only for an owned item, which ShowOwnership and OnPurchaseConfirm see to.
    /// Without a player record or a selection it returns with the view still open.
    /// </summary>
    public void OnActivate()
    {
        var data = Data;
        if (data is null) return;
        if (CurrentUpgrade is { } upgrade)
        {
            Prefs.SetInt("MaxEnergy", upgrade.MaxEnergy);
            // Must run before ActiveUpgrade is overwritten, because it finds the old button by the
            // old ID. That button needs a refresh too, or it would keep its active mark. With no
            // active ID the length test matches no button.
            var previous = host?.Upgrades.Find(u => data.ActiveUpgrade.Length > 0 && u.Info.ID == data.ActiveUpgrade);
            data.ActiveUpgrade = upgrade.Info.ID;
            PlayerData.ScheduleUpload();
            upgrade.SetButtonStatus();
            previous?.SetButtonStatus();
            host?.CheckActiveUpgrade();
        }
        else if (CurrentVanity is { } vanity)
        {
            var previous = host?.Vanities.Find(v => data.ActiveVanity.Length > 0 && v.Info.ID == data.ActiveVanity);
            data.ActiveVanity = vanity.Info.ID;
            PlayerData.ScheduleUpload();
            vanity.SetButtonStatus();
            previous?.SetButtonStatus();
            host?.CheckActiveVanity();
        }
        else return;
        // Goes through the menu because OnDetailHide also turns the list back on; Hide alone would
        // leave neither on screen.
        host?.OnDetailHide();
    }

    public void Hide()
    {
        PreviewPlayer?.Stop();
        UIRoot?.SetActive(false);
    }

    /// <summary>
    /// The arrows serve both kinds of item, so old listeners go first; otherwise each Show would
    /// add one more and a single click would step several times. Prev hides at the first item and
    /// Next at the last: index 0 of 3 shows only Next.
    /// </summary>
    void BindBrowsing(int index, int count, Action next, Action previous)
    {
        if (PrevBtn is not null)
        {
            PrevBtn.GameObject.SetActive(index > 0);
            PrevBtn.OnClick.RemoveAllListeners();
            PrevBtn.OnClick.AddListener(previous);
        }
        if (NextBtn is not null)
        {
            NextBtn.GameObject.SetActive(index < count - 1);
            NextBtn.OnClick.RemoveAllListeners();
            NextBtn.OnClick.AddListener(next);
        }
    }

    void ShowTexts(CustomizationButton item)
    {
        if (Title is not null) Title.Content = item.Info.Name;
        if (Description is not null) Description.Content = item.Info.Description;
        if (ICON is not null) ICON.Sprite = item.Info.ICON;
    }

    /// <summary>
    /// Shows exactly one of the two buttons and resets the backing, so the callers set the active
    /// backing afterwards.
    /// </summary>
    void ShowOwnership(CustomizationButton item, bool owned)
    {
        var setup = host?.BtnSetup;
        ActivateBtn?.GameObject.SetActive(owned);
        PurchaseBtn?.GameObject.SetActive(!owned);
        if (ICONBacking is not null) ICONBacking.Sprite = owned ? setup?.UnlockedSprite : setup?.LockedSprite;
        if (!owned && PurchaseBtnText is not null)
            PurchaseBtnText.Content = "Purchase<br><size=140%>" + GameHubController.FormatCurrency(item.Info.Cost) + "</size>";
    }

    void ClearFeatures()
    {
        if (FeatureContentPanel is null) return;
        // The array is a snapshot: unparenting a child changes the collection being walked.
        foreach (var child in FeatureContentPanel.Transform.Children.ToArray())
        {
            // Out of the panel at once, so the lines laid out next are only the new ones.
            child.GameObject.SetActive(false);
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    void ShowFeatures(List<string> lines)
    {
        ClearFeatures();
        if (FeatureContentPanel is null || FeatureUITemplate is null) return;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = Instantiate(FeatureUITemplate.GameObject, Vector3.Zero, 0f);
            var ui = line.GetComponent<GloopyFeatureUI>()!;
            if (ui.Text is not null) ui.Text.Content = lines[i];
            if (ui.BG is not null) ui.BG.Transform.LocalScale = new Vector3(1f, i % 2 == 1 ? -1f : 1f, 1f);
            line.Transform.SetParent(FeatureContentPanel.Transform, false);
            line.SetActive(true);
        }
        // Runs once all the lines are in the panel, so they are laid out together.
        FeatureContentPanel.GetComponent<LayoutGroup>()?.Rebuild();
        if (FeatureScroll is not null) FeatureScroll.VerticalNormalizedPosition = 1f;
    }

}
