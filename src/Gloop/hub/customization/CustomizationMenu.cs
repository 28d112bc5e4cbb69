using Engine;
using Engine.UI;

/// <summary>
/// The hub's list of energy upgrades and skins: one button each, in display order (also the detail view's
/// browsing order), the coin balance while open, and the answer to the shop badge's question.
/// </summary>
public sealed class CustomizationMenu : Behaviour, IShopStatus
{
    static readonly RuntimeLocal<CustomizationMenu> current = new();
    public static CustomizationMenu? Instance { get => current.Value; private set => current.Value = value; }

    public GameObject? UIRoot;
    public GameObject? Coins;
    public Text? CoinText;
    public ScrollRect? scrollRect;
    public object? scrollTop;
    public CustomizationDetail? Details;
    public List<GloopUpgrade> Upgrades = new();
    public List<GloopVanity> Vanities = new();
    public CustomizationBtnSetup BtnSetup = new();
    public GameObject? DropShadow;
    public bool UseDropShadow;
    /// <summary>The game's own copy of the tuning records: the items it offers, known also while not logged in.</summary>
    public OfflineTuning? Offline;

    bool IsInit;

    public bool IsShown => UIRoot is { ActiveSelf: true };

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        scrollRect?.OnValueChanged.AddListener(OnScroll);
        DropShadow?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static void OnScroll(System.Numerics.Vector2 position) { }

    public void Init()
    {
        CheckActiveUpgrade();
        CheckActiveVanity();
        IsInit = true;
    }

    /// <summary>Refreshes every upgrade button (from the tuning record while logged in); true if one shows its badge.</summary>
    public bool CheckActiveUpgrade()
    {
        var records = LoggedIn ? AccountManager.Instance?.upgradeSettings?.UpgradeINFOs : null;
        var any = false;
        foreach (var upgrade in Upgrades)
        {
            if (records?.Find(r => r.ID == upgrade.Info.ID) is { } info) upgrade.SetInfo(info);
            any |= upgrade.SetButtonStatus();
        }
        return any;
    }

    /// <summary>Refreshes every skin button (from the tuning record while logged in); true if one shows its badge.</summary>
    public bool CheckActiveVanity()
    {
        var records = LoggedIn ? AccountManager.Instance?.vanitySettings?.GloopyINFOs : null;
        var any = false;
        foreach (var vanity in Vanities)
        {
            if (records?.Find(r => r.ID == vanity.Info.ID) is { } info) vanity.SetInfo(info);
            any |= vanity.SetButtonStatus();
        }
        return any;
    }

    /// <summary>The backend login is in force: the tuning records' names, texts and prices stand.</summary>
    public static bool LoggedIn => ServerManager.HasInstance && ServerManager.Instance!.bLogined;

    public void RefreshCurrency()
    {
        if (CoinText is not null) CoinText.Content = GameHubController.FormatCurrency(AccountManager.Instance?._Data.PlayerTotalInkCoin ?? 0);
    }

    public void Show()
    {
        RefreshCurrency();
        Coins?.SetActive(true);
        if (UseDropShadow) DropShadow?.SetActive(true);
        UIRoot?.SetActive(true);
    }

    public void Hide()
    {
        Coins?.SetActive(false);
        DropShadow?.SetActive(false);
        UIRoot?.SetActive(false);
        var hub = GameHubController.Instance;
        if (hub.IsLive())
        {
            hub.CheckNotificationStatus();
            hub.ShowMainPanel();
        }
    }

    public void Toggle()
    {
        if (Details is not null && Details.IsShown) return;
        if (!IsInit)
        {
            CheckActiveUpgrade();
            CheckActiveVanity();
            IsInit = true;
        }
        if (IsShown) Hide();
        else Show();
    }

    public void ShowCustomizationDetail(GloopUpgrade upgrade)
    {
        UIRoot?.SetActive(false);
        Details?.Show(upgrade);
    }

    public void ShowCustomizationDetail(GloopVanity vanity)
    {
        UIRoot?.SetActive(false);
        Details?.Show(vanity);
    }

    public void OnDetailHide()
    {
        Details?.Hide();
        UIRoot?.SetActive(true);
    }
}
