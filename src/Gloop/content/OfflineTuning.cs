/// <summary>
/// The tuning a run uses without the backend's title data. The skins fly as the backend seeds them: their
/// records are read from the backend's own seed file, copied beside the game. The run's tuning has a file
/// of its own, because offline play is meant to differ: its tiers come quicker than the seeded 5/10/20/40,
/// so a player without an account meets every kind of section in one good run, and its milestones start
/// nearer. Loaded once at start; a fault stops the game there.
/// </summary>
public sealed class OfflineTuning
{
    public const string RunFile = "OfflineSettings.json";
    public const string SkinsFile = "VanitySettings.json";
    public const string UpgradesFile = "UpgradeSettings.json";
    public const string LinksFile = "AppLinks.json";

    /// <summary>The director's tuning, in the shape of the title data "Settings".</summary>
    public required InGameSettings Run { get; init; }

    /// <summary>The skins' flight tuning, in the shape of the title data "VanitySettings".</summary>
    public required VanitySettings Skins { get; init; }

    /// <summary>The energy upgrades on offer, in the shape of the title data "UpgradeSettings": the hub's own values.</summary>
    public required UpgradeSettings Upgrades { get; init; }

    /// <summary>Where the settings menu sends a player: the support address and the store page.</summary>
    public required AppLinks Links { get; init; }

    /// <exception cref="ContentException">A file is missing, unreadable or not the record it should hold.</exception>
    public static OfflineTuning Load(string contentDirectory) => new()
    {
        Run = Read<InGameSettings>(Path.Combine(contentDirectory, "tuning", RunFile)),
        Skins = Read<VanitySettings>(Path.Combine(contentDirectory, "title-data", SkinsFile)),
        Upgrades = Read<UpgradeSettings>(Path.Combine(contentDirectory, "title-data", UpgradesFile)),
        Links = AppLinks.Checked(Read<AppLinks>(Path.Combine(contentDirectory, "tuning", LinksFile)), LinksFile),
    };

    /// <summary>The offline flight tuning of the skin <paramref name="id"/>.</summary>
    /// <exception cref="ContentException">The skin has no record: its character could not fly.</exception>
    public GloopyInfo Skin(string id) =>
        Skins.GloopyINFOs?.Find(g => g.ID == id)
        ?? throw new ContentException(SkinsFile, $"no record for the skin \"{id}\", so its character has no flight tuning.");

    static T Read<T>(string path) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "cannot be read: " + e.Message);
        }
        if (!RecordJson.TryRead<T>(text, out var record, out var error)) throw new ContentException(path, error);
        return record;
    }
}
