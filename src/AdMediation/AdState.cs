namespace AdMediation;

/// <summary>
/// The state of a rewarded-ad object. While a video plays the object is <see cref="Showing"/>, unless a
/// load for the next video has been started, which the state then follows.
/// </summary>
public enum AdState
{
    Unloaded,
    Loading,
    Loaded,
    Showing,
}
