using AdMediation;
using Engine;

/// <summary>
/// Puts the ad manager and the house video's screen with the managers that outlive every scene, and
/// gives the screen to the house network to show its videos on.
/// </summary>
internal static class AdSetup
{
    public static ADManager Install(IMediationSdk mediation)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        var screen = HouseAdScreenBuilder.Build();
        EngineObject.DontDestroyOnLoad(screen.GameObject);
        installed = screen;
        if (mediation is HouseAdMediation house)
        {
            house.Presenter = screen;
            house.ListenerFailed += e => Log.Error("[ADManager] A rewarded-video listener failed: " + e);
        }
        var go = new GameObject("ADManager");
        EngineObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<ADManager>();
        manager.mediation = mediation;
        return manager;
    }

    static HouseAdScreen? installed;

    /// <summary>The house video's screen, when one has been installed (kept, not searched for: the autopilot asks every frame).</summary>
    public static HouseAdScreen? Screen => installed.IsLive()
        ? (installed.IsActiveAndEnabled ? installed : null)
        : EngineObject.FindObjectOfType<HouseAdScreen>();
}
