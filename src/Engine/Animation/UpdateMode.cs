namespace Engine.Animation;

/// <summary>Which clock drives an animation.</summary>
public enum UpdateMode
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    Normal,

    /// <summary>Real time: runs while the game is paused (menus, the resume countdown).</summary>
    UnscaledTime,
}
