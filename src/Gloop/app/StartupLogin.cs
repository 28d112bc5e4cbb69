using Engine;
using Tally;

/// <summary>
/// The start of the game until a boot scene exists: logs the device in (creating the account and its
/// first records on first launch), then loads the game scene. A slow or absent backend never holds the
/// game back for long: after <see cref="MaxWaitSeconds"/> the game scene loads anyway, with the records
/// kept on this device (or the defaults), and the login finishes (or keeps retrying) behind it. The wait is on the wall clock, not the
/// engine's: it is for a service outside the game, which a fast headless run does not speed up.
/// After a successful login it sets up the rewarded videos and waits for the first one, for at most
/// <see cref="MaxAdWaitSeconds"/>: a machine whose ads never fill still plays.
/// </summary>
public sealed class StartupLogin : Behaviour
{
    public const float MaxWaitSeconds = 4f;
    public const float MaxAdWaitSeconds = 3f;

    /// <summary>How long a message for the player (<see cref="BackendSession.PlayerNotice"/>) stays up at least.</summary>
    public const float NoticeSeconds = 5f;

    public BackendSession? session;
    public string nextScene = GameScenes.MainLevel;
    /// <summary>
    /// Headless frames outrun the service thousands of times over; while waiting, each frame lets a little
    /// wall time pass so the login can finish within the frames of a short simulated run.
    /// </summary>
    public bool paceToWallClock;
    /// <summary>The start-up screen's status line; it shows the session's message for the player, if any.</summary>
    public Engine.UI.Text? status;

    readonly System.Diagnostics.Stopwatch waited = new();
    readonly System.Diagnostics.Stopwatch adWaited = new();
    readonly System.Diagnostics.Stopwatch noticeShown = new();
    bool loginDone;
    bool loggedIn;
    bool leaving;

    /// <summary>The message for the player that this screen shows, once there is one.</summary>
    public string? ShownNotice { get; private set; }

    protected override void Start()
    {
        waited.Start();
        if (session is null) { loginDone = true; return; }
        session.BeginLogin(ok =>
        {
            loginDone = true;
            if (!ok)
            {
                Log.Warning("[StartupLogin] The login did not succeed; the game plays on from the records kept on this device (or the defaults).");
                return;
            }
            loggedIn = true;
            // Also when the login lands after the game scene has loaded: the videos come as soon as they can.
            if (ADManager.instance.IsLive()) ADManager.instance.SetupAd();
        });
    }

    protected override void Update()
    {
        if (leaving) return;
        ShowNotice();
        var reading = ShownNotice is not null && noticeShown.Elapsed.TotalSeconds < NoticeSeconds;
        if ((!loginDone && waited.Elapsed.TotalSeconds < MaxWaitSeconds) || reading)
        {
            if (paceToWallClock) Thread.Sleep(2);
            return;
        }
        if (!loginDone) Log.Warning("[StartupLogin] The backend is slow to answer; starting without waiting for the login.");
        else if (loggedIn && !FirstVideoReadyOrWaitedEnough()) return;
        leaving = true;
        GameRuntime.Require().Scenes.Load(nextScene);
    }

    /// <summary>Waits (on the wall clock) for the first rewarded video, but never for long.</summary>
    bool FirstVideoReadyOrWaitedEnough()
    {
        var ads = ADManager.instance;
        if (!ads.IsLive() || ads.firstRewardedAdLoaded) return true;
        if (!adWaited.IsRunning) adWaited.Start();
        if (adWaited.Elapsed.TotalSeconds < MaxAdWaitSeconds)
        {
            if (paceToWallClock) Thread.Sleep(2);
            return false;
        }
        Log.Warning("[StartupLogin] No rewarded video has loaded after " + MaxAdWaitSeconds + " s; starting without one.");
        return true;
    }

    void ShowNotice()
    {
        if (ShownNotice is not null || session?.PlayerNotice is not { } notice) return;
        ShownNotice = notice;
        noticeShown.Start();
        Log.Warning("[StartupLogin] " + notice);
        if (status is not null)
        {
            status.Content = "<b>" + notice + "</b>";
            status.Color = Palette.Accent;
            status.FontSize = 40f;
        }
    }
}
