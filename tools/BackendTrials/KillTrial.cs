/*
 * Tests whether acknowledged saves survive a hard kill of the service. One store is kept for the
 * whole run; each trial starts a service on it, checks every writer's stored counter, lets the
 * writers save rising counters and then kills the process. The highest acknowledged counter per
 * writer carries over between trials and is the least value the next read may return. A last start
 * after the loop checks what the final kill left, and the store is cleaned up even when a trial
 * throws.
 */
using System.Text.Json;

namespace BackendTrials;

/// <summary>
/// The durability trial: writers save as fast as they can, the service is killed with SIGKILL at
/// a random moment, restarted on the same store, and every write it had acknowledged must be there.
/// </summary>
internal static class KillTrial
{
    /// <summary>
    /// Checked counts reads, not writes: writers × (trials + 1), so 8 writers and 20 trials give
    /// 168. Lost counts the reads that came back too low, so one such read adds 1 however many
    /// counters it is behind.
    /// </summary>
    public sealed record Result(string Store, int Trials, long Acknowledged, int Lost, int Checked);

    public static async Task<Result> RunAsync(Func<Task<StoreTarget>> createStore, int trials, int writers, int seed)
    {
        var store = await createStore().ConfigureAwait(false);
        var rng = new Random(seed);
        using var http = LoadTrial.NewClient();
        var players = new Players(http);
        long acknowledged = 0;
        var lost = 0;
        var checkedPlayers = 0;
        try
        {
            string[] tickets;
            // Writers log in once, on a service that is then disposed. The same tickets are used
            // after every restart, so the trial also depends on sessions outliving the process.
            await using (var first = await ServiceProcess.StartAsync(store, ServiceProcess.LiftedLimits).ConfigureAwait(false))
            {
                tickets = await Task.WhenAll(Enumerable.Range(0, writers).Select(p => players.LoginAsync(first.Address, $"kill-writer-{p}")))
                    .ConfigureAwait(false);
            }

            // -1: nothing written yet, which is also what a read of a missing record gives.
            var highestAcknowledged = new long[writers];
            Array.Fill(highestAcknowledged, -1);
            for (var trial = 1; trial <= trials; trial++)
            {
                var service = await ServiceProcess.StartAsync(store, ServiceProcess.LiftedLimits).ConfigureAwait(false);
                // Fresh for each trial and written only by the writer that owns the slot; it is
                // merged into highestAcknowledged once all writers have stopped.
                var lastAck = new long[writers];
                Array.Fill(lastAck, -1);

                // What survived the last kill must still be there before anything is written on top.
                for (var p = 0; p < writers; p++)
                {
                    var stored = Counter(await players.ReadAsync(service.Address, tickets[p], "PlayerData").ConfigureAwait(false));
                    checkedPlayers++;
                    // Only a lower value is a loss. With 41 acknowledged, reading 42 is fine,
                    // because a save can be committed just before the kill without its answer
                    // arriving; reading 40 means an acknowledged write is gone.
                    if (stored < highestAcknowledged[p])
                    {
                        lost++;
                        Console.Error.WriteLine($"trial {trial - 1}: writer {p} has {stored}, but {highestAcknowledged[p]} was acknowledged");
                    }
                }

                using var stop = new CancellationTokenSource();
                var counters = new long[writers];
                var writing = Enumerable.Range(0, writers).Select(async p =>
                {
                    // Counters go on from the highest acknowledged one, so they only rise across
                    // trials and a stale record shows as a smaller number. A refused save is not
                    // repeated: the loop moves on to the next counter.
                    for (var k = highestAcknowledged[p] + 1; !stop.IsCancellationRequested; k++)
                    {
                        try
                        {
                            var code = await players.SaveAsync(service.Address, tickets[p], "PlayerData", Value(p, k), stop.Token).ConfigureAwait(false);
                            if (code == 0)
                            {
                                Volatile.Write(ref lastAck[p], k);
                                Interlocked.Increment(ref acknowledged);
                            }
                        }
                        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException)
                        {
                            return; // the service is gone
                        }
                    }
                }).ToList();

                // The service runs for 300 to 1799 ms under load. The seed fixes these delays,
                // though not how the writes fall within them.
                await Task.Delay(TimeSpan.FromMilliseconds(300 + rng.Next(1500))).ConfigureAwait(false);
                // The kill comes before the cancellation so that it hits saves in flight.
                // Cancelling then ends writers still waiting on a request, and lastAck is read
                // only after all of them have returned.
                await service.KillAsync().ConfigureAwait(false);
                await stop.CancelAsync().ConfigureAwait(false);
                await Task.WhenAll(writing).ConfigureAwait(false);
                await service.DisposeAsync().ConfigureAwait(false);
                for (var p = 0; p < writers; p++)
                {
                    // Max keeps the earlier figure when a writer got no acknowledgement in this
                    // trial and its lastAck is still -1.
                    highestAcknowledged[p] = Math.Max(highestAcknowledged[p], Volatile.Read(ref lastAck[p]));
                }

                Console.Error.WriteLine($"{store.Name} trial {trial}: killed; {acknowledged} writes acknowledged so far");
            }

            await using (var last = await ServiceProcess.StartAsync(store, ServiceProcess.LiftedLimits).ConfigureAwait(false))
            {
                for (var p = 0; p < writers; p++)
                {
                    var stored = Counter(await players.ReadAsync(last.Address, tickets[p], "PlayerData").ConfigureAwait(false));
                    checkedPlayers++;
                    if (stored < highestAcknowledged[p])
                    {
                        lost++;
                        Console.Error.WriteLine($"trial {trials}: writer {p} has {stored}, but {highestAcknowledged[p]} was acknowledged");
                    }
                }
            }
        }
        finally
        {
            await store.CleanUpAsync().ConfigureAwait(false);
        }

        return new Result(store.Name, trials, acknowledged, lost, checkedPlayers);
    }

    private static string Value(int player, long counter) => $$"""{"writer":{{player}},"counter":{{counter}}}""";

    private static long Counter(string? value) =>
        value is null ? -1 : JsonDocument.Parse(value).RootElement.GetProperty("counter").GetInt64();
}
