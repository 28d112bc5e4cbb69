using Backend.Storage.Sqlite;

namespace Gloop.Tests.Backend;

/// <summary>
/// Player events other than flings are built on the client's events worker from the id and value the game hands
/// over. What the service stores must be what building the request on the main thread stored.
/// </summary>
public sealed class PlayerEventTests : LiveGameTest
{
    static readonly object?[] values =
    [
        RecordJson.Write(new FTUEData { ID = "TUT102" }),
        "Zoë \"the\" Gloop 🎈 <b>&amp;</b> \\ /",
        "",
        null,
        123456789,
        new string('x', 1000),
    ];

    [Fact]
    public async Task An_event_built_on_the_worker_is_stored_as_the_request_built_at_once_would_be()
    {
        string playerId;
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            playerId = game.Server.PlayerId;
            var analytics = AnalyticsManager.Instance!;
            var transport = game.Server.Transport!;
            for (var i = 0; i < values.Length; i++)
            {
                // The old way, built on this thread, under an event name of its own to tell the two apart.
                transport.WritePlayerEvent(AnalyticsManager.Request("AtOnce" + i, values[i]));
                analytics.Send("ViaWorker" + i, values[i]);
            }
            Assert.True(game.Quit());
        }

        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        var bodies = new Dictionary<string, string>();
        await foreach (var e in store.ReadPlayerEventsAsync(playerId, null)) bodies[e.EventName] = e.BodyJson;
        Assert.Equal(2 * values.Length, bodies.Count);
        for (var i = 0; i < values.Length; i++)
            Assert.Equal(bodies["AtOnce" + i], bodies["ViaWorker" + i]);
    }

    [Fact]
    public void Offline_an_event_is_not_built_at_all()
    {
        using var game = new Game(BackendMode.Offline);
        var analytics = AnalyticsManager.Instance!;
        analytics.EnableAnalytics(true);
        var json = RecordJson.Write(new FTUEData { ID = "TUT101" });
        analytics.Send("FTUEStart", json);
        var before = GC.GetAllocatedBytesForCurrentThread();
        analytics.Send("FTUEStart", json);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
