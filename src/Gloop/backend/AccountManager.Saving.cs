using Engine;

// Uploads of the player record and the tutorial record. One upload is in flight at a time, so an older
// copy can never land after a newer one. A record's mark is taken when its upload leaves and put back
// if the upload fails, so a change made meanwhile, or a failed save, goes out with the next check.
public sealed partial class AccountManager
{
    bool savingPlayerData;
    bool savingFTUEs;
    bool loggedNotReady;

    /// <summary>The outcome of the last upload that has answered.</summary>
    public ServerAPIError LastSaveResult { get; private set; } = ServerAPIError.SUCCESS;

    /// <summary>First-launch set-up: the records exist and are no longer first-time, and both are uploaded.</summary>
    public void InitPlayerDataOnPlayfab()
    {
        _Data ??= new PlayerData();
        FTUEs ??= new FTUERecords();
        _Data.firstTime = false;
        RecordsFromBackend = true;
        NeedToUpdatePlayerData = true;
        NeedToUpdateFTUEs = true;
        // With an upload in flight both marks wait for the next check.
        if (!IsDataUpdating) StartUpload();
    }

    public void SetDataForUpdate() => NeedToUpdatePlayerData = true;

    public void SetFTUEsForUpdate() => NeedToUpdateFTUEs = true;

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
            return;
        }
        if (IsDataUpdating) return;
        StartUpload();
    }

    void StartUpload()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (NeedToUpdatePlayerData && TryWriteRecord(PlayerDataKey, _Data, out var playerJson)) map[PlayerDataKey] = playerJson;
        if (NeedToUpdateFTUEs && TryWriteRecord(FTUEsKey, FTUEs, out var ftueJson)) map[FTUEsKey] = ftueJson;
        if (map.Count == 0) return;
        var manager = Server;
        if (manager is null) return;

        savingPlayerData = map.ContainsKey(PlayerDataKey);
        savingFTUEs = map.ContainsKey(FTUEsKey);
        if (savingPlayerData) NeedToUpdatePlayerData = false;
        if (savingFTUEs) NeedToUpdateFTUEs = false;
        IsDataUpdating = true;
        Log.Info("Saving to " + string.Join(", ", map.Keys) + "... to playfab");
        manager.UploadPlayerData(map, OnSaveDataReturn);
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

    public void OnSaveDataReturn(ServerAPIError error)
    {
        LastSaveResult = error;
        if (error != ServerAPIError.SUCCESS)
        {
            Log.Error("Save error:" + error);
            if (savingPlayerData) NeedToUpdatePlayerData = true;
            if (savingFTUEs) NeedToUpdateFTUEs = true;
        }
        savingPlayerData = false;
        savingFTUEs = false;
        IsDataUpdating = false;
    }
}
