namespace Engine;

/// <summary>
/// Scenes are registered by name with a builder that creates their objects. Loading replaces the current
/// scene at the end of the frame; objects kept with <see cref="EngineObject.DontDestroyOnLoad"/> live in a
/// separate persistent scene and survive.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly GameRuntime runtime;
    readonly List<SceneLoad> pending = new();
    Scene? building;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        Active = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    internal Scene SceneForNewObjects => building ?? Active;

    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Active;
            yield return Persistent;
        }
    }

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public void Load(string name)
    {
        var load = LoadAsync(name);
        load.AllowSceneActivation = true;
        load.Ready = true;
        load.Progress = 0.9f;
    }

    /// <summary>Starts an asynchronous load; see <see cref="SceneLoad"/> for its life.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var load = new SceneLoad(name, runtime.Clock.FrameCount);
        pending.Add(load);
        return load;
    }

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public void LoadImmediate(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        using var _ = runtime.Enter();
        Activate(name);
    }

    /// <summary>End-of-frame step: prepares loads requested earlier and activates the first one allowed.</summary>
    internal void ProcessEndOfFrame()
    {
        if (pending.Count == 0) return;
        SceneLoad? toActivate = null;
        foreach (var load in pending)
        {
            if (!load.Ready && load.RequestedFrame < runtime.Clock.FrameCount)
            {
                load.Ready = true;
                load.Progress = 0.9f;
            }
            if (toActivate is null && load.Ready && load.AllowSceneActivation) toActivate = load;
        }
        if (toActivate is null) return;
        pending.Clear(); // a newer load supersedes the rest, as a replaced scene would drop them
        Activate(toActivate.SceneName);
        toActivate.Complete();
    }

    void Activate(string name)
    {
        var old = Active;
        foreach (var root in old.RootObjects.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        runtime.OnSceneUnloaded();

        var scene = new Scene(name);
        Active = scene;
        building = scene;
        runtime.BeginDeferAwake();
        try
        {
            builders[name](scene);
        }
        finally
        {
            building = null;
            runtime.EndDeferAwake();
        }
        scene.IsLoaded = true;
        foreach (var root in scene.RootObjects.ToArray()) root.RefreshSubtree();
        runtime.Services.Log.Info($"[SceneManager] Scene '{name}' loaded.");
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene is null) throw new InvalidOperationException($"'{root.Name}' is a template and cannot be kept across scenes.");
        root.MoveToScene(Persistent);
    }
}
