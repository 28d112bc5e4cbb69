/*
 * Measures how many saves per second the service takes and how long each one lasts. RunAsync
 * starts the service twice on one store: first for paced players under near-default limits, then
 * with lifted limits for a storeless round trip and a series of unpaced runs, each preceded by a
 * raw commit measurement. Every run logs its players in, sends saves through SaveOnceAsync and
 * gathers them in an Outcome, which Row turns into a table line. Rows also go to standard error as
 * they are made, so progress can be seen before the table is returned.
 */
using System.Diagnostics;
using System.Globalization;

namespace BackendTrials;

/// <summary>
/// The write load of many players against the standalone service: paced saves within the default
/// limits, then unpaced saves (limits lifted) compared with the store's raw commit rate measured in
/// the same run.
/// </summary>
internal static class LoadTrial
{
    public static async Task<IReadOnlyList<string>> RunAsync(
        Func<Task<StoreTarget>> createStore, int instances, TimeSpan pacedDuration, TimeSpan unpacedDuration, int pacedPlayers, int[] unpacedPlayers)
    {
        var store = await createStore().ConfigureAwait(false);
        var rows = new List<string>();
        try
        {
            using var http = NewClient();
            var players = new Players(http);
            var label = $"{store.Name}, {instances} instance{(instances == 1 ? "" : "s")}";

            // Within the default limits, but for accounts per address: every trial player comes from 127.0.0.1.
            await using (var services = await StartAsync(store, instances, ["--accounts-per-address-hour", "100000000"]).ConfigureAwait(false))
            {
                // The service set is disposed at the end of this block, so the paced instances
                // have stopped before the unpaced ones start on the same store.
                var paced = await PacedAsync(players, services.Addresses, pacedPlayers, pacedDuration).ConfigureAwait(false);
                rows.Add(Row(label, $"{pacedPlayers} × 1 save/s", paced, null));
                Console.Error.WriteLine(rows[^1]);
            }

            await using (var services = await StartAsync(store, instances, ServiceProcess.LiftedLimits).ConfigureAwait(false))
            {
                // The floor under any one client: a bare round trip that touches no store.
                var floor = await RoundTripRateAsync(http, services.Addresses[0], TimeSpan.FromSeconds(3)).ConfigureAwait(false);
                // Only the saves/s column is filled, here with requests per second. The number of
                // cells must match Header, as it must in Row.
                rows.Add(string.Create(CultureInfo.InvariantCulture, $"| {label} | 1 client, GET /health (no store) | | | {floor:0} | | | | | | |"));
                Console.Error.WriteLine(rows[^1]);
                foreach (var count in unpacedPlayers)
                {
                    // The raw rate right before each run, as the machine's disk is now, not a minute ago.
                    var raw = await store.MeasureRawCommitRateAsync(TimeSpan.FromSeconds(3), Players.PlayerData(0, 0)).ConfigureAwait(false);
                    var outcome = await UnpacedAsync(players, services.Addresses, count, unpacedDuration).ConfigureAwait(false);
                    rows.Add(Row(label, $"{count} unpaced", outcome, raw));
                    Console.Error.WriteLine(rows[^1]);
                }
            }
        }
        finally
        {
            await store.CleanUpAsync().ConfigureAwait(false);
        }

        return rows;
    }

    public const string Header =
        "| store | load | saves | refused | saves/s | raw commits/s | ratio | p50 ms | p99 ms | max ms | fewest / most saves of one player |\n" +
        "|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---|";

