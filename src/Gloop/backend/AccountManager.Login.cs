using Engine;

// The login sequence: backend login, title data, then (a frame later, or two seconds later for a player
// without "DataVersion") the player-data download, then the report a frame after that.
public sealed partial class AccountManager
{
    /// <summary>Calls <paramref name="done"/> exactly once with the outcome.</summary>
    public void DeviceLoginOrCreateAccount(Action<ServerAPIError>? done)
    {
        loginCallback = done;
        var manager = Server;
        if (manager is null)
        {
            Log.Error("[AccountManager.DeviceLoginOrCreateAccount] There is no backend manager to log in with.");
            FinishLogin(ServerAPIError.SERVER_NOT_AVAILABLE);
            return;
        }
        manager.DevLoginOrRegister(GetLoginDataRequest(true), OnLoginReturn);
    }

    void OnLoginReturn(ServerAPIError status, UserAccountDataResult? result)
    {
        if (status != ServerAPIError.SUCCESS || result is null)
        {
            FinishLogin(status == ServerAPIError.SUCCESS ? ServerAPIError.FAIL : status);
            return;
        }
        ResultFromLogin = result;
        if (!TryParseTitleData(result.TitleDataReceived))
        {
            FinishLogin(ServerAPIError.FAIL);
            return;
        }
        NextFrame(FetchPlayerData);
    }

    /// <summary>All four tuning records or none: a missing or broken one fails the login and keeps the old ones.</summary>
    bool TryParseTitleData(Dictionary<string, string> titleData)
    {
        if (TryReadTitle(titleData, GlobalsKey, out Globals? globals)
            && TryReadTitle(titleData, SettingsKey, out InGameSettings? settings)
            && TryReadTitle(titleData, VanitySettingsKey, out VanitySettings? vanity)
            && TryReadTitle(titleData, UpgradeSettingsKey, out UpgradeSettings? upgrades))
        {
            globalSettings = globals;
            inGameSettings = settings;
            vanitySettings = vanity;
            upgradeSettings = upgrades;
            return true;
        }
        return false;
    }

    static bool TryReadTitle<T>(Dictionary<string, string> titleData, string key, out T? record) where T : class
    {
        record = null;
        if (!titleData.TryGetValue(key, out var text))
        {
            Log.Error("[AccountManager.DeviceLoginOrCreateAccount] Login failed: the title data \"" + key + "\" is missing on the backend.");
            return false;
        }
        if (!RecordJson.TryRead(text, out record, out var error, out var defaulted))
        {
            Log.Error("[AccountManager.DeviceLoginOrCreateAccount] Login failed: the title data \"" + key + "\" cannot be read: " + error);
            return false;
        }
        LogDefaulted("[AccountManager.DeviceLoginOrCreateAccount] The title data \"", key, defaulted);
        return true;
    }

    public void FetchPlayerData()
    {
        if (ResultFromLogin is not null && ResultFromLogin.UserDataReceived.ContainsKey(DataVersionKey))
        {
            NextFrame(DownloadPlayerData);
            return;
        }
        bNewGamePlayer = true;
        Invoke(nameof(DownloadPlayerData), NewPlayerDownloadDelaySeconds);
    }

    public void DownloadPlayerData()
    {
        var manager = Server;
        if (manager is null)
        {
            FinishLogin(ServerAPIError.SERVER_NOT_AVAILABLE);
            return;
        }
        manager.FetchPlayerData(GetUserDataKeyList(), OnPlayerDataDownloaded);
    }

    void OnPlayerDataDownloaded(ServerAPIError status, Dictionary<string, string>? data)
    {
        // Going on without the records would let the stand-in records overwrite the saved ones.
        if (status != ServerAPIError.SUCCESS || data is null)
        {
            var reason = status == ServerAPIError.SUCCESS ? ServerAPIError.NO_DATA_FOUND : status;
            Log.Error("[AccountManager.DownloadPlayerData] Login failed: the player data could not be downloaded:" + reason);
            FinishLogin(reason);
            return;
        }

        PlayerData? player = null;
        FTUERecords? ftues = null;
        if (data.TryGetValue(PlayerDataKey, out var playerText) && !TryReadUserRecord(PlayerDataKey, playerText, out player)) return;
        if (data.TryGetValue(FTUEsKey, out var ftueText) && !TryReadUserRecord(FTUEsKey, ftueText, out ftues)) return;

        if (ResultFromLogin is not null) ResultFromLogin.UserDataReceived = data;
        if (KeepGameRecord(PlayerDataKey, playerText, playerSync)) NeedToUpdatePlayerData = true;
        else
        {
            NeedToUpdatePlayerData = false;
            if (player is not null) _Data = player;
        }
        if (KeepGameRecord(FTUEsKey, ftueText, ftueSync)) NeedToUpdateFTUEs = true;
        else
        {
            NeedToUpdateFTUEs = false;
            if (ftues is not null) FTUEs = ftues;
        }
        KeepOnDevice();
        NextFrame(CreateServerPlayer);
    }

    bool TryReadUserRecord<T>(string key, string text, out T? record) where T : class
    {
        if (RecordJson.TryRead(text, out record, out var error, out var defaulted))
        {
            LogDefaulted("[AccountManager.DownloadPlayerData] The stored \"", key, defaulted);
            return true;
        }
        // The stored text stays as it is on the backend: nothing is uploaded until a login has read it.
        Log.Error("[AccountManager.DownloadPlayerData] Login failed: the stored \"" + key + "\" cannot be read: " + error);
        FinishLogin(ServerAPIError.FAIL);
        return false;
    }

    /// <summary>
    /// One line per record read: a null where the field cannot hold one is read as the field's default
    /// rather than failing the login, which would keep the player from ever saving again.
    /// </summary>
    static void LogDefaulted(string prefix, string key, IReadOnlyList<string> defaulted)
    {
        if (defaulted.Count == 0) return;
        Log.Warning(prefix + key + "\" holds null for " + string.Join(", ", defaulted) + "; read as the default value.");
    }

    public void CreateServerPlayer()
    {
        RecordsFromBackend = true;
        FinishLogin(ServerAPIError.SUCCESS);
    }

    void FinishLogin(ServerAPIError status)
    {
        var callback = loginCallback;
        loginCallback = null;
        callback.SafeInvoke(status);
    }

    void NextFrame(Action action)
    {
        var app = AppController.Instance;
        if (app is null) return; // quitting: no more frames
        app.RunInNextFrame(action);
    }
}
