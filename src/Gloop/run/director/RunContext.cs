using Engine;
using Tally;

/// <summary>
/// What the parts of one run share, made by the scene that builds the run and handed to each part it
/// builds: the run's events and tuning, the director, the display pieces, and the account whose records
/// the run changes. A director made without a scene (tests) gets an empty one: no tuning is applied and
/// nobody listens.
/// </summary>
public sealed class RunContext
{
    public RunEvents Events { get; } = new();

    /// <summary>Null when no scene gave one: the director's fields keep their own values.</summary>
    public RunTuning? Tuning { get; init; }

    public AccountManager? Account { get; init; }

    /// <summary>Marks the player's records for upload after the run changes them.</summary>
    public PlayerDataUpdateController? DataSync { get; set; }

    public GameMaster? Director
    {
        get => director.IsLive() ? director : null;
        set => director = value;
    }

    GameMaster? director;
    public HUDController? Hud { get; set; }

    /// <summary>The run's one-shot effects, shown again instead of copied at every use.</summary>
    public OneShotEffectPool Effects { get; } = new();
    public EnergyMeter? Meter { get; set; }
    public EndScreen? EndScreen { get; set; }

    /// <summary>The character the director spawned last.</summary>
    public PlayerController? Player => Director?.Player;

    /// <summary>The player record, when the account has one.</summary>
    public PlayerData? Data => Account?._Data;

    public void MarkDataForUpdate() => DataSync?.SetDataForUpdate();
}
