/*
 * Holds the expected shapes of the tuning records as static tables and finds one by its title-data
 * key. The seeder walks Keys to learn which records a database lacks, and the validator calls
 * ShapeOf to choose what to check a value against. A new record therefore needs a constant, an
 * entry in Keys and an arm in ShapeOf.
 */
namespace Backend.Content;

/// <summary>The four tuning records the game reads from title data, member by member in their stored order.</summary>
internal static class TitleDataShapes
{
    /// <summary>
    /// These stay constants because ShapeOf and the validator use them as case labels. The seeder
    /// also builds file names from them, such as Settings.json.
    /// </summary>
    public const string Settings = "Settings";
    public const string Globals = "Globals";
    public const string VanitySettings = "VanitySettings";
    public const string UpgradeSettings = "UpgradeSettings";

    public static readonly IReadOnlyList<string> Keys = [Settings, Globals, VanitySettings, UpgradeSettings];

    /// <summary>
    /// Static fields initialise in textual order, so a nested shape must stand above the one that
    /// uses it; moved below, RecordOf would capture null.
    /// </summary>
    private static readonly RecordShape ScoreSettingsShape = new("ScoreSettings",
    [
        ("JumpPointStickScoreValue", MemberKind.Int),
        ("JumpPointFlyThroughScoreValue", MemberKind.Int),
        ("SmashedObsticleScoreValue", MemberKind.Int),
    ]);

    /// <summary>
    /// Stored under the key Settings. Names match by exact case, and the validator looks some of
    /// them up by the same strings, so rename a member in both places.
    /// </summary>
    private static readonly RecordShape InGameSettingsShape = new("InGameSettings",
    [
        ("ScoreSettings", MemberKind.RecordOf(ScoreSettingsShape)),
        ("EnergyBarSpeed", MemberKind.Float),
        ("redWallSwitchSpawnLevelPassedThreshold", MemberKind.Int),
        ("redWallSwitchSpawnChance", MemberKind.Int),
        ("redWallSwitchSpawnChanceActiveModifier", MemberKind.Int),
        ("VeryEasyDifficultyThreshold", MemberKind.Int),
        ("EasyDifficultyThreshold", MemberKind.Int),
        ("MediumDifficultyThreshold", MemberKind.Int),
        ("HardDifficultyThreshold", MemberKind.Int),
        ("Milestones", MemberKind.ListOf(MemberKind.Int)),
    ]);

    private static readonly RecordShape GameIdShape = new("Game_ID",
    [
        ("Google", MemberKind.String),
        ("Apple", MemberKind.String),
    ]);

    private static readonly RecordShape GlobalsShape = new("Globals",
    [
        ("GameID", MemberKind.RecordOf(GameIdShape)),
        ("ReviveLimiter", MemberKind.Int),
        ("SendRewardAdClickEvent", MemberKind.Bool),
        ("SendRewardAdShownEvent", MemberKind.Bool),
    ]);

    /// <summary>
    /// Only types are fixed here: Cost refuses 1.5 while PlayerThrustMultiplier takes it. Ranges
    /// and the required ID are checked in the validator.
    /// </summary>
    private static readonly RecordShape GloopyInfoShape = new("GloopyInfo",
    [
        ("ID", MemberKind.String),
        ("Name", MemberKind.String),
        ("Description", MemberKind.String),
        ("Cost", MemberKind.Int),
        ("PlayerThrustMultiplier", MemberKind.Float),
        ("JumpEnergyCost", MemberKind.Float),
        ("JumpPointEnergyFlyThrough", MemberKind.Float),
        ("JumpPointEnergySticky", MemberKind.Float),
        ("InsufficientEnergyPenalty", MemberKind.Float),
        ("Features", MemberKind.String),
    ]);

    /// <summary>
    /// A missing list passes this shape, and the validator's CheckEntries then reports it.
    /// </summary>
    private static readonly RecordShape VanitySettingsShape = new("VanitySettings",
    [
        ("GloopyINFOs", MemberKind.ListOf(MemberKind.RecordOf(GloopyInfoShape))),
    ]);

    private static readonly RecordShape UpgradeInfoShape = new("UpgradeInfo",
    [
        ("ID", MemberKind.String),
        ("Name", MemberKind.String),
        ("Description", MemberKind.String),
        ("Cost", MemberKind.Int),
        ("MaxEnergy", MemberKind.Int),
    ]);

    private static readonly RecordShape UpgradeSettingsShape = new("UpgradeSettings",
    [
        ("UpgradeINFOs", MemberKind.ListOf(MemberKind.RecordOf(UpgradeInfoShape))),
    ]);

    /// <summary>
    /// Null means the key has no fixed shape, and the validator then accepts its value as plain
    /// text. Matching is case-sensitive, so "settings" gives null.
    /// </summary>
    public static RecordShape? ShapeOf(string key) => key switch
    {
        Settings => InGameSettingsShape,
        Globals => GlobalsShape,
        VanitySettings => VanitySettingsShape,
        UpgradeSettings => UpgradeSettingsShape,
        _ => null,
    };
}
