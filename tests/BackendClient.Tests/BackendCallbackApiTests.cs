/*
 * Checks the callback form of the client, in which results are handed to a dispatcher instead of
 * being awaited. `MainThreadQueue` plays that dispatcher: completed calls post their callbacks
 * from any thread, and the test runs them with `Drain` on its own. A test starts its calls, waits
 * until the expected number of actions is queued, and only then drains and looks at what was
 * reported.
 */
using System.Collections.Concurrent;
using BackendClient.Models;

namespace BackendClient.Tests;

public sealed class BackendCallbackApiTests
{
    [Fact]
    public async Task Results_and_errors_run_only_when_the_main_thread_drains_its_queue()
    {
        await using var backend = await LiveBackend.StartAsync();
        var mainThread = new MainThreadQueue();
        var calls = new BackendCallbackApi(backend.Api, mainThread.Post);
        var log = new List<string>();

        // Started before the login, so it goes out without a ticket and takes the error path,
        // while the login takes the success path.
        calls.GetInventory(_ => log.Add("inventory ok"), e => log.Add("inventory " + e.Name));
        calls.LoginWithDevice(LiveBackend.GameLogin("device-1"), r => log.Add("login ok"), e => log.Add("login " + e.Name));

        await mainThread.WaitForAsync(2);
        // Both calls have finished and posted by now, yet no callback has run.
        Assert.Empty(log);

        // Read after the last await, since the test may continue on a different thread after one.
        var drainingThread = Environment.CurrentManagedThreadId;
        var ran = mainThread.Drain(() => Assert.Equal(drainingThread, Environment.CurrentManagedThreadId));
        Assert.Equal(2, ran);
        // The two calls can finish in either order, so the log is sorted before comparing.
        Assert.Equal(["inventory SessionTicketMissing", "login ok"], log.Order());
    }

    [Fact]
    public async Task Each_request_reports_exactly_once()
    {
        using var api = new BackendApi(new BackendClientSettings { BaseAddress = StubServer.RefusingAddress() });
        var mainThread = new MainThreadQueue();
        var calls = new BackendCallbackApi(api, mainThread.Post);
        var successes = 0;
        var errors = new List<BackendError>();

        calls.ConsumeItem(new ConsumeItemRequest { ItemInstanceId = "x" }, _ => successes++, errors.Add);
        // Passes no callbacks, yet it still posts one action, which is why three are awaited below
        // while only two errors are collected.
        calls.WritePlayerEvent(new WritePlayerEventRequest { EventName = "RunStart" });
        // A null request is reported through the error callback as code 1000 instead of throwing
        // at the caller. The refused connection gives 1123.
        calls.GetUserData(null!, _ => successes++, errors.Add);

        await mainThread.WaitForAsync(3);
        mainThread.Drain(() => { });
        Assert.Equal(0, successes);
        Assert.Equal([1000, 1123], errors.Select(e => e.Code).Order());
    }

    /// <summary>What a game's main-thread dispatcher does: queue from any thread, run on one.</summary>
    private sealed class MainThreadQueue
    {
        private readonly ConcurrentQueue<Action> _queue = new();

        public void Post(Action action) => _queue.Enqueue(action);

        /// <summary>
        /// Polls every 10 ms until at least `count` actions are queued. After 30 seconds the delay
        /// throws, so a lost callback fails the test instead of hanging it.
        /// </summary>
        public async Task WaitForAsync(int count)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (_queue.Count < count)
            {
                await Task.Delay(10, timeout.Token);
            }
        }

        /// <summary>
        /// Runs `check` before each action, on the calling thread, and returns how many ran.
        /// Actions posted while it drains are run too.
        /// </summary>
        public int Drain(Action check)
        {
            var ran = 0;
            while (_queue.TryDequeue(out var action))
            {
                check();
                action();
                ran++;
            }

            return ran;
        }
    }
}
