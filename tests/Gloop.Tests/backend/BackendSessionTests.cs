/*
 * Plays whole game sessions from login to quit and checks what is left after them. A test builds a
 * Game on a BackendMode, logs in, changes records, steps frames while it waits for uploads, and
 * ends with Quit. Sessions on the embedded service keep their database under dataDir, so a later
 * Game, or a store opened on the file once the Game is disposed, sees what was saved. Other tests
 * cover a service that can't be reached or started and the offline mode, where the login returns
 * false.
 */
using System.Text.Json;
using Backend.Storage.Sqlite;
using Engine;

namespace Gloop.Tests.Backend;

/// <summary>The game against the real embedded service on loopback, through the real client.</summary>
public sealed class BackendSessionTests : LiveGameTest
{
    /// <summary>
    /// Goes through three stages on one database: a first session that creates the player, a direct
    /// read of the stored rows, and a second session that must find the same player. The blocks
    /// keep them apart, so each Game is disposed before the next stage opens the file.
    /// </summary>
    [Fact]
    public async Task A_first_start_creates_the_player_and_a_second_start_finds_it_with_its_records_and_events()
    {
        string playerId;
        var fling = new FlingData { fling_count = 0, section_id = "test", strength = 1f, run_id = 5 };
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            Assert.True(game.Server.bNewPlayer);
            playerId = game.Server.PlayerId;
            // LastSaveResult is read only after the running update has ended, because it would
            // otherwise not yet tell how the new player's first save went.
            game.RunUntil(() => !game.Account.IsDataUpdating);
            Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);
            Assert.Equal(7, game.Account.inGameSettings!.Milestones!.Count);

            // Neither event is awaited. Both must be in the store after Quit, which the direct
            // read below checks.
            AnalyticsManager.Instance!.Send("RunStart", RecordJson.Write(new GameStartData { run_id = 5, skin_id = "", source = "GameMenu" }));
            AnalyticsManager.Instance.Send("FlingData", RecordJson.Write(fling));
            // A change made just before quitting goes out with the quit flush.
            game.Account._Data.PlayerTotalInkCoin = 321;
            game.Account.SetDataForUpdate();

