namespace Engine;

/// <summary>
/// An asynchronous scene load. The scene is prepared on a later frame, after which <see cref="Progress"/>
/// reads 0.9; it replaces the current scene at the end of the first frame in which
/// <see cref="AllowSceneActivation"/> is set, and then <see cref="IsDone"/> is true.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal int RequestedFrame { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal bool Ready { get; set; }

    /// <summary>Raised once, after the new scene has been activated.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
