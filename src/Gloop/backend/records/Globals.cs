/// <summary>Game-wide switches from the title-data key "Globals"; read-only for the game.</summary>
public class Globals
{
    public Game_ID? GameID;
    public int ReviveLimiter;
    public bool SendRewardAdClickEvent;
    public bool SendRewardAdShownEvent;
}

/// <summary>Ad-mediation game identifiers. Google's is used on every platform; Apple's is only carried.</summary>
public class Game_ID
{
    public string? Google;
    public string? Apple;
}
