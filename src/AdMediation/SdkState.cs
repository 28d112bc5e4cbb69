namespace AdMediation;

/// <summary>Where the mediation service is in its start-up.</summary>
public enum SdkState
{
    Uninitialized,
    Initializing,
    Initialized,
}
