using Engine;

namespace Tally;

/// <summary>Shared quit flag of every manager: once the game quits, no manager is handed out. Each game keeps its own.</summary>
public abstract class SingletonBehaviour : Behaviour
{
    static readonly RuntimeLocal<bool> quitting = new();

    public static bool Quitting => quitting.Value;

    protected override void OnApplicationQuit() => quitting.Value = true;
}

/// <summary>
/// A manager of which exactly one instance exists per game, found in the loaded scenes or created on first use
/// of <see cref="Instance"/>, and kept across scene loads unless <see cref="_persistent"/> is cleared.
/// </summary>
public abstract class SingletonBehaviour<T> : SingletonBehaviour where T : SingletonBehaviour<T>, new()
{
    static readonly RuntimeLocal<T> _instance = new();
    static readonly object Lock = new();

    protected bool _persistent = true;

    public static T? Instance
    {
        get
        {
            if (Quitting)
            {
                Log.Warning("<SingletonBehaviour.Instance> Instance will not be returned because the application is quitting.");
                return null;
            }
            lock (Lock)
            {
                if (GameRuntime.Current is null) return null;
                var current = _instance.Value;
                if (current.IsLive()) return current;
                var found = FindObjectsOfType<T>();
                T chosen;
                if (found.Count == 0)
                {
                    Log.Info("<SingletonBehaviour.Instance> An instance is needed in the scene and no existing instances were found, a new instance will be created.");
                    var go = new GameObject("SingletonBehaviourInstance");
                    chosen = go.AddComponent<T>();
                }
                else
                {
                    chosen = found[0];
                    if (found.Count > 1)
                    {
                        Log.Warning(found[0].Name + ": There should never be more than one SingletonBehaviour in the scene, but "
                            + found.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                            + " were found. The first instance found will be used, and all others will be destroyed.");
                        for (var i = 1; i < found.Count; i++) Destroy(found[i]);
                    }
                }
                _instance.Value = chosen;
                return chosen;
            }
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => !Quitting && _instance.Value.IsLive();

    public void MakeEternal()
    {
        _persistent = true;
        DontDestroyOnLoad(GameObject);
    }

    protected sealed override void Awake()
    {
        // A behaviour added to a stored template or a scene object that is not yet active has no scene to leave.
        if (_persistent && GameObject.Scene is not null) DontDestroyOnLoad(GameObject);
        OnAwake();
    }

    protected virtual void OnAwake() { }
}
