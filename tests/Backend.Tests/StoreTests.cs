/*
 * Drives a backend store through its public operations, often with many calls at once, and checks
 * both the returned outcomes and what a later read shows. A test receives a store kind, creates a
 * TestStore for it and opens the store from that; the store is declared second, so it is disposed
 * before the TestStore beneath it. CreatePlayersAsync and Login derive ids and tickets from an
 * index, so a test decides whether its logins share a device or clash. Times are passed in from a
 * fixed moment, so expiry and daily caps do not depend on the real clock.
 */
using System.Data.Common;
using Backend.Storage;

namespace Backend.Tests;

/// <summary>
/// The store under concurrent writers, on each store: every acknowledged write is there, a failing
/// write takes no other with it, and read-modify-write operations never go through twice.
/// </summary>
public sealed class StoreTests
{
    /// <summary>
    /// Events written at this one moment all fall on the same day, and a test reaches an expiry by
    /// adding days to it.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2030, 1, 15, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The 200 writes go to different player and key pairs, so none may replace another and a
    /// missing value means a lost write.
    /// </summary>
    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Concurrent_writes_from_many_players_are_all_stored(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var players = await CreatePlayersAsync(store, 20);

        // The query is lazy: WhenAll enumerates it and so starts the tasks. Task.Run puts the
        // calls on the thread pool, so they overlap even where the store does part of its work
        // synchronously.
        await Task.WhenAll(
            from player in players
            from write in Enumerable.Range(0, 10)
            select Task.Run(() => store.UpdateUserDataAsync(player, new Dictionary<string, string?> { [$"K{write}"] = $"{player}/{write}" }, Now, UserDataQuota.Unlimited)));

        foreach (var player in players)
        {
            var data = await store.GetUserDataAsync(player, null);
            // Sorting by text matches the order of the numbers only because K0 to K9 have one
            // digit; K10 would land after K1. Comparing whole sequences also catches a key too
            // many.
            Assert.Equal(Enumerable.Range(0, 10).Select(w => $"{player}/{w}"), data.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value.Value));
        }
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_failing_write_fails_alone_and_takes_no_other_with_it(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var player = (await CreatePlayersAsync(store, 1))[0];
        var item = new CatalogItemRecord("ink_500", "Ink", null, null, null, 1);
        // Takes the id instance-1, so that the later grant with the same id must fail.
        await store.GrantItemAsync(player, "instance-1", "Gloop Items", item, 1, Now);

        // Many writes at once, so the SQLite writer commits them in groups; one of them breaks a key.
        var good = Enumerable.Range(0, 40)
            .Select(i => Task.Run(() => store.UpdateUserDataAsync(player, new Dictionary<string, string?> { [$"K{i}"] = "v" }, Now, UserDataQuota.Unlimited)))
            .ToList();
        // Started between two batches of 40 writes to make it likely, though not certain, that it
        // shares a group with some of them.
        var duplicate = Task.Run(() => store.GrantItemAsync(player, "instance-1", "Gloop Items", item, 1, Now));
        good.AddRange(Enumerable.Range(40, 40)
            .Select(i => Task.Run(() => store.UpdateUserDataAsync(player, new Dictionary<string, string?> { [$"K{i}"] = "v" }, Now, UserDataQuota.Unlimited))));

        // ThrowsAny accepts subclasses, since each database provider throws its own kind of
        // DbException.
        await Assert.ThrowsAnyAsync<DbException>(() => duplicate);
        await Task.WhenAll(good);
        // Keys K0 to K79 must all be there; a write rolled back together with the duplicate would
        // lower the count.
        Assert.Equal(80, (await store.GetUserDataAsync(player, null)).Count);
        Assert.Single(await store.GetInventoryAsync(player));
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Concurrent_consumes_never_spend_a_use_twice(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var player = (await CreatePlayersAsync(store, 1))[0];
        await store.GrantItemAsync(player, "potion", "Gloop Items", new CatalogItemRecord("potion", null, null, null, null, 5), 5, Now);

        // Twelve calls compete for five uses, and without a request id each counts as a consume of
        // its own.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => store.ConsumeItemAsync(player, "potion", 1))));

        Assert.Equal(5, outcomes.Count(o => o.Status == ConsumeStatus.Consumed));
        Assert.Equal(7, outcomes.Count(o => o.Status == ConsumeStatus.InsufficientUses));
        // Two calls that read the same count would report the same remainder, so the five values
        // must all differ. They are sorted first because the order in which the calls got through
        // is unknown.
        Assert.Equal([4, 3, 2, 1, 0], outcomes.Where(o => o.Status == ConsumeStatus.Consumed).Select(o => o.RemainingUses).Order().Reverse());
        // An item whose last use is spent no longer shows in the inventory.
        Assert.Empty(await store.GetInventoryAsync(player));
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Copies_of_one_consume_arriving_at_once_take_one_use_and_all_succeed(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var player = (await CreatePlayersAsync(store, 1))[0];
        await store.GrantItemAsync(player, "potion", "Gloop Items", new CatalogItemRecord("potion", null, null, null, null, 5), 5, Now);

        // All eight calls carry the request id "once": one of them takes a use, and the others get
        // its recorded outcome back.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => store.ConsumeItemAsync(player, "potion", 1, "once", Now))));

        // The copies also report 4 remaining, the result of the single consume, and not an error
        // or a lower count.
        Assert.All(outcomes, o => Assert.Equal(new ConsumeOutcome(ConsumeStatus.Consumed, 4), o));
        Assert.Equal(4, (await store.GetInventoryAsync(player)).Single().RemainingUses);
        // The same id with another amount is a different request, so it is turned down and not
        // answered with the old outcome.
        Assert.Equal(ConsumeStatus.RequestReused, (await store.ConsumeItemAsync(player, "potion", 2, "once", Now)).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_consume_request_id_is_kept_for_resends_and_forgotten_by_the_prune_after_a_week(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var player = (await CreatePlayersAsync(store, 1))[0];
        await store.GrantItemAsync(player, "potion", "Gloop Items", new CatalogItemRecord("potion", null, null, null, null, 5), 5, Now);
        await store.ConsumeItemAsync(player, "potion", 1, "once", Now);

        // After six days the id is still known, so the resend gets the old answer of 4 and spends
        // nothing.
        await store.PruneExpiredSessionsAsync(Now.AddDays(6));
        Assert.Equal(new ConsumeOutcome(ConsumeStatus.Consumed, 4), await store.ConsumeItemAsync(player, "potion", 1, "once", Now.AddDays(6)));

        // After eight days the prune drops the id, so the same call is a new consume and goes from
        // 4 to 3. The age counts from the first consume: the resend on day 6 did not extend it.
        await store.PruneExpiredSessionsAsync(Now.AddDays(8));
        Assert.Equal(new ConsumeOutcome(ConsumeStatus.Consumed, 3), await store.ConsumeItemAsync(player, "potion", 1, "once", Now.AddDays(8)));
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task One_device_logging_in_many_times_at_once_gets_one_player(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();

        // The attempts share a device but propose different player ids and tickets, so a login
        // that missed an existing account would show up as a second player.
        var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => store.LogInWithDeviceAsync(Login("device", i)))));

        Assert.All(results, r => Assert.Equal(LoginStatus.LoggedIn, r.Status));
        Assert.Single(results.Select(r => r.Player!.PlayerId).Distinct());
        // Only the login that made the account may say so; the other nine must find it.
        Assert.Single(results, r => r.Created);
        Assert.Single(await store.ListPlayersAsync());
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Per_player_caps_hold_under_concurrent_writes(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var player = (await CreatePlayersAsync(store, 1))[0];
        // The byte limit is out of reach, so only the number of keys can cause a refusal.
        var quota = new UserDataQuota(MaxKeys: 10, MaxBytes: int.MaxValue);

        // The 30 keys are all new, so each accepted write uses up one of the ten places. A check
        // made apart from its write would let more than ten through.
        var updates = await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            Task.Run(() => store.UpdateUserDataAsync(player, new Dictionary<string, string?> { [$"K{i}"] = "v" }, Now, quota))));
        var events = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ =>
            Task.Run(() => store.AddPlayerEventAsync(player, "RunStart", "{}", Now, maxPerDay: 10))));

