namespace AdMediation;

/// <summary>Why an initialisation, a load or a show failed.</summary>
public enum AdErrorCode
{
    /// <summary>The service could not start (bad game id, the network's servers refused or did not answer).</summary>
    InitializationFailed,
    /// <summary>A load or show was asked for before the service had initialised.</summary>
    NotInitialized,
    /// <summary>The network had no video to give this time; a later load may succeed.</summary>
    NoFill,
    /// <summary>The load did not reach the network.</summary>
    NetworkError,
    /// <summary>A show was asked for while no video was loaded.</summary>
    NotLoaded,
    /// <summary>The video could not be played.</summary>
    ShowFailed,
}

/// <summary>A failure as the service reports it: a code for the program and a message for people.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Code + ": " + Message;
}

/// <summary>What the player earned by watching a video to its end.</summary>
public readonly record struct Reward(string Type, int Amount);
