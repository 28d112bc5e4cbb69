using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;

/// <summary>
/// What <c>--stats</c> prints: frames, game and wall time, the managed bytes the main thread allocates per frame
/// over the last half of the run, the frame cost percentiles, the presented-frame interval (in a window),
/// the process's CPU use over the frame loop, the most sections passed and the last death cause.
/// </summary>
public sealed class FrameStats
{
    public int Frames;
    public int MostSections;
    public PlayerDeathCause LastCause = PlayerDeathCause.None;

    readonly bool presents;
    readonly DurationHistogram cost = new();
    readonly DurationHistogram interval = new();
    readonly long wallStart = Stopwatch.GetTimestamp();
    readonly TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    long startBytes = -1;
    long endBytes;
    int startFrame;
    double wallSeconds;
    double cpuSeconds;
    bool wasDead;
    bool runSeen;
    bool hubSeen;

    public FrameStats(bool presents) => this.presents = presents;

    public void BeforeFrame(int? total)
    {
        var half = total is { } t ? t / 2 : 600;
        if (Frames == half) { startBytes = GC.GetAllocatedBytesForCurrentThread(); startFrame = Frames; }
    }

    public void AfterFrame(GameHost host)
    {
        Frames++;
        if (Frames == 1) Log.Info($"[GameLauncher] First frame {SinceProcessStart():0.00} s after the process started.");
        cost.Add(host.LastFrameMilliseconds);
        // The first interval runs from the window's opening, not from a frame.
        if (presents && Frames > 1) interval.Add(host.LastPresentIntervalMilliseconds);
        ObserveRun();
    }

    public void Finish()
    {
        endBytes = GC.GetAllocatedBytesForCurrentThread();
        wallSeconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
    }

    /// <summary>
    /// Logs when the hub and the first run are reached (start-up is measured by these lines); keeps the most
    /// sections any run of this process passed and the cause of the last death.
    /// </summary>
    void ObserveRun()
    {
        if (!hubSeen && GameHubController.Instance is not null)
        {
            hubSeen = true;
            Log.Info($"[GameLauncher] Hub {SinceProcessStart():0.00} s after the process started.");
        }
        var master = GameMaster.Instance;
        if (master is not null && !runSeen)
        {
            runSeen = true;
            Log.Info($"[GameLauncher] First run {SinceProcessStart():0.00} s after the process started.");
        }
        if (master is not null && master.levelSectionPassedAmount > MostSections) MostSections = master.levelSectionPassedAmount;
        var player = PlayerController.Instance;
        var dead = player is not null && player.playerDead;
        if (dead && !wasDead && master is not null)
            Log.Info($"[GameLauncher] A life ended after {master.levelSectionPassedAmount} sections (tier {master.difficulty}): {player!.DeathCuase}");
        wasDead = dead;
        if (dead) LastCause = player!.DeathCuase;
    }

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    public string Line(double gameSeconds)
    {
        var measured = Frames - startFrame;
        var perFrame = startBytes < 0 || measured <= 0 ? 0 : (endBytes - startBytes) / (double)measured;
        var cpu = wallSeconds > 0 ? 100 * cpuSeconds / wallSeconds : 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frames={Frames} game_seconds={gameSeconds:0.00} wall_seconds={wallSeconds:0.00} managed_bytes_per_frame={perFrame:0} sections={MostSections} cause={LastCause}"
            + $" frame_ms_p50={cost.Percentile(0.50):0.00} frame_ms_p99={cost.Percentile(0.99):0.00} frame_ms_max={cost.Max:0.00}");
        if (presents) line += string.Create(CultureInfo.InvariantCulture, $" interval_ms_p99={interval.Percentile(0.99):0.00}");
        return line + string.Create(CultureInfo.InvariantCulture, $" cpu_percent={cpu:0}");
    }
}
