/*
 * Checks how the service treats tickets and title ids on its client routes: a missing, a forged
 * and an expired ticket each get a code of their own, and a valid one opens only its own player's
 * data. Each test starts a fresh backend, logs in where it needs a ticket and compares the error
 * code together with the HTTP status. Expiry is tested by moving the backend's clock.
 */
using System.Net;

namespace Backend.Tests;

public sealed class SessionTests
{
    /// <summary>
    /// Method and path of the routes to try without a ticket. A new route that needs one has to be
    /// added here to be covered.
    /// </summary>
    public static TheoryData<string, string> AuthenticatedRoutes => new()
    {
        { "GET", "client/user-data" },
        { "POST", "client/user-data" },
        { "GET", "client/catalog?version=Gloop+Items" },
        { "GET", "client/inventory" },
        { "POST", "client/inventory/consume" },
        { "POST", "client/events" },
    };

    [Theory]
    [MemberData(nameof(AuthenticatedRoutes))]
    public async Task Every_route_but_login_needs_a_ticket(string method, string path)
    {
        await using var backend = await TestBackend.StartAsync();
        // One empty object serves all POST routes, since the missing ticket decides the answer
        // whatever the route wants in its body.
        var answer = await backend.SendAsync(new HttpMethod(method), path, method == "POST" ? "{}" : null);
        answer.AssertError(2001, HttpStatusCode.Unauthorized);
    }

    [Theory]
    [InlineData("forged-ticket")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task A_forged_ticket_is_refused(string ticket)
    {
        await using var backend = await TestBackend.StartAsync();
        // With a real session stored, the refusal shows that the ticket itself is looked up, not
        // just whether any session exists.
        await backend.LoginAsync("device-1");
        var answer = await backend.GetUserDataAsync(ticket);
        answer.AssertError(2002, HttpStatusCode.Unauthorized);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_ticket_stops_working_when_it_expires(string store)
    {
        await using var backend = await TestBackend.StartAsync(new() { SessionLifetime = TimeSpan.FromMinutes(10) }, store: store);
        var login = await backend.LoginAsync("device-1");

        backend.Clock.Advance(TimeSpan.FromMinutes(9));
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(login.Ticket)).Status);

        // Brings the session to exactly ten minutes. The lifetime's last instant already counts as
        // expired, and the code differs from that of an unknown ticket.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        (await backend.GetUserDataAsync(login.Ticket)).AssertError(2003, HttpStatusCode.Unauthorized);

        // Expiry ends the session and not the account: the same device can log in again at once.
        var fresh = await backend.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(fresh.Ticket)).Status);
    }

    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task A_player_reads_and_writes_only_its_own_data(string store)
    {
        await using var backend = await TestBackend.StartAsync(store: store);
        var alice = await backend.LoginAsync("alice");
        var bob = await backend.LoginAsync("bob");

        // Both players write the same key before either reads, so a value stored without regard to
        // the player would be seen as the wrong text.
        await backend.UpdateUserDataAsync(alice.Ticket, """{"PlayerData":"alice's"}""");
        await backend.UpdateUserDataAsync(bob.Ticket, """{"PlayerData":"bob's"}""");

        var aliceData = await backend.GetUserDataAsync(alice.Ticket, "PlayerData");
        var bobData = await backend.GetUserDataAsync(bob.Ticket, "PlayerData");
        Assert.Equal("alice's", aliceData.Json.GetProperty("Data").GetProperty("PlayerData").GetProperty("Value").GetString());
        Assert.Equal("bob's", bobData.Json.GetProperty("Data").GetProperty("PlayerData").GetProperty("Value").GetString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("OTHERTITLE")]
    [InlineData("testtitle")]
    public async Task A_missing_or_wrong_title_id_is_refused(string? titleId)
    {
        await using var backend = await TestBackend.StartAsync();
        // Login needs no ticket, so here the title id is the only thing that can be wrong.
        var login = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"d","CreateAccount":true}""", titleId: titleId);
        login.AssertError(2004, HttpStatusCode.BadRequest);

        // A valid ticket, taken through the ordinary login, makes sure the read below is refused
        // for its title id and not for a missing session.
        var ticket = (await backend.LoginAsync("d")).Ticket;
        var read = await backend.SendAsync(HttpMethod.Get, "client/user-data", ticket: ticket, titleId: titleId);
        read.AssertError(2004, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Unknown_routes_and_methods_answer_with_an_error_body()
    {
        // Neither request carries a ticket, yet the answers are 404 and 405 and not 401, so an
        // unknown path or method is reported ahead of the missing ticket.
        await using var backend = await TestBackend.StartAsync();
        (await backend.SendAsync(HttpMethod.Get, "client/nothing-here")).AssertError(2010, HttpStatusCode.NotFound);
        (await backend.SendAsync(HttpMethod.Delete, "client/user-data")).AssertError(2011, HttpStatusCode.MethodNotAllowed);
    }
}
