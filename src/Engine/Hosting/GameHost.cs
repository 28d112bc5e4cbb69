namespace Engine.Hosting;

/// <summary>
/// Owns a <see cref="GameRuntime"/> and feeds it frames. The headless host steps a fixed frame time;
/// the window host adds a window, real time, device input and drawing.
/// </summary>
public abstract class GameHost : IDisposable
{
    protected GameHost(int width, int height, EngineServices? services = null)
    {
        Runtime = new GameRuntime(width, height, services);
    }

    public GameRuntime Runtime { get; }

    volatile bool quitRequested;

    /// <summary>Set when the game asked to quit (or the window was closed, or the process was told to end).</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Ends the frame loop after the current frame. Safe to call from any thread (a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Milliseconds the last frame spent on its own work (update and drawing), before it was presented;
    /// waiting for the display is not counted.
    /// </summary>
    public double LastFrameMilliseconds { get; protected set; }

    /// <summary>Milliseconds from the previous presented frame to the last one; 0 where nothing is presented.</summary>
    public double LastPresentIntervalMilliseconds { get; protected set; }

    /// <summary>When set, frames read input from here instead of the devices (an autopilot, a replay).</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>Runs one frame.</summary>
    public abstract void Step();

    /// <summary>Delivers the quit notification to the game, then saves the preferences it may have changed.</summary>
    public virtual void Shutdown()
    {
        Runtime.NotifyQuit();
        Runtime.Services.Prefs.Save();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
