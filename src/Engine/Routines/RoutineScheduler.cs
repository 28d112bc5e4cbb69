/*
 * Keeps a list of running routines and a list of delayed calls, and drives both from the game
 * clock. Start runs a new routine through Advance and Step up to its first wait, and Resume later
 * tests each recorded wait and steps the routines whose wait is over. Stopping and cancelling just
 * set flags; Resume sweeps flagged entries out after its loops, so game code may stop routines in
 * the middle of a pass without shifting the indices.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs routines and delayed calls. A routine runs at once up to its first wait, then resumes in the
/// routine phase of later frames (see <see cref="GameRuntime"/>). Routines and delayed calls of a destroyed
/// or deactivated behaviour end. Those of an object that runs when paused count real seconds; those of an
/// object that stops when paused wait while the game is paused (see <see cref="ProcessMode"/>).
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> routines = new();
    readonly List<DelayedCall> calls = new();
    readonly GameClock clock;

    sealed class DelayedCall(Behaviour owner, MethodInfo method, double dueAt, bool onRealTime)
    {
        public readonly Behaviour Owner = owner;
        public readonly MethodInfo Method = method;
        public readonly double DueAt = dueAt;
        public readonly bool OnRealTime = onRealTime;
        public bool Cancelled;
    }

    internal RoutineScheduler(GameClock clock, LogSink log)
    {
        this.clock = clock;
        this.log = log;
    }

    readonly LogSink log;

    /// <summary>Set once any object of the game has a process mode of its own; until then modes cost nothing.</summary>
    internal bool ProcessModesInUse;

    public int RunningCount => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner.GetType().Name} is destroyed and cannot start routines.");
        if (!owner.GameObject.ActiveInHierarchy) throw new InvalidOperationException($"Routine cannot start: '{owner.Name}' is inactive.");
        var routine = new Routine(owner, body);
        // Listed before its first step, so a StopAll made from inside the body already finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsRunning = false;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (r.owner == owner) r.IsRunning = false;
    }

    internal void Schedule(Behaviour owner, MethodInfo method, float delay)
    {
        var realTime = ModeOf(owner) == ProcessMode.RunsWhenPaused;
        // The clock is chosen here and stored with the call, so the due time is later compared on
        // the same clock. A negative delay counts as zero: -1 at time 10 is due at 10.
        calls.Add(new DelayedCall(owner, method, (realTime ? clock.UnscaledTime : clock.Time) + Math.Max(0f, delay), realTime));
    }

    ProcessMode ModeOf(Behaviour owner) => ProcessModesInUse ? owner.GameObject.EffectiveProcessMode : ProcessMode.Always;

    bool HeldByPause(Behaviour owner) => ProcessModesInUse && clock.IsPaused && owner.GameObject.EffectiveProcessMode == ProcessMode.StopsWhenPaused;

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls) if (c.Owner == owner && !c.Cancelled && c.Method.Name == name) return true;
        return false;
    }

    internal void CancelInvokes(Behaviour owner)
    {
        // Flags instead of removing, because an invoked method can get here while Resume is
        // walking the list.
        foreach (var c in calls) if (c.Owner == owner) c.Cancelled = true;
    }

    /// <summary>The routine phase of a frame: resumes every routine whose wait is over, then due delayed calls.</summary>
    internal void Resume()
    {
        // Routines started during this pass already ran to their first wait; the count bound skips them.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (!OwnerAlive(r.owner)) { r.IsRunning = false; continue; }
            if (HeldByPause(r.owner)) continue;
            if (IsWaitOver(r)) Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);

        if (calls.Count == 0) return;
        // Calls scheduled by the methods invoked below wait for the next pass, even with zero
        // delay.
        var callCount = calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if ((c.OnRealTime ? clock.UnscaledTime : clock.Time) < c.DueAt || HeldByPause(c.Owner)) continue;
            // Marked before invoking, so the call runs once even if it throws, and IsInvoking no
            // longer counts it while its method runs.
            c.Cancelled = true;
            clock.OnRealTime = c.OnRealTime;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { log.Exception(e.InnerException ?? e); }
            finally { clock.OnRealTime = false; }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    static bool OwnerAlive(Behaviour b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    bool IsWaitOver(Routine r)
    {
        switch (r.waitingOn)
        {
            case null:
                // A routine that yields null in frame 10 resumes in frame 11 at the earliest, even
                // if Resume runs again in frame 10.
                return clock.FrameCount > r.readyAfterFrame;
            case WaitForSeconds:
                return (r.waitsOnRealTime ? clock.UnscaledTime : clock.Time) >= r.resumeAt;
            case WaitForSecondsRealtime:
                return clock.UnscaledTime >= r.resumeAt;
            case WaitWhile w:
                return !w.Condition();
            case WaitUntil u:
                return u.Condition();
            case Routine other:
                // Finishing, being stopped and throwing all clear IsRunning, so each of them
                // releases the waiting routine.
                return !other.IsRunning;
            default:
                // An unrecognised yielded object is over at the next check, without the frame test
                // that null gets.
                return true;
        }
    }

    void Advance(Routine r)
    {
        var realTime = ModeOf(r.owner) == ProcessMode.RunsWhenPaused;
        // Saved and restored because a body can start another routine, which nests a second
        // Advance inside this one.
        var outer = clock.OnRealTime;
        clock.OnRealTime = realTime;
        try { Step(r, realTime); }
        finally { clock.OnRealTime = outer; }
    }

    void Step(Routine r, bool realTime)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                log.Exception(e);
                // An exception ends the whole routine, including the enumerators that enclose the
                // failing one.
                r.IsRunning = false;
                return;
            }
            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then ignored.
            if (!r.IsRunning) return;
            // The enclosing enumerator continues in this same loop, so entering or leaving a
            // nested one costs no frame.
            if (!moved) { r.stack.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitingOn = yielded;
            r.readyAfterFrame = clock.FrameCount;
            switch (yielded)
            {
                case WaitForSeconds s:
                    r.waitsOnRealTime = realTime;
                    // Yielding 0.5 seconds at time 2.0 gives 2.5; the routine resumes in the first
                    // pass at or after that time.
                    r.resumeAt = (realTime ? clock.UnscaledTime : clock.Time) + s.Seconds;
                    break;
                case WaitForSecondsRealtime s: r.resumeAt = clock.UnscaledTime + s.Seconds; break;
            }
            return;
        }
    }

    internal void Clear()
    {
        // Flagged as well as dropped, so code still holding a Routine sees it ended and a routine
        // now in Step stops.
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
        calls.Clear();
    }
}