    /// <summary>
    /// The ratio is service saves per second over raw commits per second: 900 against 1200 prints
    /// 0.75. Without a raw rate both cells stay empty. The invariant culture keeps the decimal
    /// point the same on any machine.
    /// </summary>
    private static string Row(string label, string load, Outcome o, double? raw)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"| {label} | {load} | {o.Saves} | {o.Refused} | {o.Rate:0} | {(raw is null ? "" : raw.Value.ToString("0", c))} | {(raw is null ? "" : (o.Rate / raw.Value).ToString("0.00", c))} | {o.Percentile(0.50):0.0} | {o.Percentile(0.99):0.0} | {o.Max:0.0} | {o.FewestPerPlayer} / {o.MostPerPlayer} |");
    }

    /// <summary>
    /// One request at a time, so the result is the inverse of the mean round trip: 0.5 ms each
    /// gives about 2000 per second. The body is read to the end so that the time covers the whole
    /// answer.
    /// </summary>
    private static async Task<double> RoundTripRateAsync(HttpClient http, Uri service, TimeSpan duration)
    {
        var health = new Uri(service, "health");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var count = 0;
        while (clock.Elapsed < duration)
        {
            using var answer = await http.GetAsync(health).ConfigureAwait(false);
            await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            count++;
        }

        return count / clock.Elapsed.TotalSeconds;
    }

    private static async Task<Outcome> PacedAsync(Players players, IReadOnlyList<Uri> services, int count, TimeSpan duration)
    {
        var tickets = await LoginAllAsync(players, services, "paced", count).ConfigureAwait(false);
        var outcome = new Outcome(count);
        var start = Stopwatch.StartNew();
        // Whole seconds only: 15.9 s gives 15 saves per player. With 100 players that makes 1500
        // attempts in all, whatever the service's speed.
        var seconds = (int)duration.TotalSeconds;
        // The fixed seed gives the same spread of players over the second in each run, which keeps
        // runs comparable.
        var rng = new Random(7);
        var offsets = Enumerable.Range(0, count).Select(_ => rng.NextDouble()).ToArray();
        await Task.WhenAll(Enumerable.Range(0, count).Select(async p =>
        {
            var service = services[p % services.Count];
            for (var k = 0; k < seconds; k++)
            {
                // Each player on its own fixed schedule, spread over the second like real clients.
                var due = TimeSpan.FromSeconds(k + offsets[p]) - start.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    await Task.Delay(due).ConfigureAwait(false);
                }

                await SaveOnceAsync(players, service, tickets[p], p, k, outcome).ConfigureAwait(false);
            }
        })).ConfigureAwait(false);
        outcome.Elapsed = start.Elapsed;
        return outcome;
    }

    /// <summary>
    /// Each player sends its next save as soon as the last is answered, so at most count saves are
    /// in flight at a time and a slower service simply gets fewer.
    /// </summary>
    private static async Task<Outcome> UnpacedAsync(Players players, IReadOnlyList<Uri> services, int count, TimeSpan duration)
    {
        var tickets = await LoginAllAsync(players, services, $"unpaced{count}", count).ConfigureAwait(false);
        var outcome = new Outcome(count);
        var start = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, count).Select(async p =>
        {
            // Players are dealt out in turn: with 2 instances, even numbers go to the first and
            // odd ones to the second. LoginAllAsync uses the same rule, so a player logs in and
            // saves at the same instance.
            var service = services[p % services.Count];
            for (long k = 0; start.Elapsed < duration; k++)
            {
                await SaveOnceAsync(players, service, tickets[p], p, k, outcome).ConfigureAwait(false);
            }
        })).ConfigureAwait(false);
        // Taken after the last answer. Saves begun just before the deadline still count, and the
        // time they needed is in the divisor of Rate.
        outcome.Elapsed = start.Elapsed;
        return outcome;
    }

    /// <summary>
    /// Never lets a failed request end the run: a connection error becomes -2 and a timeout -3.
    /// Outcome counts both as refused, along with the service's own error codes, and their duration
    /// enters the latencies too.
    /// </summary>
    private static async Task SaveOnceAsync(Players players, Uri service, string ticket, int player, long counter, Outcome outcome)
    {
        var clock = Stopwatch.StartNew();
        int code;
        try
        {
            code = await players.SaveAsync(service, ticket, "PlayerData", Players.PlayerData(player, counter)).ConfigureAwait(false);
        }
        catch (HttpRequestException)
        {
            code = -2;
        }
        catch (TaskCanceledException)
        {
            code = -3;
        }

        outcome.Record(player, code, clock.Elapsed.TotalMilliseconds);
    }

    private static async Task<string[]> LoginAllAsync(Players players, IReadOnlyList<Uri> services, string prefix, int count)
    {
        // A random part in the device name gives each run new accounts, so runs on the same store
        // do not share players or their login limits.
        var run = Guid.NewGuid().ToString("N")[..8];
        var tickets = new string[count];
        // At most 8 logins run at once, so a large player count does not hit the service with all
        // its logins together.
        using var gate = new SemaphoreSlim(8);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async p =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                tickets[p] = await players.LoginAsync(services[p % services.Count], $"{prefix}-{run}-{p}").ConfigureAwait(false);
            }
            finally
            {
                gate.Release();
            }
        })).ConfigureAwait(false);
        return tickets;
    }

    private static async Task<ServiceSet> StartAsync(StoreTarget store, int instances, string[] arguments)
    {
        var started = new List<ServiceProcess>();
        try
        {
            // One at a time: the first creates the schema, the others find it.
            for (var i = 0; i < instances; i++)
            {
                started.Add(await ServiceProcess.StartAsync(store, arguments).ConfigureAwait(false));
            }
        }
        catch
        {
            // Stops the instances already running when a later one fails to start; the caller
            // never receives a set it could dispose. The store is cleaned up separately, in
            // RunAsync.
            await new ServiceSet(started).DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new ServiceSet(started);
    }

    internal static HttpClient NewClient() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = int.MaxValue,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
    })
    {
        // When this runs out, HttpClient throws TaskCanceledException, which SaveOnceAsync records
        // as -3.
        Timeout = TimeSpan.FromSeconds(30),
    };

    private sealed class ServiceSet(List<ServiceProcess> services) : IAsyncDisposable
    {
        public IReadOnlyList<Uri> Addresses { get; } = services.Select(s => s.Address).ToList();

        public async ValueTask DisposeAsync()
        {
            foreach (var service in services)
            {
                await service.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Collects the results of one run from all its players at once. Record may be called
    /// concurrently; the figures are read without the lock, so they must be asked for only after
    /// all players have finished and Elapsed has been set.
    /// </summary>
    private sealed class Outcome(int players)
    {
        private readonly List<double> _latencies = [];
        private readonly int[] _perPlayer = new int[players];

        public int Saves { get; private set; }
        public int Refused { get; private set; }
        public TimeSpan Elapsed { get; set; }
        public double Rate => Saves / Elapsed.TotalSeconds;
        public double Max => _latencies.Count == 0 ? 0 : _latencies.Max();
        /// <summary>
        /// Min and Max throw on an empty array, so a run needs at least one player. A player
        /// without a successful save counts as 0, which makes starvation visible.
        /// </summary>
        public int FewestPerPlayer => _perPlayer.Min();
        public int MostPerPlayer => _perPlayer.Max();

        public void Record(int player, int code, double milliseconds)
        {
            // The list also serves as the lock for the counters and the per-player array, so all
            // of them change together.
            lock (_latencies)
            {
                _latencies.Add(milliseconds);
                if (code == 0)
                {
                    Saves++;
                    _perPlayer[player]++;
                }
                else
                {
                    Refused++;
                }
            }
        }

        public double Percentile(double p)
        {
            if (_latencies.Count == 0)
            {
                return 0;
            }

            // Nearest rank: the smallest latency with at least the share p of all values at or
            // below it. Of 5 values, 0.50 gives ceil(2.5) - 1 = index 2, the middle one, and 0.99
            // gives ceil(4.95) - 1 = index 4, the slowest.
            var sorted = _latencies.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        }
    }
}
