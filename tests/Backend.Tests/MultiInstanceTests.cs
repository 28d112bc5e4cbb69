using System.Net;

namespace Backend.Tests;

/// <summary>Two instances of the service on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class MultiInstanceTests
{
    [PostgresFact]
    public async Task Two_instances_serve_the_same_players()
    {
        await using var a = await TestBackend.StartAsync(store: TestStore.Postgres);
        await using var b = await TestBackend.StartBesideAsync(a);

        var login = await a.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await a.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"from a"}""")).Status);

        // The ticket issued by one works on the other, and what one wrote the other reads.
        var read = await b.GetUserDataAsync(login.Ticket, "PlayerData");
        Assert.Equal("from a", read.Json.GetProperty("Data").GetProperty("PlayerData").GetProperty("Value").GetString());
        Assert.Equal(HttpStatusCode.OK, (await b.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"from b"}""")).Status);
        var back = await a.GetUserDataAsync(login.Ticket, "PlayerData");
        Assert.Equal("from b", back.Json.GetProperty("Data").GetProperty("PlayerData").GetProperty("Value").GetString());

        // The same device logging in on the other instance is the same player.
        Assert.Equal(login.PlayerId, (await b.LoginAsync("device-1")).PlayerId);
    }

    [PostgresFact]
    public async Task A_ban_or_a_deletion_through_one_instance_holds_on_the_other()
    {
        await using var a = await TestBackend.StartAsync(store: TestStore.Postgres);
        await using var b = await TestBackend.StartBesideAsync(a);
        var banned = await a.LoginAsync("banned");
        var deleted = await a.LoginAsync("deleted");

        await using (var store = await a.Store.OpenAsync())
        {
            await store.SetBannedUntilAsync(banned.PlayerId, a.Clock.GetUtcNow().AddDays(1));
            await store.MarkPlayerDeletedAsync(deleted.PlayerId, a.Clock.GetUtcNow());
        }

        (await b.GetUserDataAsync(banned.Ticket)).AssertError(1002, HttpStatusCode.Forbidden);
        (await b.GetUserDataAsync(deleted.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
    }
}