            Assert.True(game.Quit());
        }
        // Calls queued while the service was starting waited for it instead of failing.
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("Service unavailable", StringComparison.Ordinal));

        // With createIfMissing false, a missing database isn't replaced by a new one, so the rows
        // read below can only come from the session above.
        await using (var store = SqliteBackendStore.Open(Path.Combine(dataDir, BackendSession.DatabaseFileName), createIfMissing: false))
        {
            var data = await store.GetUserDataAsync(playerId, null);
            Assert.True(RecordJson.TryRead(data["PlayerData"].Value, out PlayerData? saved, out _));
            Assert.False(saved.firstTime);
            Assert.Equal(321, saved.PlayerTotalInkCoin);
            Assert.True(RecordJson.TryRead(data["FTUEs"].Value, out FTUERecords? ftues, out _));
            Assert.Equal(6, ftues.Records.Count);

            var events = new List<(string Name, string Body)>();
            await foreach (var e in store.ReadPlayerEventsAsync(playerId, null)) events.Add((e.EventName, e.BodyJson));
            // Events are sent side by side, so they may be stored in either order.
            Assert.Equal(["FlingData", "RunStart"], events.Select(e => e.Name).Order());
            // The event body keeps the record as JSON text inside its "data" property, not as a
            // nested object. GetString undoes that outer escaping, and the result must equal the
            // text that was sent.
            using var body = JsonDocument.Parse(events.Single(e => e.Name == "FlingData").Body);
            Assert.Equal(RecordJson.Write(fling), body.RootElement.GetProperty("data").GetString());
        }

        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            Assert.False(game.Server.bNewPlayer);
            Assert.Equal(playerId, game.Server.PlayerId);
            Assert.False(game.Account._Data.firstTime);
            Assert.Equal(321, game.Account._Data.PlayerTotalInkCoin);
            Assert.True(game.Quit());
        }
    }

    /// <summary>
    /// Two values are saved one after the other: 10 is in flight when 20 is set, and the game quits
    /// before another frame runs. Quit must therefore wait for the first upload and then send the
    /// second.
    /// </summary>
    [Fact]
    public async Task A_change_waiting_behind_an_upload_in_flight_at_quit_is_still_saved()
    {
        string playerId;
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            playerId = game.Server.PlayerId;
            game.RunUntil(() => !game.Account.IsDataUpdating);
            var sync = new GameObject("PlayerDataUpdateController").AddComponent<PlayerDataUpdateController>();
            game.Host.Step();

            game.Account._Data.PlayerTotalInkCoin = 10;
            sync.SetDataForUpdate();
            game.Account.CheckToUpdatePlayerData();
            // A precondition of the test: with no upload in flight, the value 20 would go out as a
            // plain quit flush and nothing would be waiting.
            Assert.True(game.Account.IsDataUpdating);
            game.Account._Data.PlayerTotalInkCoin = 20;
            sync.SetDataForUpdate(); // waits for the upload in flight, and no frame will run again

            Assert.True(game.Quit());
        }

        await using var store = SqliteBackendStore.Open(Path.Combine(dataDir, BackendSession.DatabaseFileName), createIfMissing: false);
        var data = await store.GetUserDataAsync(playerId, ["PlayerData"]);
        // A 10 here would mean that only the upload in flight arrived and the waiting change was
        // lost.
        Assert.Contains("\"PlayerTotalInkCoin\":20", data["PlayerData"].Value);
    }

    /// <summary>
    /// Port 1 on loopback stands for an address where no service answers. The login must log four
    /// retry warnings before it gives up with SERVER_NOT_AVAILABLE.
    /// </summary>
    [Fact]
    public void With_the_service_unreachable_the_login_fails_after_the_retries_and_the_game_runs_on()
    {
        using var game = new Game(BackendMode.Remote("http://127.0.0.1:1/"));

        Assert.False(game.LogIn());

        var warnings = Lines(LogLevel.Warning);
        Assert.Equal(4, warnings.Count(l => l.StartsWith("[PlayfabAPICall.OnPlayfabError] Service unavailable, retrying", StringComparison.Ordinal)));
        Assert.Contains("Login failed with reason:SERVER_NOT_AVAILABLE", Lines(LogLevel.Error));
        Assert.False(game.Server.bLogined);
        // Frames have already run during the login, so the count is checked by its difference: ten
        // steps must add exactly ten.
        var frame = Time.FrameCount;
        game.Host.StepFrames(10);
        Assert.Equal(frame + 10, Time.FrameCount);
        Assert.True(game.Quit()); // nothing of the player's to save
    }

    [Fact]
    public void An_embedded_service_that_cannot_start_leaves_the_game_playing_without_it()
    {
        // A plain file takes the place of the parent folder, so the data folder can't be created
        // below it and the service fails to start.
        var blocker = Path.Combine(dataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var game = new Game(BackendMode.Embedded(Path.Combine(blocker, "data")));

        Assert.False(game.LogIn());

        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("[BackendSession] The embedded backend could not start: ", StringComparison.Ordinal));
        Assert.Contains("Login failed with reason:SERVER_NOT_AVAILABLE", Lines(LogLevel.Error));
    }

    /// <summary>
    /// An event and a save are both requested without a login, and neither may cause trouble. The
    /// 400 frames give a delayed call time to show itself through a warning, and Quit must still
    /// report success.
    /// </summary>
    [Fact]
    public void Offline_nothing_logs_in_and_nothing_is_sent()
    {
        using var game = new Game(BackendMode.Offline);

        Assert.False(game.LogIn());
        AnalyticsManager.Instance!.Send("RunStart", "{}");
        game.Account.SetDataForUpdate();
        game.Host.StepFrames(400);

        Assert.False(game.Server.bLogined);
        Assert.True(game.Quit());
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.StartsWith("[PlayfabAPICall", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fail in different ways: an absolute address with the wrong scheme, text that is no
    /// address, and a bare path. .NET on Unix reads "/relative" as an absolute file address, so a
    /// check for absoluteness alone wouldn't reject it there.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("not a url")]
    [InlineData("/relative")]
    public void A_remote_address_must_be_absolute_http(string url)
    {
        Assert.Throws<ArgumentException>(() => BackendMode.Remote(url));
    }
}
