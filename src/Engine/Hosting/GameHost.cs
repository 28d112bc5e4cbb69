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

    /// <summary>Set when the game asked to quit (or the window was closed).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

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
