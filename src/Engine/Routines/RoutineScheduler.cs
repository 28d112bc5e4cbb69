using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs routines and delayed calls. A routine runs at once up to its first wait, then resumes in the
/// routine phase of later frames (see <see cref="GameRuntime"/>). Routines and delayed calls of a destroyed
/// or deactivated behaviour end.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> routines = new();
    readonly List<DelayedCall> calls = new();
    readonly GameClock clock;

    sealed class DelayedCall(Behaviour owner, MethodInfo method, double dueAt)
    {
        public readonly Behaviour Owner = owner;
        public readonly MethodInfo Method = method;
        public readonly double DueAt = dueAt;
        public bool Cancelled;
    }

    internal RoutineScheduler(GameClock clock) { this.clock = clock; }

    public int RunningCount => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner.GetType().Name} is destroyed and cannot start routines.");
        if (!owner.GameObject.ActiveInHierarchy) throw new InvalidOperationException($"Routine cannot start: '{owner.Name}' is inactive.");
        var routine = new Routine(owner, body);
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
        => calls.Add(new DelayedCall(owner, method, clock.Time + Math.Max(0f, delay)));

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls) if (c.Owner == owner && !c.Cancelled && c.Method.Name == name) return true;
        return false;
    }

    internal void CancelInvokes(Behaviour owner)
    {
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
            if (IsWaitOver(r)) Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);

        if (calls.Count == 0) return;
        var callCount = calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (clock.Time < c.DueAt) continue;
            c.Cancelled = true;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    static bool OwnerAlive(Behaviour b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    bool IsWaitOver(Routine r)
    {
        switch (r.waitingOn)
        {
            case null:
                return clock.FrameCount > r.readyAfterFrame;
            case WaitForSeconds:
                return clock.Time >= r.resumeAt;
            case WaitForSecondsRealtime:
                return clock.UnscaledTime >= r.resumeAt;
            case WaitWhile w:
                return !w.Condition();
            case WaitUntil u:
                return u.Condition();
            case Routine other:
                return !other.IsRunning;
            default:
                return true;
        }
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.stack.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitingOn = yielded;
            r.readyAfterFrame = clock.FrameCount;
            switch (yielded)
            {
                case WaitForSeconds s: r.resumeAt = clock.Time + s.Seconds; break;
                case WaitForSecondsRealtime s: r.resumeAt = clock.UnscaledTime + s.Seconds; break;
            }
            return;
        }
    }

    internal void Clear()
    {
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
        calls.Clear();
    }
}
