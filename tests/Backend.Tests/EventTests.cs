/*
 * Sends events through the HTTP API and reads them back with the operator's "events export"
 * command, which opens the backend's database file itself. Accepted events must come out as one
 * JSON object per line with the body unchanged; refused ones must leave nothing to export.
 */
using System.Net;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, which matters where the output of a
/// command is captured.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class EventTests
{
    [Fact]
    public async Task Events_are_stored_with_their_body_and_exported_as_json_lines()
    {
        await using var backend = await TestBackend.StartAsync();
        var alice = await backend.LoginAsync("alice");
        var bob = await backend.LoginAsync("bob");

        // Here "data" is a string that happens to contain JSON. The export must give it back as
        // that string, not as a nested object.
        var runStart = """{"data":"{\"run_id\":7,\"skin_id\":\"\",\"source\":\"GameMenu\"}"}""";
        Assert.Equal(HttpStatusCode.OK, (await WriteEvent(backend, alice.Ticket, "RunStart", runStart)).Status);
        Assert.Equal(HttpStatusCode.OK, (await WriteEvent(backend, alice.Ticket, "RewardedAdClick", """{"data":7}""")).Status);
        Assert.Equal(HttpStatusCode.OK, (await WriteEvent(backend, bob.Ticket, "RewardedAdShown", """{"data":""}""")).Status);

        // Bob's event must be missing from this export, and Alice's two must keep the order in
        // which they were sent.
        var (exit, output, error) = await OperatorRun.RunAsync("events", "export", "--db", backend.DatabasePath, "--player-id", alice.PlayerId);
        Assert.True(exit == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["RunStart", "RewardedAdClick"], lines.Select(l => l.GetProperty("EventName").GetString()));
        Assert.All(lines, l => Assert.Equal(alice.PlayerId, l.GetProperty("PlayerId").GetString()));
        Assert.Equal("{\"run_id\":7,\"skin_id\":\"\",\"source\":\"GameMenu\"}", lines[0].GetProperty("Body").GetProperty("data").GetString());
        // GetInt32 throws on a JSON string, so this also proves that the number stayed a number.
        Assert.Equal(7, lines[1].GetProperty("Body").GetProperty("data").GetInt32());

        var file = Path.Combine(backend.Folder, "all.jsonl");
        // Without a player id the export covers both players: two events from Alice and one from
        // Bob make three lines.
        Assert.Equal(0, (await OperatorRun.RunAsync("events", "export", "--db", backend.DatabasePath, "--out", file)).ExitCode);
        Assert.Equal(3, File.ReadAllLines(file).Length);
    }

    [Theory]
    [InlineData("", """{"data":""}""")]
    [InlineData("has space", """{"data":""}""")]
    [InlineData("RunStart", """ "not an object" """)]
    [InlineData("RunStart", """[1,2]""")]
    [InlineData("RunStart", null)]
    public async Task Bad_events_are_refused(string name, string? body)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // A null body leaves the member out entirely, which differs from sending a JSON null.
        var request = body is null
            ? $$"""{"EventName":"{{name}}"}"""
            : $$"""{"EventName":"{{name}}","Body":{{body}}}""";
        (await backend.SendAsync(HttpMethod.Post, "client/events", request, login.Ticket)).AssertError(1000, HttpStatusCode.BadRequest);

        // An empty export shows that the refused event was not stored.
        var (_, output, _) = await OperatorRun.RunAsync("events", "export", "--db", backend.DatabasePath);
        Assert.Equal("", output);
    }

    /// <summary>
    /// The body goes in as raw JSON without quotes, so callers must pass a complete JSON value.
    /// </summary>
    private static Task<TestBackend.Answer> WriteEvent(TestBackend backend, string ticket, string name, string body) =>
        backend.SendAsync(HttpMethod.Post, "client/events", $$"""{"EventName":"{{name}}","Body":{{body}}}""", ticket);
}
