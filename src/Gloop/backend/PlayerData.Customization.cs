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

    /// <summary>
    /// As <see cref="GetCustomizationStatus(string)"/>, but while the account has no tuning records (offline,
    /// or before a login) the ids are checked against the game's own copy of them, so the items the game
    /// offers are known and only a stranger is logged.
    /// </summary>
    public CustomizationStatus? GetCustomizationStatus(string ID, OfflineTuning? offline)
    {
        var account = AccountManager.Instance;
        var skins = account?.vanitySettings ?? offline?.Skins;
        var upgrades = account?.upgradeSettings ?? offline?.Upgrades;
        return GetCustomizationStatus(ID, skins, upgrades, ScheduleUpload, Log.Error);
    }

    /// <summary>Asks the player-data sync to upload the player record (the account manager itself where the scene has no sync).</summary>
    internal static void ScheduleUpload()
    {
        if (PlayerDataUpdateController.Instance.IsLive()) PlayerDataUpdateController.Instance.SetDataForUpdate();
        else AccountManager.Instance?.SetDataForUpdate(); // a scene without the sync still gets its change saved
    }
}
