using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

/// <summary>
/// Plays like a player through the engine's own input: picks a free sticky jump point above the Gloop,
/// drags away from it and releases; after a death it waits for the results to count up, then revives
/// with a stored credit, or by watching a rewarded video to its end when one is offered, or presses "try again"
/// (every few runs the way back to the hub instead). It accepts the consent of a fresh install; in the hub it spends spare ink coins on the cheapest locked upgrade or skin, wears it, then presses play. Attract mode, soak test and balance tool in one;
/// <see cref="AutopilotSkill"/> sets how well it aims and how fast it reacts.
/// </summary>
public sealed class Autopilot : Behaviour
{
    enum Phase { Waiting, Pressed, Dragging, Flying, Menu }

    public AutopilotSkill Skill = AutopilotSkill.Good;
    public ScriptedInput Input = new();

    Phase phase = Phase.Waiting;
    float timer;
    Vector2 releaseWorld;
    readonly ClimbPlanner planner = new();

    public static Autopilot Attach(GameHost host, AutopilotSkill? skill = null)
    {
        var go = new GameObject("Autopilot");
        DontDestroyOnLoad(go);
        var pilot = go.AddComponent<Autopilot>();
        pilot.Skill = skill ?? AutopilotSkill.Good;
        host.InputOverride = pilot.Input;
        return pilot;
    }

    protected override void Update()
    {
        timer += Time.UnscaledDeltaTime;
        if (AdSetup.Screen is { IsShowing: true } video) { HandleVideo(video); return; }
        if (GameMaster.Instance?.FTUEUI is { IsShowing: true } tutorial) { HandleTutorial(tutorial); return; }
        if (GDPRPanel.Current is { IsShown: true } consent) { HandleConsent(consent); return; }
        if (GameHubController.Instance is { } hub && hub.IsLive()) { HandleHub(hub); return; }
        var end = GameMaster.Instance?.endScreen;
        if (end is not null && end.IsShown) { HandleEndScreen(end); return; }
        if (phase == Phase.Menu) phase = Phase.Waiting;

        var player = PlayerController.Instance;
        var camera = Camera.Main;
        var master = GameMaster.Instance;
        if (!player.IsLive() || player.playerDead || camera is null || master is null || master.IsGamePaused)
        {
            Input.Release();
            phase = Phase.Waiting;
            return;
        }
        switch (phase)
        {
            case Phase.Waiting:
                if (timer < Skill.ReactionSeconds || !ReadyToFling(player)) return;
                if (!PlanFling(player, out releaseWorld))
                {
                    // Nothing left to reach: leap anyway rather than stand forever, like a player would.
                    if (timer < 3f) return;
                    releaseWorld = player.Transform.Position2D + new Vector2(0.4f, -2.5f);
                }
                Input.Press(ToScreen(camera, player.Transform.Position2D));
                Begin(Phase.Pressed);
                break;
            case Phase.Pressed:
                // The camera may still be settling: place the finger in world terms every frame.
                Input.Move(ToScreen(camera, releaseWorld));
                Begin(Phase.Dragging);
                break;
            case Phase.Dragging:
                Input.Move(ToScreen(camera, releaseWorld));
                if (timer < Skill.HoldSeconds) return;
                Input.Release(ToScreen(camera, releaseWorld));
                Begin(Phase.Flying);
                break;
            case Phase.Flying:
                // Stuck, resting on a ledge, or falling past the top of the arc: time for the next move.
                if (player.lockedIn || timer > 2.5f || (timer > 0.3f && Falling(player))) Begin(Phase.Waiting);
                break;
        }
    }

    void Begin(Phase next)
    {
        phase = next;
        timer = 0f;
    }

    static bool ReadyToFling(PlayerController player)
    {
        if (player.lockedIn) return true;
        var v = player.playerRigidbody?.Velocity ?? Vector2.Zero;
        // Resting on a ledge or a block: fling from there.
        if (v.LengthSquared() < 0.3f * 0.3f) return player.CurrentEnergy > 0f;
        // Falling past every chance of a catch: try to save it in mid-air.
        return Falling(player) && player.CurrentEnergy > 0f;
    }

    static bool Falling(PlayerController player) => (player.playerRigidbody?.Velocity.Y ?? 0f) < -6f;

