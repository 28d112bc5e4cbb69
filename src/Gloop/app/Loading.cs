using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BackendClient.Models;
using Engine;
using Engine.Animation;
using Tally;

/// <summary>
/// The boot: the ink-logo intro, consent once per installation, the login, the catalog and the redemption
/// of what waits in the player's inventory, the first rewarded video (for a few seconds at most), then the
/// hub for a returning player or a first run for a new one. Nothing is played before the login has
/// answered: a failed login keeps the boot screen, with a line that says why and that a restart tries again.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string GDPRAcceptKey = "GDPRAccept";
    public const string HubScene = GameScenes.GameHub;

    /// <summary>Real seconds the boot waits for the first rewarded video before going on without one.</summary>
    public const float MaxAdWaitSeconds = 3f;

    /// <summary>How long a message for the player (<see cref="BackendSession.PlayerNotice"/>) stays up at least, in real seconds.</summary>
    public const float NoticeSeconds = 5f;

    public LegacyAnimation? Anim;
    public float DelayToLoad = 0.25f;
    public GDPRPanel? GDPR;
    public GameObject? WaitScreen;
    public string CatalogVersion = "Gloop Items";

    /// <summary>The backend session to log in with; none plays on the default records without a backend.</summary>
    public BackendSession? session;
    /// <summary>A scene to go to instead of the hub or the first run (<c>--scene</c>).</summary>
    public string? sceneOverride;
    /// <summary>
    /// Headless frames outrun the service thousands of times over; while waiting on it, each frame lets a
    /// little wall time pass so the answers come within the frames of a short simulated run.
    /// </summary>
    public bool paceToWallClock;
    /// <summary>Starts what can be made ahead of the scene the boot is about to load, while it still waits on the backend.</summary>
    public Action<string>? prepareScene;
    /// <summary>The boot screen's status line: the reason of a failed login, or the session's message for the player.</summary>
    public Engine.UI.Text? status;

    readonly Stopwatch noticeShown = new();

    /// <summary>Where the boot is, for the autopilot, the log and the tests.</summary>
    public BootState State { get; private set; } = BootState.Intro;
    /// <summary>The scene the boot has started to load, once it has.</summary>
    public string? LoadingScene { get; private set; }
    /// <summary>The message for the player that the boot screen shows, once there is one.</summary>
    public string? ShownNotice { get; private set; }
    /// <summary>The outcome of the login, once it has answered.</summary>
    public ServerAPIError? LoginResult { get; private set; }

    bool Offline => session is null || session.Mode.Kind == BackendModeKind.Offline;

    protected override void Start() => StartCoroutine(AnimateAndLoad());

    protected override void Update() => ShowNotice();

    public static bool HasConsent => Prefs.GetInt(GDPRAcceptKey, -1) >= 0;

    IEnumerator AnimateAndLoad()
    {
        Log.Info("[Loading.AnimateAndLoad] Boot");
        if (Anim is not null && Anim.Play())
        {
            while (Anim.IsPlayingAny) yield return null;
        }
        State = BootState.Delay;
        yield return new WaitForSeconds(DelayToLoad);
        if (!HasConsent)
        {
            State = BootState.AwaitingConsent;
            Log.Info("[Loading.AnimateAndLoad] Asking for consent to the terms of use and the privacy policy");
            GDPR?.Show();
        }
        while (!HasConsent) yield return null;

        FacebookManager.Instance?.plugin?.EnableAnalytics(true);
        // The secondary ad network needs no start of its own: the house network serves every placement.
        State = BootState.LoggingIn;
        if (Offline)
        {
            Log.Info("[Loading.AnimateAndLoad] Playing offline: no login, the default records stand.");
            LoadLevel(sceneOverride ?? GameScenes.MainLevel);
            yield break;
        }
        session!.Login(OnLogin);
        while (State == BootState.LoggingIn)
        {
            Pace();
            yield return null;
        }
    }

    /// <summary>Bound to the agreement's accept button.</summary>
    public void OnGDPRConfirmClick()
    {
        Prefs.SetInt(GDPRAcceptKey, 1);
        Prefs.Save();
        Log.Info("[Loading.OnGDPRConfirmClick] Consent accepted");
        GDPR?.Hide();
    }

    void OnLogin(ServerAPIError result)
    {
        LoginResult = result;
        if (result != ServerAPIError.SUCCESS)
        {
            // The error itself is logged by the session with the code's name; the player sees why, and how to try again.
            State = BootState.LoginFailed;
            // A message about the save (a damaged file) stays above the reason: it says what happened to it.
            var line = LoginFailedLine(result);
            ShowStatus(ShownNotice is { } notice ? "<b>" + notice + "</b><br><br>" + line : line, Palette.Danger);
            return;
        }
        if (ADManager.instance.IsLive()) ADManager.instance.SetupAd();
        var account = AccountManager.Instance;
        if (account?._Data is { firstTime: false })
        {
            LoadLevel(sceneOverride ?? HubScene);
            return;
        }
        // Only here, after a login that loaded the player's own records: the new player's records go up.
        account?.InitPlayerDataOnPlayfab();
        LoadLevel(sceneOverride ?? GameScenes.MainLevel);
    }

    /// <summary>What the boot screen says when the login failed.</summary>
    public static string LoginFailedLine(ServerAPIError result) =>
        "<b>Could not log in</b> (" + result + ")<br><size=80%>Check your connection, then restart the game to try again.</size>";

    public void LoadLevel(string levelName) => StartCoroutine(LoadLevelRoutine(levelName));

    IEnumerator LoadLevelRoutine(string levelName)
    {
        WaitScreen?.SetActive(true);
        prepareScene?.Invoke(levelName);
        var server = ServerManager.Instance;
        if (!Offline && server is not null)
        {
            State = BootState.Catalog;
            var gettingCatalogItems = true;
            server.GetCatalogItems(CatalogVersion, (error, result) =>
            {
                if (error != ServerAPIError.SUCCESS || result is null) Log.Error("Error Getting catalog items");
                else AccountManager.Instance?.ParseCatalogItems(result.Catalog);
                gettingCatalogItems = false;
            });
            while (gettingCatalogItems)
            {
                Pace();
                yield return null;
            }

            State = BootState.Inventory;
            var processInventory = false;
            var processing = 0;
            server.GetInventory((error, _, items) =>
            {
                if (error == ServerAPIError.SUCCESS && items is not null) Redeem(items, server, () => processing++, () => processing--);
                processInventory = true;
            });
            while (!processInventory || processing > 0)
            {
                Pace();
                yield return null;
            }

            State = BootState.FirstVideo;
            var adWaited = Stopwatch.StartNew();
            while (ADManager.instance.IsLive() && !ADManager.instance.firstRewardedAdLoaded)
            {
                if (adWaited.Elapsed.TotalSeconds >= MaxAdWaitSeconds)
                {
                    Log.Warning("[Loading.LoadLevelRoutine] No rewarded video has loaded after " + MaxAdWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; going on without one.");
                    break;
                }
                Pace();
                yield return null;
            }
        }

        // A message about the player's save stays up long enough to be read.
        while (ShownNotice is not null && noticeShown.Elapsed.TotalSeconds < NoticeSeconds)
        {
            Pace();
            yield return null;
        }
        State = BootState.LoadingScene;
        LoadingScene = levelName;
        Log.Info("[Loading.LoadLevelRoutine] Loading " + levelName);
        GameRuntime.Require().Scenes.LoadAsync(levelName);
    }

    /// <summary>Redeems the items in the order received; every consume is sent at once and counted until it answers.</summary>
    static void Redeem(List<ItemInstance> items, ServerManager server, Action started, Action answered)
    {
        var account = AccountManager.Instance;
        foreach (var item in items)
        {
            Log.Info("Item, ItemId:" + item.ItemId + ", DisplayName:" + item.DisplayName);
            var catalogItem = account?._Catalog?.Items.FirstOrDefault(c => c.ItemId == item.ItemId);
            if (catalogItem is null || string.IsNullOrEmpty(catalogItem.CustomData)) continue;
            if (!TryReadCustomData(catalogItem.CustomData, out var data)) continue;
            if (!data.TryGetValue("TYPE", out var type))
            {
                Log.Error("[" + server.PlayerId + "]Item without Type:" + item.ItemId + ", ID:" + item.ItemInstanceId);
                continue;
            }
            var itemId = item.ItemId;
            switch (type)
            {
                case "Customization":
                    started();
                    server.ConsumeItem(item.ItemInstanceId, 1, error =>
                    {
                        if (error == ServerAPIError.SUCCESS && AccountManager.Instance is { } owner)
                        {
                            Log.Info("Consume Success");
                            Unlock(owner._Data, itemId);
                            PlayerData.ScheduleUpload();
                        }
                        else Log.Error("Error Consuming:" + itemId);
                        answered();
                    });
                    break;
                case "VevuzeZivedav":
                    if (!data.TryGetValue("AMOUNT", out var text)
                        || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount)) continue;
                    started();
                    server.ConsumeItem(item.ItemInstanceId, 1, error =>
                    {
                        if (error == ServerAPIError.SUCCESS && AccountManager.Instance is { } owner)
                        {
                            Log.Info("Consume Success");
                            owner._Data.PlayerTotalInkCoin += amount;
                            PlayerData.ScheduleUpload();
                        }
                        else Log.Error("Error Consuming:" + itemId);
                        answered();
                    });
                    break;
                default:
                    Log.Info("Unkown type:" + type);
                    break;
            }
        }
    }

    /// <summary>Sets the entry of <paramref name="id"/> unlocked, or adds one: an id is never listed twice.</summary>
    public static void Unlock(PlayerData data, string id)
    {
        foreach (var entry in data.Customizations)
        {
            if (!string.Equals(entry.ID, id, StringComparison.Ordinal)) continue;
            entry.status = 1;
            return;
        }
        data.Customizations.Add(new CustomizationStatus { ID = id, status = 1 });
    }

    /// <summary>The custom data as a JSON object of string values; anything else is not an item the boot knows.</summary>
    static bool TryReadCustomData(string json, out Dictionary<string, string> data)
    {
        data = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) data[member.Name] = member.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void Pace()
    {
        if (paceToWallClock) Thread.Sleep(2);
    }

    void ShowNotice()
    {
        if (ShownNotice is not null || session?.PlayerNotice is not { } notice) return;
        ShownNotice = notice;
        noticeShown.Start();
        Log.Warning("[Loading] " + notice);
        ShowStatus("<b>" + notice + "</b>", Palette.Accent);
    }

    void ShowStatus(string text, Color color)
    {
        if (status is null) return;
        status.Content = text;
        status.Color = color;
        status.GameObject.SetActive(true);
    }
}

/// <summary>The boot's states, in order; a failed login ends it in <see cref="LoginFailed"/>.</summary>
public enum BootState
{
    Intro,
    Delay,
    AwaitingConsent,
    LoggingIn,
    LoginFailed,
    Catalog,
    Inventory,
    FirstVideo,
    LoadingScene,
}
