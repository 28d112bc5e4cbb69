/// <summary>
/// The facts of a run that several subsystems hear: telemetry today, the tutorial, audio and ads as they come.
/// The run raises each at the moment it happens, after its own bookkeeping and in the order the run does
/// things, and subscribers run in the order they subscribed (the scene subscribes telemetry first). A
/// subscriber only listens: what the run itself must do next is still called directly, so its order never
/// depends on who listens. Raising an event allocates nothing.
/// </summary>
public sealed class RunEvents
{
    /// <summary>The run's first frame, with the run-start report.</summary>
    public event Action<GameStartData>? Started;

    /// <summary>
    /// A fling or a fling attempt without energy, with its report, after it has been applied. The report is the
    /// character's one report object, filled again at its next fling: a listener that keeps it keeps a copy.
    /// </summary>
    public event Action<FlingData>? Flung;

    /// <summary>The character stuck to a fresh sticky jump point, after the points, combo and energy of it.</summary>
    public event Action<JumpPointController>? Stuck;

    /// <summary>A section's load trigger was passed; carries the count of sections passed in the run.</summary>
    public event Action<int>? SectionPassed;

    /// <summary>A distance milestone was reached and its banner shown; carries the milestone in metres.</summary>
    public event Action<int>? MilestoneReached;

    /// <summary>The character died; the end screen follows a second later.</summary>
    public event Action<PlayerDeathCause>? Died;

    /// <summary>The end screen opened for a life, with the run-end report.</summary>
    public event Action<Run_End_Data>? LifeEnded;

    /// <summary>The player asked for a revive by rewarded video while under the run's limit.</summary>
    public event Action? ReviveVideoRequested;

    /// <summary>The character was revived and placed; the run goes on.</summary>
    public event Action? Revived;

    public void RaiseStarted(GameStartData report) => Started?.Invoke(report);
    public void RaiseFlung(FlingData report) => Flung?.Invoke(report);
    public void RaiseStuck(JumpPointController point) => Stuck?.Invoke(point);
    public void RaiseSectionPassed(int sectionsPassed) => SectionPassed?.Invoke(sectionsPassed);
    public void RaiseMilestoneReached(int meters) => MilestoneReached?.Invoke(meters);
    public void RaiseDied(PlayerDeathCause cause) => Died?.Invoke(cause);
    public void RaiseLifeEnded(Run_End_Data report) => LifeEnded?.Invoke(report);
    public void RaiseReviveVideoRequested() => ReviveVideoRequested?.Invoke();
    public void RaiseRevived() => Revived?.Invoke();
}
