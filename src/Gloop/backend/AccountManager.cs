using BackendClient.Models;
using Engine;

/// <summary>
/// Owns the player's account state for the whole run of the application: logs the device in, turns the
/// title data into the tuning records, downloads the player record and the tutorial record (or creates
/// them for a first-time player), and uploads them when they are marked changed.
/// </summary>
/// <remarks>
/// Until a login has loaded them, <see cref="_Data"/> and <see cref="FTUEs"/> hold stand-in records with
/// their defaults (<c>firstTime</c> true), so the game can play without a backend; they are never
/// uploaded (see <see cref="RecordsFromBackend"/>), since that would overwrite what the player has saved.
/// </remarks>
public sealed partial class AccountManager : SingletonBehaviour<AccountManager>
{
    public const string SettingsKey = "Settings";
    public const string GlobalsKey = "Globals";
    public const string VanitySettingsKey = "VanitySettings";
    public const string UpgradeSettingsKey = "UpgradeSettings";
    public const string DataVersionKey = "DataVersion";
    public const string PlayerDataKey = "PlayerData";
    public const string FTUEsKey = "FTUEs";

    /// <summary>How long the download waits after the login for a player without "DataVersion".</summary>
    public const float NewPlayerDownloadDelaySeconds = 2f;

    Action<ServerAPIError>? loginCallback;
    public bool bNewGamePlayer;
    public UserAccountDataResult? ResultFromLogin;
    public InGameSettings? inGameSettings;
    public VanitySettings? vanitySettings;
    public UpgradeSettings? upgradeSettings;
    public Globals? globalSettings;
    public PlayerData _Data = new();
    public Catalog? _Catalog;
    bool NeedToUpdatePlayerData;
    public FTUERecords FTUEs = new();
    bool NeedToUpdateFTUEs;
    public bool IsDataUpdating;

    ServerManager? server;

    /// <summary>
    /// True once the records are the player's own: downloaded by a completed login, or created by
    /// <see cref="InitPlayerDataOnPlayfab"/>. Only then are marked records uploaded.
    /// </summary>
    public bool RecordsFromBackend { get; private set; }

    /// <summary>Whether a record is marked for the next upload.</summary>
    public bool HasMarkedRecords => NeedToUpdatePlayerData || NeedToUpdateFTUEs;

    // Kept once found: the quit flush runs after the managers have stopped handing out instances.
    ServerManager? Server => server.IsLive() ? server : server = ServerManager.Instance;

    public UserAccountDataRequest GetLoginDataRequest(bool bAllowCreateNewPlayer) => new()
    {
        bCreateNewPlayer = bAllowCreateNewPlayer,
        bGetCurrencies = true,
        bGetInventories = true,
        bGetProfile = true,
        GlobalKeys = new List<string> { SettingsKey, GlobalsKey, VanitySettingsKey, UpgradeSettingsKey },
        UserKeys = new List<string> { DataVersionKey },
    };

    public List<string> GetUserDataKeyList() => new() { PlayerDataKey, FTUEsKey };

    public void ParseCatalogItems(List<CatalogItem> items) => _Catalog = new Catalog(items);
}
