using Engine;

public partial class PlayerData
{
    /// <summary>
    /// The ownership entry for a skin or upgrade id, checked against the account manager's tuning records;
    /// a new locked entry is scheduled for upload through the player-data sync.
    /// </summary>
    public CustomizationStatus? GetCustomizationStatus(string ID)
    {
        var account = AccountManager.Instance;
        return GetCustomizationStatus(ID, account?.vanitySettings, account?.upgradeSettings, ScheduleUpload, Log.Error);
    }

    /// <summary>Asks the player-data sync to upload the player record (the account manager itself where the scene has no sync).</summary>
    internal static void ScheduleUpload()
    {
        if (PlayerDataUpdateController.Instance.IsLive()) PlayerDataUpdateController.Instance.SetDataForUpdate();
        else AccountManager.Instance?.SetDataForUpdate(); // a scene without the sync still gets its change saved
    }
}