        Assert.Equal(10, updates.Count(u => u == UserDataUpdateStatus.Updated));
        Assert.Equal(10, (await store.GetUserDataAsync(player, null)).Count);
        // An event beyond the day's cap gives null in place of an id.
        Assert.Equal(10, events.Count(e => e is not null));
        Assert.Equal(10, await store.ReadPlayerEventsAsync(player, null).CountAsync());
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_login_beyond_the_session_cap_ends_the_oldest_sessions(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        var logins = Enumerable.Range(0, 5).Select(i => Login("device", i, maxLiveSessions: 3)).ToList();
        // Logged in one after another, because the sessions all carry the same creation time and
        // only the order of the logins tells which is oldest.
        foreach (var login in logins)
        {
            Assert.Equal(LoginStatus.LoggedIn, (await store.LogInWithDeviceAsync(login)).Status);
        }

        var live = new List<bool>();
        foreach (var login in logins)
        {
            live.Add(await store.FindSessionAsync(login.Session.TicketHash) is not null);
        }

        // The fourth login ends the first session and the fifth ends the second, which leaves the
        // three newest.
        Assert.Equal([false, false, true, true, true], live);
        Assert.True(await store.RevokeSessionAsync(logins[4].Session.TicketHash));
        Assert.Null(await store.FindSessionAsync(logins[4].Session.TicketHash));
        // Revoking a session that is already gone reports false and does not throw.
        Assert.False(await store.RevokeSessionAsync(logins[4].Session.TicketHash));
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Any_text_a_player_sends_is_stored_as_it_came(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var store = await test.OpenAsync();
        // Holds a NUL character, which a PostgreSQL text column cannot store as it is, and an
        // emoji that takes two chars in C# but four bytes in UTF-8.
        const string odd = "nul\u0000tab\tquote\"emoji\U0001F600é";

        // The lone surrogate in the system name has no valid UTF-8 form. The test asks only that
        // the login succeeds with it, and does not read the name back.
        var login = await store.LogInWithDeviceAsync(new DeviceLogin("device", true, "player", "entity",
            new NewSession("ticket", Now, Now.AddHours(1), "Model\u0000X", "OS\uD800"), 5));
        var player = login.Player!.PlayerId;
        // The quota is exactly the UTF-8 size of key plus value, so a store that counted an
        // escaped or otherwise longer form would refuse the write.
        var status = await store.UpdateUserDataAsync(player, new Dictionary<string, string?> { ["PlayerData"] = odd }, Now,
            new UserDataQuota(10, System.Text.Encoding.UTF8.GetByteCount("PlayerData" + odd)));

        Assert.Equal(LoginStatus.LoggedIn, login.Status);
        Assert.Equal(UserDataUpdateStatus.Updated, status);
        Assert.Equal(odd, (await store.GetUserDataAsync(player, ["PlayerData"]))["PlayerData"].Value);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_store_reopened_finds_everything_and_migrates_nothing_twice(string kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        string player;
        // The block disposes the first store before the second is opened, so the later reads can
        // only come from what was stored.
        await using (var store = await test.OpenAsync())
        {
            player = (await CreatePlayersAsync(store, 1))[0];
            await store.UpdateUserDataAsync(player, new Dictionary<string, string?> { ["PlayerData"] = "kept" }, Now, UserDataQuota.Unlimited);
            await store.SetTitleDataAsync("Settings", "{}", Now);
            await store.AddPlayerEventAsync(player, "RunStart", """{"data":"1"}""", Now, maxPerDay: 100);
        }

        await using (var again = await test.OpenAsync())
        {
            Assert.Equal("kept", (await again.GetUserDataAsync(player, ["PlayerData"]))["PlayerData"].Value);
            Assert.Equal("{}", (await again.GetTitleDataAsync(["Settings"]))["Settings"]);
            var events = await again.ReadPlayerEventsAsync(player, null).ToListAsync();
            Assert.Equal("RunStart", Assert.Single(events).EventName);
            // Opening an existing database must leave the store in its normal condition, with one
            // event and not two.
            Assert.Equal(StoreCondition.Ok, again.Condition);
        }
    }

    private static async Task<string[]> CreatePlayersAsync(IBackendStore store, int count)
    {
        var players = new string[count];
        for (var i = 0; i < count; i++)
        {
            var outcome = await store.LogInWithDeviceAsync(Login($"device-{i}", i));
            // Takes the id the store answered with, not the proposed one, which is used only when
            // the login creates an account.
            players[i] = outcome.Player!.PlayerId;
        }

        return players;
    }

    /// <summary>
    /// The proposed player depends on the attempt alone, while the ticket joins device and attempt.
    /// Different devices therefore need different attempts to become different players, as
    /// CreatePlayersAsync arranges.
    /// </summary>
    private static DeviceLogin Login(string device, int attempt, int maxLiveSessions = 5) => new(
        device, CreateAccount: true, $"player-{attempt}", $"entity-{attempt}",
        new NewSession($"ticket-{device}-{attempt}", Now, Now.AddHours(1), null, null), maxLiveSessions);
}
