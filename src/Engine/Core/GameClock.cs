namespace Engine;

/// <summary>
/// Frame and physics time. Game time is real time multiplied by <see cref="TimeScale"/>; physics steps are
/// taken from accumulated game time in steps of <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest real frame time accounted for; a longer stall is treated as this long.</summary>
    public const float MaxFrameTime = 1f / 3f;

    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator;

    /// <summary>True while the time scale is 0: <see cref="ProcessMode.StopsWhenPaused"/> objects do not run.</summary>
    public bool IsPaused => timeScale == 0f;

    /// <summary>Set while the engine runs a <see cref="ProcessMode.RunsWhenPaused"/> object's code: its delta time is unscaled.</summary>
    public bool OnRealTime { get; internal set; }

    /// <summary>What <see cref="Engine.Time.DeltaTime"/> gives in this clock's game at this moment.</summary>
    internal float FrameDeltaTime
    {
        get
        {
            if (InFixedStep) return FixedDeltaTime;
            return OnRealTime ? UnscaledDeltaTime : DeltaTime;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.") : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step cannot be negative.") : value;
    }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(realDelta, 0f, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        Accumulator += DeltaTime;
    }

    internal void AdvanceFixed(float step) => FixedTime += step;
}

/// <summary>Time of the running game (the engine's one clock).</summary>
public static class Time
{
    static GameClock Clock => GameRuntime.Require().Clock;

    /// <summary>
    /// Game time of this frame in seconds; inside a physics step, the step length; in the code of an object
    /// that runs when paused (<see cref="ProcessMode.RunsWhenPaused"/>), the frame's real time.
    /// </summary>
    public static float DeltaTime => Clock.FrameDeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Game time since start, in seconds.</summary>
    public static float TimeSinceStart => (float)Clock.Time;
    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
}
