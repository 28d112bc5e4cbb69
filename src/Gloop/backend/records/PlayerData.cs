using System.Text.Json.Serialization;

/// <summary>
/// The per-player record stored under the user-data key "PlayerData". Game code changes it in place
/// and then asks the player-data sync to upload it.
/// </summary>
public partial class PlayerData : IJsonOnDeserialized
{
    public bool firstTime = true;
    public float SavedLongestDistanceScore = 0;
    public int SavedHighestJumpScore = 0;
    public int PlayerRounds = 0;
    public bool MusicON = true;
    public bool SFXON = true;
    public int PlayerTotalInkCoin = 0;
    public int ReviveCredits = 0;
    public string ActiveUpgrade = "";
    public string ActiveVanity = "";
    public List<CustomizationStatus> Customizations = new() { new CustomizationStatus { ID = "default", status = 1 } };

    /// <summary>
    /// The ownership entry for a skin or upgrade id. An id that the tuning records know but the player
    /// has never been shown gets a new locked entry, which is scheduled for upload so it is kept.
    /// Returns null, after logging, for an id that neither the list nor the tuning records know.
    /// </summary>
    public CustomizationStatus? GetCustomizationStatus(
        string ID,
        VanitySettings? vanity,
        UpgradeSettings? upgrades,
        Action? scheduleUpload,
        Action<string>? logError)
    {
        foreach (var entry in Customizations)
        {
            if (string.Equals(entry.ID, ID, StringComparison.Ordinal))
                return entry;
        }

        bool known = vanity?.GloopyINFOs?.Exists(info => string.Equals(info.ID, ID, StringComparison.Ordinal)) == true
            || upgrades?.UpgradeINFOs?.Exists(info => string.Equals(info.ID, ID, StringComparison.Ordinal)) == true;
        if (!known)
        {
            logError?.Invoke("Customization ID:" + ID + " does not match playfab settings");
            return null;
        }

        var added = new CustomizationStatus { ID = ID, status = -1 };
        Customizations.Add(added);
        scheduleUpload?.Invoke();
        return added;
    }

    void IJsonOnDeserialized.OnDeserialized() => RecordListCheck.NoNullEntries(Customizations, nameof(Customizations));
}

/// <summary>
/// Ownership of one skin or upgrade: -1 locked, 0 bought with ink coins, 1 owned from the start or
/// granted by an inventory item. Anything 0 or above counts as owned.
/// </summary>
public class CustomizationStatus
{
    public string? ID;
    public int status;
}
