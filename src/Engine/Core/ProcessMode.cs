namespace Engine;

/// <summary>
/// How an object and its children run while the game is paused (its time scale is 0). Set on a subtree's
/// root with <see cref="GameObject.ProcessMode"/>; children inherit it unless they set their own.
/// </summary>
public enum ProcessMode
{
    /// <summary>Like the parent; an object with no parent that says otherwise runs <see cref="Always"/>.</summary>
    Inherit,

    /// <summary>Runs at every time scale on game (scaled) time: at time scale 0 its hooks still run, with a delta time of 0.</summary>
    Always,

    /// <summary>
    /// Stops while the game is paused: no Update, LateUpdate, routines or delayed calls until the time scale
    /// rises again (waits resume where they were). The game world, so a paused game takes no input.
    /// </summary>
    StopsWhenPaused,

    /// <summary>
    /// Runs on real time whatever the time scale: its delta time, its routines' second waits, its delayed calls
    /// and its animations count unscaled seconds. A pause menu, settings, a video overlay, a tutorial pop-up.
    /// </summary>
    RunsWhenPaused,
}
