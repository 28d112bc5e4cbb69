/*
 * Checks what must hold when the service does not stand alone: client addresses arriving through a
 * proxy, and state shared between instances. The proxy theory runs a single backend and sends its
 * requests by hand. The PostgreSQL tests start instance a, then start b beside it on the same
 * database, and use a ticket from a on b. Since b depends on a's store, a has to be started first.
 */
using System.Net;

namespace Backend.Tests;

/// <summary>Two instances of the service on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class MultiInstanceTests
{
    [Theory]
    [InlineData(true, HttpStatusCode.OK)]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    public async Task Behind_a_trusted_proxy_per_address_limits_count_the_forwarded_client(bool trusted, HttpStatusCode second)
    {
        // With one account allowed per address, the second login shows which address was counted.
        // Both requests really come from loopback, so they count as two clients only if the
        // forwarded header is believed.
        await using var backend = await TestBackend.StartAsync(new() { MaxAccountsPerAddress = 1 },
            configure: o => o.TrustedProxies = trusted ? [IPAddress.Loopback] : []);

        var answers = new List<HttpStatusCode>();
        foreach (var (device, client) in new[] { ("device-1", "203.0.113.1"), ("device-2", "203.0.113.2") })
        {
            // Built by hand because the test needs its own X-Forwarded-For header on each login.
            using var request = new HttpRequestMessage(HttpMethod.Post, "client/login/device")
            {
                Content = new StringContent($$"""{"DeviceId":"{{device}}","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Title-Id", TestBackend.TitleId);
            request.Headers.Add("X-Forwarded-For", client);
            using var answer = await backend.Http.SendAsync(request);
            answers.Add(answer.StatusCode);
        }

        // Trusted, the two clients are two addresses; untrusted, the header is ignored and both are this one.
        Assert.Equal([HttpStatusCode.OK, second], answers);
    }

    [PostgresFact]
    public async Task Two_instances_serve_the_same_players()
    {
        await using var a = await TestBackend.StartAsync(store: TestStore.Postgres);
        // Declared after a, so it is disposed before a, whose database it uses.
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

        // The ban and the deletion are written straight to the store, not through a request to
        // either service. Both tickets were issued by a beforehand, so b can refuse them only by
        // looking at the shared state: 1002 for the ban, 2002 for the ended session.
        await using (var store = await a.Store.OpenAsync())
        {
            await store.SetBannedUntilAsync(banned.PlayerId, a.Clock.GetUtcNow().AddDays(1));
            await store.MarkPlayerDeletedAsync(deleted.PlayerId, a.Clock.GetUtcNow());
        }

        (await b.GetUserDataAsync(banned.Ticket)).AssertError(1002, HttpStatusCode.Forbidden);
        (await b.GetUserDataAsync(deleted.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
    }
}
