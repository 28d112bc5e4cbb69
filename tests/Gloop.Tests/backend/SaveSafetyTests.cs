/*
 * Runs the whole game client against a real service and database file, then looks at what was
 * stored, kept on the device and logged. Most tests log in, let the first upload settle, change
 * the account's records, mark them with SetDataForUpdate or SetFTUEsForUpdate, and upload with
 * Save or Quit. Embedded mode runs the service with the game, while remote mode uses one the test
 * starts, stops or leaves out. Stored text is read from the database directly, after the game has
 * quit, so the checks don't depend on the client's own view.
 */
using Backend.Hosting;
using Backend.Storage;
using Backend.Storage.Sqlite;
using Engine;
using Microsoft.Data.Sqlite;

namespace Gloop.Tests.Backend;

/// <summary>
/// The player's progress against the real service: records with null members, sessions that end, uploads
/// the service refuses, and progress made while the service cannot be reached.
/// </summary>
public sealed class SaveSafetyTests : LiveGameTest
{
    // As the embedded copy runs: headless frames outrun any per-second limit meant for a shared service.
    static readonly BackendLimits FastLimits = new() { MaxRequestsPerSecond = 1000, MaxUpdatesPerWindow = 1000 };


    /// <summary>The system clock, moved on by hand, so a ticket can outlive its day in an instant.</summary>
    sealed class ShiftedClock : TimeProvider
    {
        /// <summary>
        /// Total shift so far. The service may read the clock while the test moves it, so both
        /// sides go through Interlocked.
        /// </summary>
        long offsetTicks;

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));

        public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
    }

    /// <summary>
    /// Starts the service on the same database file that StoredText opens later. Without a clock it
    /// uses the system's time.
    /// </summary>
    Task<BackendHost> StartService(BackendLimits limits, TimeProvider? clock = null) =>
        BackendHost.StartAsync(new BackendOptions { DatabasePath = DatabasePath, Limits = limits, TimeProvider = clock ?? TimeProvider.System });


    /// <summary>
    /// Reads one record's text straight from the database, past the service and the client. Gives
    /// null when the player has nothing under that key.
    /// </summary>
    async Task<string?> StoredText(string playerId, string key)
    {
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        var data = await store.GetUserDataAsync(playerId, [key]);
        return data.TryGetValue(key, out var value) ? value.Value : null;
    }

    /// <summary>
    /// Overwrites one record directly in the database, as if it had been changed without this
    /// device. The file must exist already, because the store is opened without permission to
    /// create it.
    /// </summary>
    async Task Store(string playerId, string key, string text)
    {
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        await store.UpdateUserDataAsync(playerId, new Dictionary<string, string?> { [key] = text }, DateTimeOffset.UtcNow, UserDataQuota.Unlimited);
    }

    [Fact]
    public async Task A_stored_null_member_reads_as_the_default_and_the_player_logs_in_and_saves()
    {
        // This start creates the database and the player, both of which Store needs.
        var playerId = FirstStart(inkCoins: 10);
        // Two members hold null and the others hold values, so the test can tell that only the
        // nulls are replaced and that 77 and the vanity survive.
        await Store(playerId, "PlayerData",
            "{\"firstTime\":false,\"PlayerTotalInkCoin\":77,\"ActiveUpgrade\":null,\"ActiveVanity\":\"unicorn\",\"Customizations\":null}");

        using var game = new Game(BackendMode.Embedded(dataDir));
        Assert.True(game.LogIn());

        Assert.True(game.Account.RecordsFromBackend);
        Assert.Equal(77, game.Account._Data.PlayerTotalInkCoin);
        Assert.Equal("", game.Account._Data.ActiveUpgrade);
        Assert.Equal("unicorn", game.Account._Data.ActiveVanity);
        Assert.Equal("default", Assert.Single(game.Account._Data.Customizations).ID);
        // Both null members are named in a single warning, not one warning each.
        Assert.Equal(["[AccountManager.DownloadPlayerData] The stored \"PlayerData\" holds null for ActiveUpgrade, Customizations; read as the default value."],
            Lines(LogLevel.Warning).Where(l => l.Contains("holds null", StringComparison.Ordinal)));

        game.Account._Data.PlayerTotalInkCoin = 80;
        game.Account.SetDataForUpdate();
        Assert.True(game.Quit());
        // The saved text must carry the default where null was stored, so the next login finds no
        // null for that member.
        var saved = await StoredText(playerId, "PlayerData");
        Assert.Contains("\"PlayerTotalInkCoin\":80", saved);
        Assert.Contains("\"ActiveUpgrade\":\"\"", saved);
    }

    [Theory]
    [InlineData("expired")]
    [InlineData("unknown")]
    public async Task A_save_after_the_session_ended_logs_in_again_once_and_is_resent(string how)
    {
        var clock = new ShiftedClock();
        await using var service = await StartService(FastLimits, clock);
        using var game = new Game(BackendMode.Remote(service.BaseAddress));
        Assert.True(game.LogIn());
        // Waits for the upload that follows the login, so that the only request meeting the dead
        // session is the save made below.
        game.RunUntil(() => !game.Account.IsDataUpdating);
        var playerId = game.Server.PlayerId;
        var firstTicket = game.Server.SessionTicket;

        // Two ways to end a session: 25 hours outlast the ticket's day, and deleting the rows
        // makes a ticket that is still in date unknown to the service.
        if (how == "expired") clock.Advance(TimeSpan.FromHours(25));
        else
        {
            // Without pooling the connection really closes at the end of the block and does not
            // keep the database file open.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
            db.Open();
            using var forget = db.CreateCommand();
            forget.CommandText = "DELETE FROM sessions;";
            forget.ExecuteNonQuery();
        }
        game.Account._Data.PlayerTotalInkCoin = 500;
        game.Account.SetDataForUpdate();
        game.Save();

        // A single Save covers the refusal, the new login and the resend, since its result is read
        // straight afterwards.
        Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("[ServerManager.RenewSession] The backend session has ended", StringComparison.Ordinal));
        Assert.Contains("[ServerManager.RenewSession] Logged in again.", Lines(LogLevel.Info));
        // A different ticket with the same player id shows that the client logged in afresh to the
        // existing account.
        Assert.NotEqual(firstTicket, game.Server.SessionTicket);
        Assert.Equal(playerId, game.Server.PlayerId);
        Assert.True(game.Quit());
        // The service is stopped before the test opens its database file.
        await service.StopAsync();
        Assert.Contains("\"PlayerTotalInkCoin\":500", await StoredText(playerId, "PlayerData"));
    }

    [Fact]
    public async Task An_event_refused_for_an_ended_session_renews_it_for_the_events_after()
    {
        var clock = new ShiftedClock();
        await using var service = await StartService(FastLimits, clock);
        string playerId;
        using (var game = new Game(BackendMode.Remote(service.BaseAddress)))
        {
            Assert.True(game.LogIn());
            game.RunUntil(() => !game.Account.IsDataUpdating);
            playerId = game.Server.PlayerId;
            clock.Advance(TimeSpan.FromHours(25));

            // This event goes out with the expired ticket. Its refusal starts the renewal, but the
            // event itself is not sent again.
            AnalyticsManager.Instance!.Send("RunStart", "{\"lost\":true}");
            // Sending the second event before the renewal is done could put it on the dead ticket
            // too, so the test waits for the log line.
            game.RunUntil(() => Lines(LogLevel.Info).Contains("[ServerManager.RenewSession] Logged in again."));
            AnalyticsManager.Instance.Send("RunStart", "{\"kept\":true}");
            Assert.True(game.Quit());
        }

        await service.StopAsync();
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        var bodies = new List<string>();
        await foreach (var e in store.ReadPlayerEventsAsync(playerId, null)) bodies.Add(e.BodyJson);
        // Exactly one event is stored, the later one, which proves both that the session was
        // renewed and that the refused event was dropped.
        Assert.Contains("kept", Assert.Single(bodies));
    }

    [Fact]
    public async Task A_call_whose_renewed_session_ends_again_fails_instead_of_logging_in_for_ever()
    {
        // Every ticket is dead as soon as it is handed out.
        await using var service = await StartService(FastLimits with { SessionLifetime = TimeSpan.FromMilliseconds(1) });
        using var game = new Game(BackendMode.Remote(service.BaseAddress));

        // The login itself succeeds, the download is refused, one renewal is tried, and the new
        // ticket is dead by the time the download is repeated.
        Assert.False(game.LogIn()); // the download after the login needs a live session

        // One warning means one renewal. A client that renewed on every refusal would never leave
        // LogIn.
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("[ServerManager.RenewSession] The backend session has ended", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("SessionTicketExpired", StringComparison.Ordinal));
        Assert.Contains("Login failed with reason:FAIL", Lines(LogLevel.Error));
    }

    /// <summary>
    /// Each row lowers one limit on a copy of FastLimits and names the result the client must
    /// report. The limits are high enough for the small record of a new player but not for the
    /// enlarged one.
    /// </summary>
    public static TheoryData<string, BackendLimits, ServerAPIError> Refusals => new()
    {
        { "value too long (1146)", FastLimits with { MaxValueBytes = 400 }, ServerAPIError.RESOURCE_OVERLIMIT },
        { "body too large (1068)", FastLimits with { MaxRequestBodyBytes = 1200 }, ServerAPIError.DATA_TOO_LARGE },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_upload_the_service_refuses_is_sent_once_not_at_every_check_and_the_game_keeps_it(
        string what, BackendLimits limits, ServerAPIError reason)
    {
        // The text only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        await using var service = await StartService(limits);
        using var game = new Game(BackendMode.Remote(service.BaseAddress, dataDir));
        Assert.True(game.LogIn());
        game.RunUntil(() => !game.Account.IsDataUpdating);
        // The small first record is accepted under the same limits, so the later refusal comes
        // from the record's growth.
        Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);

        // Owning a long list of looks makes the record larger than the service takes.
        for (var i = 0; i < 40; i++) game.Account._Data.Customizations.Add(new CustomizationStatus { ID = "skin_" + i, status = 0 });
        game.Account._Data.PlayerTotalInkCoin = 900;
        game.Account.SetDataForUpdate();
        // Nothing changes between the five checks, so the first is refused and the other four must
        // not upload again.
        for (var check = 0; check < 5; check++) game.Save();

        Assert.Equal(reason, game.Account.LastSaveResult);
        Assert.Single(Lines(LogLevel.Info), l => l == "Saving to PlayerData... to playfab");
        Assert.Single(Lines(LogLevel.Error), l => l.StartsWith("[AccountManager.OnSaveDataReturn] The backend refuses this upload for good", StringComparison.Ordinal));
        Assert.Equal(900, game.Account._Data.PlayerTotalInkCoin);
        Assert.False(game.Quit()); // not saved, and not reported as saved
        // Loaded anew from disk, so this is what the next start would find: the refused progress,
        // still marked as unsent.
        var kept = DeviceRecords.Load(dataDir).Get("PlayerData")!;
        Assert.True(kept.Unsent);
        Assert.Contains("\"PlayerTotalInkCoin\":900", kept.Text);
    }

    [Fact]
    public async Task An_upload_that_fails_while_the_service_is_down_is_sent_again_once_it_is_back()
    {
        int port;
        // Binding to port 0 lets the system pick a free port. The listener is released at the end
        // of the block so that the service can take the port, which must be known in advance
        // because the service has to come back at the same address.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var options = new BackendOptions { DatabasePath = DatabasePath, Limits = FastLimits, Url = "http://127.0.0.1:" + port };
        var service = await BackendHost.StartAsync(options);
        using var game = new Game(BackendMode.Remote(service.BaseAddress, dataDir));
        Assert.True(game.LogIn());
        game.RunUntil(() => !game.Account.IsDataUpdating);
        var playerId = game.Server.PlayerId;

        await service.StopAsync();
        game.Account._Data.PlayerTotalInkCoin = 640;
        game.Account.SetDataForUpdate();
        game.Save();
        Assert.Equal(ServerAPIError.SERVER_NOT_AVAILABLE, game.Account.LastSaveResult);
        // Unlike a refusal, an unreachable service leaves the record marked, so the next Save
        // tries again.
        Assert.True(game.Account.HasMarkedRecords);
        game.Save();
        // Two saves, two attempts. This is the opposite of the refusal test, where five saves make
        // one.
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l == "Saving to PlayerData... to playfab"));

        // The same options give the same address and database, so the running game reaches the
        // restarted service without being told.
        await using (await BackendHost.StartAsync(options))
        {
            // No new change is marked here; the upload comes from the mark left by the failed
            // attempts.
            game.Save();
            Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);
            Assert.False(game.Account.HasUnsavedChanges);
            Assert.True(game.Quit());
        }
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.Contains("refuses this upload for good", StringComparison.Ordinal));
        Assert.Contains("\"PlayerTotalInkCoin\":640", await StoredText(playerId, "PlayerData"));
    }

    /// <summary>A start while the service cannot be reached: the game goes on from the device's copy and earns.</summary>
    void PlayWithoutBackend(int coinsBefore, int coinsAfter)
    {
        // Nothing is expected to listen on port 1, so the login fails for want of a connection.
        using var game = new Game(BackendMode.Remote("http://127.0.0.1:1/", dataDir));
        Assert.False(game.LogIn());
        // The expected coins come from the device's copy, so the caller must pass what the
        // previous start left there.
        Assert.Equal(coinsBefore, game.Account._Data.PlayerTotalInkCoin);
        Assert.False(game.Account._Data.firstTime);

        game.Account._Data.PlayerTotalInkCoin = coinsAfter;
        game.Account._Data.PlayerRounds += 1;
        game.Account.SetDataForUpdate();

        // Quit reports false because the progress did not reach the service, although it was kept
        // on the device.
        Assert.False(game.Quit());
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[BackendSession.FlushOnQuit] Quitting with progress not saved to the backend", StringComparison.Ordinal)
            && l.Contains("the login did not succeed", StringComparison.Ordinal) && l.Contains("kept on this device", StringComparison.Ordinal));
        // No temporary file may be left beside the device's records once they are written.
        Assert.False(File.Exists(Path.Combine(dataDir, DeviceRecords.FileName + ".tmp")));
    }

    [Fact]
    public async Task Progress_made_while_the_backend_was_unreachable_is_sent_after_the_next_login()
    {
        var playerId = FirstStart(inkCoins: 100);
        PlayWithoutBackend(coinsBefore: 100, coinsAfter: 150);
        PlayWithoutBackend(coinsBefore: 150, coinsAfter: 175); // a second offline start goes on from the first

        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            Assert.Equal(175, game.Account._Data.PlayerTotalInkCoin);
            // The test never calls Save: the login finds unsent progress on the device and uploads
            // it by itself.
            game.RunUntil(() => !game.Account.IsDataUpdating);
            Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);
            Assert.False(game.Account.HasUnsavedChanges);
            Assert.True(game.Quit());
        }

        var saved = await StoredText(playerId, "PlayerData");
        Assert.Contains("\"PlayerTotalInkCoin\":175", saved);
        // One round from each of the two offline starts, so neither start's progress was lost.
        Assert.Contains("\"PlayerRounds\":2", saved);
        var kept = DeviceRecords.Load(dataDir).Get("PlayerData")!;
        Assert.False(kept.Unsent);
        // After the upload, the device and the service hold the same text and nothing is marked
        // unsent.
        Assert.Equal(saved, kept.Text);
    }

    [Fact]
    public async Task Progress_made_offline_gives_way_when_the_backend_copy_changed_meanwhile_and_is_kept_aside()
    {
        var playerId = FirstStart(inkCoins: 100);
        PlayWithoutBackend(coinsBefore: 100, coinsAfter: 150);
        // Meanwhile the player went on elsewhere: the backend's copy is no longer the one the offline progress grew from.
        await Store(playerId, "PlayerData", RecordJson.Write(new PlayerData { firstTime = false, PlayerTotalInkCoin = 999 }));

        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            // The offline record of 150 coins grew from the one with 100, but the backend now
            // holds 999. The backend's copy wins and is not overwritten at quit.
            Assert.Equal(999, game.Account._Data.PlayerTotalInkCoin);
            Assert.False(game.Account.HasUnsavedChanges);
            Assert.True(game.Quit());
        }

        Assert.Contains("\"PlayerTotalInkCoin\":999", await StoredText(playerId, "PlayerData"));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[AccountManager.DownloadPlayerData] The backend's \"PlayerData\" changed", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dataDir, DeviceRecords.FileName + ".superseded-*"));
        // The file set aside holds the record's text as a JSON string, so the quotes inside it are
        // escaped.
        Assert.Contains("\\\"PlayerTotalInkCoin\\\":150", File.ReadAllText(aside));
    }

    [Fact]
    public async Task Progress_of_a_first_start_without_a_backend_goes_to_the_account_the_next_start_creates()
    {
        using (var game = new Game(BackendMode.Remote("http://127.0.0.1:1/", dataDir)))
        {
            Assert.False(game.LogIn());
            // With no login and no earlier copy on the device, the first-launch set-up has not run
            // yet.
            Assert.True(game.Account._Data.firstTime);
            game.Account._Data.PlayerTotalInkCoin = 40;
            game.Account.SetDataForUpdate();
            // Entry 0 is TUT101, which the last assertion looks for. Both records are changed to
            // show that both are carried over.
            game.Account.FTUEs.Records[0].Done = true;
            game.Account.SetFTUEsForUpdate();
            Assert.False(game.Quit());
        }

        string playerId;
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            // The account is created only by this second start, yet it must begin with the 40
            // coins earned before it existed.
            Assert.True(game.Server.bNewPlayer);
            playerId = game.Server.PlayerId;
            Assert.Equal(40, game.Account._Data.PlayerTotalInkCoin);
            Assert.False(game.Account._Data.firstTime); // the first-launch set-up ran on the kept records
            Assert.True(game.Quit());
        }

        Assert.Contains("\"PlayerTotalInkCoin\":40", await StoredText(playerId, "PlayerData"));
        Assert.Contains("{\"ID\":\"TUT101\",\"Done\":true}", await StoredText(playerId, "FTUEs"));
    }
}
