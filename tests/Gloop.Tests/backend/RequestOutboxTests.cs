/*
 * Posts 200 numbered actions to a RequestOutbox and checks that they run in order, away from the
 * posting thread, and that one throwing neither stops the rest nor goes unlogged.
 */
using Engine;

namespace Gloop.Tests.Backend;

public class RequestOutboxTests
{
    [Fact]
    public void Starts_run_off_the_callers_thread_in_the_order_they_were_handed_over_past_one_that_throws()
    {
        var services = new EngineServices();
        services.Log.ConsoleEnabled = false;
        var errors = new List<string>();
        // The handler can run on another thread than the test's, so access to the list is locked.
        services.Log.Written += (level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        var outbox = new RequestOutbox(services.Log);
        var ran = new List<int>();
        var threads = new HashSet<int>();
        using var done = new CountdownEvent(200);
        for (var i = 0; i < 200; i++)
        {
            // A for loop has one variable shared by all its closures, so each action needs its own
            // copy of the number.
            var n = i;
            outbox.Post(() =>
            {
                lock (ran)
                {
                    ran.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                }
                // Signalled before the throw, so action 50 counts too; otherwise the countdown
                // would stop at 1 and the wait would time out.
                done.Signal();
                if (n == 50) throw new InvalidOperationException("start 50 fails");
            });
        }

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The countdown can reach zero while the last action is still returning, hence the second
        // wait.
        Assert.True(SpinWait.SpinUntil(() => outbox.Pending == 0, TimeSpan.FromSeconds(5)));
        Assert.Equal(Enumerable.Range(0, 200), ran);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        lock (errors) Assert.Contains(errors, e => e.Contains("start 50 fails", StringComparison.Ordinal));
    }
}
