/*
 * Checks the per-player limits on keys, stored bytes, daily events and event size by starting a
 * backend with very small caps and sending requests just inside and just outside them. A refusal
 * must carry its own error code and leave the stored data as it was, which the tests confirm by
 * reading values back or counting rows. Most of the tests run on SQLite and PostgreSQL alike. Time
 * moves only through the backend's clock, so a day's allowance can run out and return without
 * waiting.
 */
using System.Net;

namespace Backend.Tests;

/// <summary>What one player may keep and send: caps answered with their codes, and nothing stored past them.</summary>
public sealed class QuotaTests
{
    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_player_keeps_at_most_its_number_of_keys(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxKeysPerPlayer = 3 }, store: store);
        var login = await backend.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"a":"1","b":"2","c":"3"}""")).Status);

        (await backend.UpdateUserDataAsync(login.Ticket, """{"a":"changed","d":"4"}""")).AssertError(2013, HttpStatusCode.Conflict);
        // The refused update also changed "a", a key that already existed. Its old value shows
        // that an update is applied whole or not at all.
        Assert.Equal("1", await backend.ReadValueAsync(login.Ticket, "a"));
        Assert.Equal(3, backend.Count("SELECT COUNT(*) FROM user_data"));

        // Changing kept keys is fine, and removing one makes room for another in the same update.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"a":"changed"}""")).Status);
        // The count is taken on the outcome of the update: three keys, less "b", plus "d", is
        // three again.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"b":null,"d":"4"}""")).Status);

        // The cap is per player.
        var other = await backend.LoginAsync("device-2");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(other.Ticket, """{"x":"1","y":"2","z":"3"}""")).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_player_keeps_at_most_its_bytes_of_user_data(string store)
    {
        // Keys count too: "a" + 40 bytes, twice, is 82 of 100.
        await using var backend = await TestBackend.StartAsync(new() { MaxUserDataBytesPerPlayer = 100 }, store: store);
        var login = await backend.LoginAsync("device-1");
        var forty = new string('x', 40);
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"a":"{{forty}}","b":"{{forty}}"}""")).Status);

        (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"c":"{{new string('x', 18)}}"}""")).AssertError(2014, HttpStatusCode.Conflict);
        (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"a":"{{new string('é', 30)}}"}""")).AssertError(2014, HttpStatusCode.Conflict);
        // Both updates above had to fail. Adding "c" with 18 bytes makes 82 + 19 = 101. Replacing
        // "a" with 30 two-byte letters makes 82 - 41 + 61 = 102, although counting characters
        // would give only 72.
        Assert.Equal(forty, await backend.ReadValueAsync(login.Ticket, "a"));

        // Lands exactly on the cap, 82 + 1 + 17 = 100, which is still allowed.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"c":"{{new string('x', 17)}}"}""")).Status);
        // A full player can still shrink a value: 100 - 41 + 6 = 65.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"a":"short"}""")).Status);
    }

    [Fact]
    public async Task A_player_over_a_lowered_cap_can_still_save_what_does_not_grow()
    {
        await using var tight = await TestBackend.StartAsync();
        var first = await tight.LoginAsync("device-1");
        // Stores 517 bytes in two keys: 10 + 500 for PlayerData and 5 + 2 for FTUEs. That is over
        // both of the caps set next.
        Assert.Equal(HttpStatusCode.OK, (await tight.UpdateUserDataAsync(first.Ticket, $$"""{"PlayerData":"{{new string('x', 500)}}","FTUEs":"{}"}""")).Status);
        tight.Options.Limits = new() { MaxUserDataBytesPerPlayer = 100, MaxKeysPerPlayer = 1 };
        await tight.RestartAsync();

        var login = await tight.LoginAsync("device-1");
        // The total falls from 517 to 417 bytes, so the save passes though it is far over 100. The
        // next one would raise it to 467 and is refused even though the player once held more:
        // growth is measured against what is stored now. A new key breaks both caps, and the key
        // cap's code is the one expected.
        Assert.Equal(HttpStatusCode.OK, (await tight.UpdateUserDataAsync(login.Ticket, $$"""{"PlayerData":"{{new string('y', 400)}}"}""")).Status);
        (await tight.UpdateUserDataAsync(login.Ticket, $$"""{"PlayerData":"{{new string('y', 450)}}"}""")).AssertError(2014, HttpStatusCode.Conflict);
        (await tight.UpdateUserDataAsync(login.Ticket, """{"New":"1"}""")).AssertError(2013, HttpStatusCode.Conflict);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_player_writes_at_most_its_events_a_day(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxEventsPerDay = 3 }, store: store);
        var login = await backend.LoginAsync("device-1");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.WriteEventAsync(login.Ticket, "FlingData", $$"""{"data":"{{i}}"}""")).Status);
        }

        (await backend.WriteEventAsync(login.Ticket, "FlingData", """{"data":"one too many"}""")).AssertError(2015, HttpStatusCode.TooManyRequests);
        // The refused fourth event must leave no row.
        Assert.Equal(3, backend.Count("SELECT COUNT(*) FROM player_events"));

        var other = await backend.LoginAsync("device-2");
        Assert.Equal(HttpStatusCode.OK, (await backend.WriteEventAsync(other.Ticket, "FlingData", """{"data":"mine"}""")).Status);

        // The next day's allowance comes as the last one's events fall out of the 24 hours.
        backend.Clock.Advance(TimeSpan.FromHours(12));
        // Logging in again after each jump of the clock keeps the ticket's age out of the check,
        // so the answer depends on the quota alone.
        login = await backend.LoginAsync("device-1");
        (await backend.WriteEventAsync(login.Ticket, "FlingData", """{"data":"still the same 24 hours"}""")).AssertError(2015, HttpStatusCode.TooManyRequests);
        // With the 12 hours before, the first three events are now 48 hours old and no longer
        // count.
        backend.Clock.Advance(TimeSpan.FromHours(36));
        login = await backend.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await backend.WriteEventAsync(login.Ticket, "FlingData", """{"data":"a new day"}""")).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task An_event_body_over_its_limit_is_refused(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { MaxEventBodyBytes = 64 }, store: store);
        var login = await backend.LoginAsync("device-1");
        // The JSON around the text takes 11 bytes, so 53 letters make 64, exactly the limit, and
        // the 54 of the next request make 65.
        Assert.Equal(HttpStatusCode.OK, (await backend.WriteEventAsync(login.Ticket, "RunStart", $$"""{"data":"{{new string('x', 53)}}"}""")).Status);
        (await backend.WriteEventAsync(login.Ticket, "RunStart", $$"""{"data":"{{new string('x', 54)}}"}""")).AssertError(2016, HttpStatusCode.BadRequest);
        Assert.Equal(1, backend.Count("SELECT COUNT(*) FROM player_events"));
    }
}
