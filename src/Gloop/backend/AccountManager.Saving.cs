using Engine;

// Uploads of the player record and the tutorial record. One upload is in flight at a time, so an older
// copy can never land after a newer one. A record's mark is taken when its upload leaves and put back
// if the upload fails for a passing reason, so a change made meanwhile, or a failed save, goes out with the
// next check. An upload the service refuses for good (too large) is not sent again until the record changes.
public sealed partial class AccountManager
{
    bool savingPlayerData;
    bool savingFTUEs;
    string? sendingPlayerData;
    string? sendingFTUEs;
    bool loggedNotReady;
    readonly HashSet<ServerAPIError> refusalsLogged = new();

    /// <summary>The outcome of the last upload that has answered.</summary>
    public ServerAPIError LastSaveResult { get; private set; } = ServerAPIError.SUCCESS;

    /// <summary>A record holds changes that the backend has not accepted (marked, in flight, failed or refused).</summary>
    public bool HasUnsavedChanges => playerSync.Unsent || ftueSync.Unsent;

    /// <summary>First-launch set-up: the records exist and are no longer first-time, and both are uploaded.</summary>
    public void InitPlayerDataOnPlayfab()
    {
        _Data ??= new PlayerData();
        FTUEs ??= new FTUERecords();
        _Data.firstTime = false;
        RecordsFromBackend = true;
        SetDataForUpdate();
        SetFTUEsForUpdate();
        // With an upload in flight both marks wait for the next check.
        if (!IsDataUpdating) StartUpload();
    }

    public void SetDataForUpdate()
    {
        NeedToUpdatePlayerData = true;
        playerSync.Unsent = true;
    }

    public void SetFTUEsForUpdate()
    {
        NeedToUpdateFTUEs = true;
        ftueSync.Unsent = true;
    }

    /// <summary>Uploads what is marked; called periodically by the player-data sync and once at quit.</summary>
    public void CheckToUpdatePlayerData()
    {
        if (!NeedToUpdatePlayerData && !NeedToUpdateFTUEs) return;
        if (!RecordsFromBackend)
        {
            if (!loggedNotReady)
            {
                loggedNotReady = true;
                Log.Info("[AccountManager.CheckToUpdatePlayerData] Not logged in yet; marked records wait until a login has loaded the player's own.");
            }
            KeepOnDevice();
            return;
        }
        if (IsDataUpdating) return;
        StartUpload();
    }

    // The texts of one upload; the call copies them, so the next upload fills the same map.
    readonly Dictionary<string, string> uploadTexts = new(StringComparer.Ordinal);
    Action<ServerAPIError, bool>? onUploadAnswered;

    void StartUpload()
    {
        var map = uploadTexts;
        map.Clear();
        if (NeedToUpdatePlayerData && TryWriteRecord(PlayerDataKey, _Data, out var playerJson)) map[PlayerDataKey] = playerJson;
        if (NeedToUpdateFTUEs && TryWriteRecord(FTUEsKey, FTUEs, out var ftueJson)) map[FTUEsKey] = ftueJson;
        if (map.Count == 0) return;
        var manager = Server;
        if (manager is null) return;

        sendingPlayerData = map.GetValueOrDefault(PlayerDataKey);
        sendingFTUEs = map.GetValueOrDefault(FTUEsKey);
        savingPlayerData = sendingPlayerData is not null;
        savingFTUEs = sendingFTUEs is not null;
        if (savingPlayerData) NeedToUpdatePlayerData = false;
        if (savingFTUEs) NeedToUpdateFTUEs = false;
        IsDataUpdating = true;
        Log.Info(savingPlayerData && savingFTUEs ? "Saving to " + PlayerDataKey + ", " + FTUEsKey + "... to playfab"
            : savingPlayerData ? "Saving to " + PlayerDataKey + "... to playfab"
            : "Saving to " + FTUEsKey + "... to playfab");
        manager.UploadUserData(map, onUploadAnswered ??= OnUploadAnswered);
    }

    static bool TryWriteRecord<T>(string key, T record, out string json) where T : class
    {
        if (RecordJson.TryWrite(record, out var text, out var error))
        {
            json = text;
            return true;
        }
        json = "";
        Log.Error("[AccountManager.CheckToUpdatePlayerData] \"" + key + "\" cannot be written and stays marked: " + error);
        return false;
    }

    /// <summary>The answer to an upload whose failures are not known to be for good; they are sent again.</summary>
    public void OnSaveDataReturn(ServerAPIError error) => OnUploadAnswered(error, false);

    void OnUploadAnswered(ServerAPIError error, bool refusedForGood)
    {
        LastSaveResult = error;
        if (error == ServerAPIError.SUCCESS)
        {
            if (savingPlayerData) playerSync.Accepted(sendingPlayerData!, stillMarked: NeedToUpdatePlayerData);
            if (savingFTUEs) ftueSync.Accepted(sendingFTUEs!, stillMarked: NeedToUpdateFTUEs);
        }
        else
        {
            Log.Error("Save error:" + error);
            if (!refusedForGood)
            {
                if (savingPlayerData) NeedToUpdatePlayerData = true;
                if (savingFTUEs) NeedToUpdateFTUEs = true;
            }
            else if (refusalsLogged.Add(error))
            {
                Log.Error("[AccountManager.OnSaveDataReturn] The backend refuses this upload for good (" + error
                    + "); it is not sent again until the record changes, and the record stays as it is in the game"
                    + (device is null ? "." : " and on this device."));
            }
        }
        savingPlayerData = false;
        savingFTUEs = false;
        sendingPlayerData = null;
        sendingFTUEs = null;
        IsDataUpdating = false;
        KeepOnDevice();
    }
}
