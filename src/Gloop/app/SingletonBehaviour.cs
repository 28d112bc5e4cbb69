using Engine;

namespace Tally;

/// <summary>Shared quit flag of every manager: once the application quits, no manager is handed out.</summary>
public abstract class SingletonBehaviour : Behaviour
{
    public static bool Quitting { get; private set; }

    protected override void OnApplicationQuit() => Quitting = true;

    /// <summary>A new run of the game in the same process (tests, a restarted host) starts un-quit.</summary>
    internal static void ResetQuitting() => Quitting = false;
}

/// <summary>
/// A manager of which exactly one instance exists, found in the loaded scenes or created on first use
/// of <see cref="Instance"/>, and kept across scene loads unless <see cref="_persistent"/> is cleared.
/// </summary>
public abstract class SingletonBehaviour<T> : SingletonBehaviour where T : SingletonBehaviour<T>, new()
{
    static T? _instance;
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
                if (_instance.IsLive()) return _instance;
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
                _instance = chosen;
                return chosen;
            }
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => !Quitting && _instance.IsLive();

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
