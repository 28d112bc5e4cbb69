using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The hub's controller: the main panel with play, customize and settings, the ink-coin balance, the shop
/// badge, the message pop-ups, and the start of a run behind the wait screen.
/// </summary>
public sealed class GameHubController : Behaviour
{
    public const string GameStartSourceKey = "GameStartSource";

    static readonly RuntimeLocal<GameHubController> current = new();
    public static GameHubController? Instance { get => current.Value; private set => current.Value = value; }

    public GameObject? MainPanel;
    public SettingsMenu? settings;
    public GameObject? ShopNotification;
    public GameObject? Buttons;
    public GameObject? WaitScreen;
    public GameObject? TestMenu;
    public PopupText? PopText;
    /// <summary>The balance on the main panel.</summary>
    public Text? CoinText;
    public Button? PlayButton;
    public Button? CustomizeButton;

    static readonly RuntimeLocal<bool> openShop = new();

    /// <summary>The next hub opens on the customization menu: the end screen's way to the shop.</summary>
    public static bool OpenShopOnArrival { get => openShop.Value; set => openShop.Value = value; }

    /// <summary>The load of the game scene, once play is pressed.</summary>
    public SceneLoad? RunLoad { get; private set; }

    protected override void Awake()
    {
        Prefs.DeleteKey("debug02");
        Prefs.DeleteKey("debug03");
        Destroy(TestMenu);
        TestMenu = null;
        if (Instance.IsLive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        CustomizationMenu.Instance?.Hide();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        RefreshCurrency();
        CustomizationMenu.Instance?.Init();
        CheckNotificationStatus();
        if (OpenShopOnArrival)
        {
            OpenShopOnArrival = false;
            OnCustomizeClick();
        }
    }

    public void RefreshCurrency()
    {
        if (CoinText is not null) CoinText.Content = FormatCurrency(AccountManager.Instance?._Data.PlayerTotalInkCoin ?? 0);
    }

    /// <summary>Shows the shop badge while some locked item is affordable (the skins are not asked when an upgrade is).</summary>
    public void CheckNotificationStatus()
    {
        var menu = CustomizationMenu.Instance;
        ShopNotification?.SetActive(menu is not null && (menu.CheckActiveUpgrade() || menu.CheckActiveVanity()));
    }

    public void OnPlayBtnClick()
    {
        if (RunLoad is not null) return;
        Prefs.SetString(GameStartSourceKey, "GameMenu");
        StartCoroutine(LoadMainLevel());
    }

    public void OnCustomizeClick()
    {
        settings?.Hide();
        HideMainPanel();
        CustomizationMenu.Instance?.Show();
    }

    public void OnSettingsClick()
    {
        CustomizationMenu.Instance?.Hide();
        HideMainPanel();
        settings?.Show();
    }

    public void HideMainPanel()
    {
        MainPanel?.SetActive(false);
        Buttons?.SetActive(false);
    }

    public void ShowMainPanel()
    {
        RefreshCurrency();
        MainPanel?.SetActive(true);
        Buttons?.SetActive(true);
    }

    public void ShowPopMsg(string msg)
    {
        if (PopText is null) return;
        var parent = PopText.Transform.Parent;
        var copy = Instantiate(PopText.GameObject, parent);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = PopText.Transform.LocalScale;
        copy.SetActive(true);
        copy.GetComponent<PopupText>()?.Show(msg);
    }

    IEnumerator LoadMainLevel()
    {
        WaitScreen?.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        var load = RunLoad = GameRuntime.Require().Scenes.LoadAsync(GameScenes.MainLevel);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= 0.9f) load.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>An amount as the hub's price labels show it: grouped below 1,001, else in K, M or B with two decimals unless whole.</summary>
    public static string FormatCurrency(int price)
    {
        var amount = (float)price;
        float divisor;
        string suffix;
        if (amount > 1_000_000_000f) (divisor, suffix) = (1_000_000_000f, "B");
        else if (amount >= 1_000_001f) (divisor, suffix) = (1_000_000f, "M");
        else if (amount >= 1_001f) (divisor, suffix) = (1_000f, "K");
        else return price.ToString("N0", CultureInfo.InvariantCulture);
        var quotient = amount / divisor;
        var format = amount % divisor > 0f ? "N2" : "N0";
        return quotient.ToString(format, CultureInfo.InvariantCulture) + suffix;
    }
}