    bool PlanFling(PlayerController player, out Vector2 release)
    {
        release = default;
        var body = player.playerRigidbody;
        if (body is null || !planner.Plan(player, Skill, out var from, out var velocity)) return false;
        var angleError = Rng.Range(-Skill.AngleErrorDegrees, Skill.AngleErrorDegrees) * MathF.PI / 180f;
        var powerError = 1f + Rng.Range(-Skill.PowerError, Skill.PowerError);
        var aimed = Rotate(velocity, angleError) * powerError;
        var pull = body.Mass * aimed.Length() / MathF.Max(0.01f, player.playerThrustMultplier);
        var direction = Vector2.Normalize(aimed);
        // The fling points away from the finger as seen from where the Gloop is at release (from), but its
        // strength is the finger's distance from where the Gloop was at the press (here): a moving Gloop needs both.
        var w = from - player.Transform.Position2D;
        var along = Vector2.Dot(direction, w);
        var room = along * along - w.LengthSquared() + pull * pull;
        release = from - direction * (room > 0f ? along + MathF.Sqrt(room) : pull);
        return true;
    }

    static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    void HandleEndScreen(EndScreen end)
    {
        if (phase != Phase.Menu) { Input.Release(); Begin(Phase.Menu); return; }
        // Let the results count up and stay a moment, as a player reads them, before deciding.
        if (!end.IsSequenceFinished) { timer = 0f; return; }
        var master = GameMaster.Instance;
        if (master?.RewardVideoConfirm is { IsShown: true } confirm) { Tap(confirm.YesBtn, 0.8f); return; }
        // A stored credit comes first; then a video, while one is ready and the run may still watch one.
        var revive = Prefs.GetInt("ReviveCredits", 0) > 0 || VideoOffered(master);
        // Every few runs it goes back to the hub and starts again from there, as a player between sessions.
        var button = revive ? end.reviveButton : RunsBeforeHub > 0 && runsEnded % RunsBeforeHub == RunsBeforeHub - 1 && end.hubButton is not null ? end.hubButton : end.tryAgainButton;
        if (Tap(button, 1.2f) && !revive) runsEnded++;
    }

    /// <summary>Runs ended with "try again" before one ends with the way back to the hub; 0 never goes back.</summary>
    public int RunsBeforeHub = 3;
    int runsEnded;

    /// <summary>Reads the agreement a moment, then accepts.</summary>
    void HandleConsent(GDPRPanel consent)
    {
        if (phase != Phase.Menu) { Input.Release(); Begin(Phase.Menu); return; }
        if (consent.viewer is { IsShown: true } viewer) { Tap(viewer.OkButton, 0.6f); return; }
        Tap(consent.AcceptButton, 1.0f);
    }

    /// <summary>Shops while spare ink coins pay for something locked, then presses play once the hub has been looked at for a moment.</summary>
    void HandleHub(GameHubController hub)
    {
        if (phase != Phase.Menu) { Input.Release(); Begin(Phase.Menu); return; }
        if (hub.RunLoad is not null) { Input.Release(); return; }
        // Ink coins to spare: the cheapest locked item they pay for is bought and worn before the next run.
        if (HubShopper.NextTap(hub.CustomizeButton) is { } shopping) { Tap(shopping, 0.8f); return; }
        Tap(hub.PlayButton, 1.5f);
    }

    static bool VideoOffered(GameMaster? master)
        => master is not null && master.ReviveCount < master.ReviveLimit
            && ADManager.instance.IsLive() && ADManager.instance.GetRewardAdStatus() == AdMediation.AdState.Loaded;

    /// <summary>Reads the tutorial step a moment once it may be closed, then continues.</summary>
    void HandleTutorial(FTUEPopup tutorial)
    {
        if (phase != Phase.Menu) { Input.Release(); Begin(Phase.Menu); return; }
        if (!tutorial.CanContinue) { timer = 0f; return; }
        Tap(tutorial.ContinueBtn?.GetComponent<Engine.UI.Button>(), 1f);
    }

    /// <summary>Watches the video to its end, like a player after a revive, then closes it.</summary>
    void HandleVideo(HouseAdScreen video)
    {
        if (phase != Phase.Menu) { Input.Release(); Begin(Phase.Menu); return; }
        if (!video.IsRewarded) { timer = 0f; return; }
        Tap(video.CloseBtn, 0.6f);
    }

    /// <summary>Presses and releases a control once <paramref name="after"/> seconds have passed since the last tap; true on the release.</summary>
    bool Tap(Engine.UI.Button? button, float after)
    {
        if (button is null || timer < after) return false;
        var center = button.GetComponent<Engine.UI.RectTransform>()?.GetScreenRect().Center ?? Vector2.Zero;
        if (!Input.IsPointerHeld) { Input.Press(center); return false; }
        Input.Release(center);
        timer = 0f;
        return true;
    }
}
