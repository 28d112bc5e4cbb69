/*
 * Follows sessions and accounts from login to their end: logout, the cap on live sessions, expiry
 * and pruning, bans, and the limits on accounts and bad tickets per address. Most tests talk to a
 * running backend over HTTP, move its clock by hand and then count rows, so that a refusal is
 * checked both in its answer and in what it left in the database. Two go lower: one calls the
 * SQLite store directly to force a failure halfway through a login, and one starts the host with
 * limits it must reject.
 */
using System.Net;
using Backend.Hosting;
using Backend.Storage;
using Backend.Storage.Sqlite;

namespace Backend.Tests;

/// <summary>Logout, the cap on live sessions, pruning, and logins that are refused or limited leaving nothing behind.</summary>
public sealed class SessionLifecycleTests
{
    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Logout_ends_only_the_session_of_its_ticket(string store)
    {
        await using var backend = await TestBackend.StartAsync(store: store);
        var phone = await backend.LoginAsync("device-1");
        // The same device logs in twice, giving one player two sessions, so the test can tell
        // ending a session from ending all of a player's.
        var again = await backend.LoginAsync("device-1");

        var answer = await backend.SendAsync(HttpMethod.Post, "client/logout", ticket: phone.Ticket);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.True(answer.Json.GetProperty("SessionEnded").GetBoolean());

        (await backend.GetUserDataAsync(phone.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
        (await backend.SendAsync(HttpMethod.Post, "client/logout", ticket: phone.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
        // The second logout was refused like any unknown ticket, and the other session still
        // works.
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(again.Ticket)).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_login_beyond_the_live_session_cap_ends_the_oldest(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxSessionsPerPlayer = 2 }, store: store);
        var first = await backend.LoginAsync("device-1");
        // A second between logins gives each session its own creation time, so which one is oldest
        // is not in doubt.
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = await backend.LoginAsync("device-1");
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var third = await backend.LoginAsync("device-1");

        (await backend.GetUserDataAsync(first.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(second.Ticket)).Status);
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(third.Ticket)).Status);
        // The ended session's row is deleted, not just marked.
        Assert.Equal(2, backend.Count("SELECT COUNT(*) FROM sessions"));

        // Another player's sessions are not counted against this one.
        await backend.LoginAsync("device-2");
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(second.Ticket)).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Expired_sessions_are_pruned_by_the_service(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { SessionLifetime = TimeSpan.FromMinutes(10) }, store: store);
        await backend.LoginAsync("device-1");
        await backend.LoginAsync("device-2");
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        var live = await backend.LoginAsync("device-3");
        // The first two sessions are now 11 minutes old and past their 10, while the third is 6
        // minutes old and still live.
        backend.Clock.Advance(TimeSpan.FromMinutes(6));

