using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

/// <summary>
/// Plays like a player through the engine's own input: picks a free sticky jump point above the Gloop,
/// drags away from it and releases; after a death it waits for the results to count up, then revives
/// with a stored credit or presses "try again". Attract mode, soak test and balance tool in one;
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
    readonly List<JumpPointController> candidates = new();
    readonly List<GameObject> obstacles = new();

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
                if (player.lockedIn || timer > 2.5f) Begin(Phase.Waiting);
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
        // Falling past every chance of a catch: try to save it in mid-air.
        var v = player.playerRigidbody?.Velocity ?? Vector2.Zero;
        return v.Y < -6f && player.CurrentEnergy > 0f;
    }

    bool PlanFling(PlayerController player, out Vector2 release)
    {
        release = default;
        var body = player.playerRigidbody;
        if (body is null) return false;
        var g = MathF.Abs(Physics2D.Gravity.Y) * player.myGravityScale;
        var from = player.Transform.Position2D;

        var runtime = GameRuntime.Require();
        candidates.Clear();
        runtime.CollectActive(candidates);
        obstacles.Clear();
        runtime.CollectWithTag("DeathObstacle", obstacles);
        JumpPointController? best = null;
        var bestScore = float.MaxValue;
        var bestVelocity = Vector2.Zero;
        foreach (var point in candidates)
        {
            if (!point.isSticky || point.hasBeenUsed || point.GameObject == player.lockedOnObject) continue;
            var to = point.Transform.Position2D;
            var dy = to.Y - from.Y;
            if (dy < 1f || dy > 14f || MathF.Abs(to.X - from.X) > 8f) continue;
            var v = FlingPlanner.LaunchVelocity(from, to, g, out var t);
            var clearance = float.MaxValue;
            foreach (var o in obstacles) clearance = MathF.Min(clearance, FlingPlanner.Clearance(from, v, g, t, o.Transform.Position2D));
            if (clearance < 1.15f) continue; // through the spikes
            // Prefer the nearest safe step up; long leaps cost more and miss more, close shaves more still.
            var score = dy + 0.4f * MathF.Abs(to.X - from.X) + (clearance < 1.8f ? (1.8f - clearance) * 8f : 0f);
            if (score < bestScore) { bestScore = score; best = point; bestVelocity = v; }
        }
        if (best is null) return false;

        var angleError = Rng.Range(-Skill.AngleErrorDegrees, Skill.AngleErrorDegrees) * MathF.PI / 180f;
        var powerError = 1f + Rng.Range(-Skill.PowerError, Skill.PowerError);
        var aimed = Rotate(bestVelocity, angleError) * powerError;
        var pull = body.Mass * aimed.Length() / MathF.Max(0.01f, player.playerThrustMultplier);
        var direction = Vector2.Normalize(aimed);
        release = from - direction * pull;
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
        var button = Prefs.GetInt("ReviveCredits", 0) > 0 ? end.reviveButton : end.tryAgainButton;
        if (button is null || timer < 1.2f) return;
        var center = button.GetComponent<Engine.UI.RectTransform>()?.GetScreenRect().Center ?? Vector2.Zero;
        if (!Input.IsPointerHeld) { Input.Press(center); return; }
        Input.Release(center);
        timer = 0f;
    }
}
