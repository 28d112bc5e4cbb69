/// <summary>
/// The run's tuning, taken once when the run's scene is built: the title data when the player is logged in
/// to the backend and it has arrived, otherwise the offline defaults of the game's content files.
/// </summary>
public sealed class RunTuning
{
    /// <summary>The director's tuning: point values, red-wall switches, tier thresholds, milestones.</summary>
    public required InGameSettings Settings { get; init; }

    /// <summary>
    /// Skin flight tuning to apply over the character templates' own, which already carry the offline values;
    /// null when not logged in. A login without the record leaves the templates' values, with an error logged.
    /// </summary>
    public VanitySettings? Skins { get; init; }

    /// <summary>The energy upgrades on offer; null when not logged in (the stored "MaxEnergy" stands then).</summary>
    public UpgradeSettings? Upgrades { get; init; }

    /// <summary>The player was logged in to the backend when the run began.</summary>
    public bool LoggedIn { get; init; }

    public static RunTuning Offline(OfflineTuning offline) => new() { Settings = offline.Run };

    /// <summary>The title data when <paramref name="loggedIn"/>; the director's part falls back to the offline defaults while its record is missing.</summary>
    public static RunTuning For(bool loggedIn, AccountManager? account, OfflineTuning offline)
    {
        if (!loggedIn) return Offline(offline);
        return new RunTuning
        {
            Settings = account?.inGameSettings ?? offline.Run,
            Skins = account?.vanitySettings,
            Upgrades = account?.upgradeSettings,
            LoggedIn = true,
        };
    }
}
