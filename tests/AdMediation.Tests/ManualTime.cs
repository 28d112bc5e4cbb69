/*
 * Holds a clock at the Unix epoch until Advance moves it, then runs the callbacks of the timers
 * that have come due on the caller's own thread. Change, Dispose and Advance share one list of
 * armed timers and lock it for each touch.
 */
namespace AdMediation.Tests;

/// <summary>A clock that moves only when the test says, so "still loading" is a fact and not a race.</summary>
internal sealed class ManualTime : TimeProvider
{
    readonly List<Timer> timers = new();
    long nowTicks = DateTimeOffset.UnixEpoch.Ticks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref nowTicks), TimeSpan.Zero);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref nowTicks, by.Ticks);
        List<Timer> due;
        lock (timers) due = timers.Where(t => t.DueTicks <= Interlocked.Read(ref nowTicks)).ToList();
        // Callbacks run outside the lock and in list order. The clock already stands at its new
        // time: after Advance(10 s) a timer due at 3 s reads 10 s.
        foreach (var t in due)
        {
            lock (timers) timers.Remove(t);
            t.Fire();
        }
    }

    sealed class Timer(ManualTime time, TimerCallback callback, object? state) : ITimer
    {
        public long DueTicks;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (time.timers)
            {
                // Removing first keeps a timer listed at most once, so rearming replaces its due
                // time and an infinite wait disarms it.
                time.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueTicks = Interlocked.Read(ref time.nowTicks) + dueTime.Ticks;
                time.timers.Add(this);
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (time.timers) time.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
