/*
 * Checks that saved data outlives the backend that accepted it, after a restart and after a killed
 * process. The second test runs Backend.dll as a child, talks to it over HTTP through the helpers
 * below, kills it, and opens the same database with a test backend. Both tests take the kind of
 * store as a parameter.
 */
using System.Diagnostics;
using System.Net;

namespace Backend.Tests;

public sealed class DurabilityTests
{
    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task Data_survives_a_restart_on_the_same_database(string store)
    {
        await using var backend = await TestBackend.StartAsync(store: store);
        var login = await backend.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"saved"}""")).Status);

        await backend.RestartAsync();

        // The old ticket still works: sessions are stored, not held in memory.
        var data = (await backend.GetUserDataAsync(login.Ticket, "PlayerData")).Json.GetProperty("Data");
        Assert.Equal("saved", data.GetProperty("PlayerData").GetProperty("Value").GetString());
        // The same device must lead to the same player, so the account itself was stored and not
        // created anew.
        Assert.Equal(login.PlayerId, (await backend.LoginAsync("device-1")).PlayerId);
    }

    /// <summary>
    /// A separate process is needed because killing it skips every shutdown step. Anything saved
    /// only on an orderly stop would be lost here.
    /// </summary>
    [Theory]
    [InlineData(TestStore.Sqlite)]
    [PostgresData]
    public async Task An_acknowledged_write_is_there_after_the_process_is_killed(string store)
    {
        var folder = TestBackend.NewFolder();
        await using var target = await TestStore.CreateAsync(store, folder);
        var backendDll = Path.Combine(AppContext.BaseDirectory, "Backend.dll");
        // Port 0 lets the system pick a free port, so runs cannot collide; the real one is read
        // from the child's output.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { backendDll, "--urls", "http://127.0.0.1:0", "--title-id", TestBackend.TitleId },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Points the child at the database that is reopened later: SQLite by file path, PostgreSQL
        // through an environment variable.
        switch (target)
        {
            case SqliteTestStore sqlite:
                start.ArgumentList.Add("--db");
                start.ArgumentList.Add(sqlite.DatabasePath);
                break;
            case PostgresTestStore postgres:
                start.ArgumentList.Add("--store");
                start.ArgumentList.Add("postgres");
                start.Environment[Hosting.PostgresSettings.EnvironmentVariable] = postgres.ConnectionString;
                break;
        }

        using (var child = Process.Start(start)!)
        {
            try
            {
                // Error output is redirected, so it must be read even though it is thrown away. A
                // full pipe would block the child.
                child.ErrorDataReceived += (_, _) => { };
                child.BeginErrorReadLine();
                var address = await ReadListeningAddressAsync(child);
                using var http = new HttpClient { BaseAddress = address };
                var ticket = await LoginAsync(http);
                using var update = Request(HttpMethod.Post, "client/user-data", """{"Data":{"PlayerData":"acknowledged"}}""", ticket);
                using var answer = await http.SendAsync(update);
                // The write counts as acknowledged only once this answer has arrived; the kill
                // must not come earlier.
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
            finally
            {
                // Sits in finally so a failed assertion leaves no process behind. Waiting for the
                // exit makes sure the child no longer has the database open when it is reopened.
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }

        await using var backend = await TestBackend.StartOnAsync(target, folder);
        var login = await backend.LoginAsync("device-1");
        var data = (await backend.GetUserDataAsync(login.Ticket, "PlayerData")).Json.GetProperty("Data");
        Assert.Equal("acknowledged", data.GetProperty("PlayerData").GetProperty("Value").GetString());
    }

    /// <summary>
    /// Reads lines until the one that announces the address, and skips the others. One limit of 60
    /// s covers the whole wait, and the end of the output means the child has stopped, which throws
    /// at once.
    /// </summary>
    private static async Task<Uri> ReadListeningAddressAsync(Process child)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await child.StandardOutput.ReadLineAsync(timeout.Token)
                ?? throw new InvalidOperationException("The service ended before it was listening.");
            const string prefix = "Backend listening on ";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                // Keeps what follows the prefix, so the port the system chose becomes part of the
                // client's base address.
                return new Uri(line[prefix.Length..].Trim());
            }
        }
    }

    private static async Task<string> LoginAsync(HttpClient http)
    {
        using var login = Request(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-1","CreateAccount":true}""", null);
        using var answer = await http.SendAsync(login);
        var json = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("SessionTicket").GetString()!;
    }

    /// <summary>
    /// Every request carries the title id; the ticket is null only for the login, which is what
    /// obtains one.
    /// </summary>
    private static HttpRequestMessage Request(HttpMethod method, string path, string body, string? ticket)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Title-Id", TestBackend.TitleId);
        if (ticket is not null)
        {
            request.Headers.Add("X-Session-Ticket", ticket);
        }

        return request;
    }
}