        Assert.Equal(2, await backend.Host.PruneSessionsAsync());
        Assert.Equal(1, backend.Count("SELECT COUNT(*) FROM sessions"));
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(live.Ticket)).Status);
    }

    [Fact]
    public async Task A_refused_login_of_a_banned_player_changes_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // Count serves here to read a single value, which works because the table holds one
        // player. The clock then moves a minute so that a rewritten time would differ.
        var lastLogin = backend.Count("SELECT last_login_at FROM players");
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        // Opens the service's own database file a second time while the service runs, and closes
        // it again before the login is tried.
        await using (var operatorStore = SqliteBackendStore.Open(backend.DatabasePath, createIfMissing: false))
        {
            Assert.True(await operatorStore.SetBannedUntilAsync(login.PlayerId, backend.Clock.GetUtcNow().AddDays(1)));
        }

        // The device model differs from the stored one, so an update made before the ban was
        // noticed would show in the last check.
        var answer = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-1","DeviceModel":"Other","CreateAccount":true}""");
        answer.AssertError(1002, HttpStatusCode.Forbidden);
        // The one session left is that of the first login. The ban did not remove it, and the
        // refused login added none.
        Assert.Equal(1, backend.Count("SELECT COUNT(*) FROM sessions"));
        Assert.Equal(lastLogin, backend.Count("SELECT last_login_at FROM players"));
        Assert.Equal(0, backend.Count("SELECT COUNT(*) FROM players WHERE device_model = 'Other'"));
    }

    [Fact]
    public async Task A_login_that_fails_in_the_store_leaves_no_account_behind()
    {
        var folder = TestBackend.NewFolder();
        await using var store = SqliteBackendStore.Open(Path.Combine(folder, "backend.db"));
        var now = DateTimeOffset.FromUnixTimeMilliseconds(1_900_000_000_000);
        // Both logins below carry this same session, so its hash collides on the second one.
        var session = new NewSession("same-ticket-hash", now, now.AddHours(1), null, null);
        Assert.Equal(LoginStatus.LoggedIn, (await store.LogInWithDeviceAsync(new DeviceLogin("device-a", true, "P1", "E1", session, 10))).Status);

        // The session cannot be stored (its hash is taken), so the new account must not be either.
        await Assert.ThrowsAnyAsync<Exception>(() => store.LogInWithDeviceAsync(new DeviceLogin("device-b", true, "P2", "E2", session, 10)));
        // Holds only if the account and its session are stored together or not at all. The listing
        // and the lookup by device are both checked.
        Assert.Single(await store.ListPlayersAsync());
        Assert.Null(await store.FindPlayerByDeviceAsync("device-b"));
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Accounts_created_from_one_address_are_limited_and_a_refused_one_is_not_created(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxAccountsPerAddress = 2 }, store: store);
        await backend.LoginAsync("device-1");
        await backend.LoginAsync("device-2");

        var third = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-3","CreateAccount":true}""");
        third.AssertError(2017, HttpStatusCode.TooManyRequests);
        // The refusal has to come before the account is kept, so the count stays at two.
        Assert.Equal(2, backend.Count("SELECT COUNT(*) FROM players"));

        // Players who already have an account still log in.
        Assert.Equal(HttpStatusCode.OK, (await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-1","CreateAccount":true}""")).Status);
    }

    [Fact]
    public async Task An_address_that_keeps_sending_bad_tickets_is_cut_off_but_its_known_players_are_not()
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxInvalidTicketsPerAddress = 3 });
        var playing = await backend.LoginAsync("device-1");
        // This request has the ticket found valid before the guessing starts. The next login's
        // ticket stays unused until the address is cut off, so the two cover both ways of being
        // known.
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(playing.Ticket)).Status);
        var unused = await backend.LoginAsync("device-2");
        // As many guesses as the limit allows, in two shapes. Each gets the ordinary answer for an
        // unknown ticket, and the fourth bad ticket is the first to be cut off.
        string[] guesses = ["forged", new string('A', 43), new string('B', 43)];
        foreach (var guess in guesses)
        {
            (await backend.GetUserDataAsync(guess)).AssertError(2002, HttpStatusCode.Unauthorized);
        }

        (await backend.GetUserDataAsync(new string('C', 43))).AssertError(2018, HttpStatusCode.TooManyRequests);

        // A player on the same address whose ticket was found valid lately, or was issued lately, is not the one guessing.
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(playing.Ticket)).Status);
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(unused.Ticket)).Status);

        // Logging in needs no ticket, so a player behind the same address gets a fresh one, and it works.
        var again = await backend.LoginAsync("device-3");
        // The bad ticket sent after this still meets the cut-off, so neither a login nor valid
        // requests clear the address's count.
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(again.Ticket)).Status);
        (await backend.GetUserDataAsync(new string('D', 43))).AssertError(2018, HttpStatusCode.TooManyRequests);
    }

    /// <summary>
    /// Each row spoils one limit and leaves the others at their defaults, so a refusal can be put
    /// down to that limit. The text only labels the row and appears when the last check fails.
    /// </summary>
    public static TheoryData<string, BackendLimits> UnworkableLimits => new()
    {
        { "session lifetime beyond a year", new BackendLimits { SessionLifetime = TimeSpan.FromHours(99_999_999) } },
        { "no session lifetime", new BackendLimits { SessionLifetime = TimeSpan.Zero } },
        { "no keys per player", new BackendLimits { MaxKeysPerPlayer = 0 } },
        { "negative events a day", new BackendLimits { MaxEventsPerDay = -1 } },
        { "no live sessions", new BackendLimits { MaxSessionsPerPlayer = 0 } },
        { "a window of a week", new BackendLimits { UpdateWindow = TimeSpan.FromDays(7) } },
    };

    [Theory]
    [MemberData(nameof(UnworkableLimits))]
    public async Task Limits_that_cannot_work_are_refused_before_anything_is_created(string what, BackendLimits limits)
    {
        var folder = TestBackend.NewFolder();
        var options = new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db"), Limits = limits };
        // ThrowsAsync wants exactly ArgumentException: a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        await Assert.ThrowsAsync<ArgumentException>(() => BackendHost.StartAsync(options));
        Assert.False(File.Exists(options.DatabasePath), what);
    }
}
