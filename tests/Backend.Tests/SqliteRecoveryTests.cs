/*
 * Breaks a real SQLite file at chosen offsets and checks what SqliteRecovery reports, saves and
 * leaves behind. The test framework makes a new instance of the class for each test, so each works
 * in its own folder. A test fills backend.db through SqliteBackendStore, closes the store, finds
 * an offset through PageHolding or SQLite's catalogue, and lets Flip invert a few bytes there.
 * FindDamage and Recover then run on the closed file, and the result is opened again as a store to
 * read what survived. The store must be closed before the bytes are read or flipped.
 */
using System.Text;
using Backend.Storage;
using Backend.Storage.Sqlite;

namespace Backend.Tests;

public sealed class SqliteRecoveryTests : IDisposable
{
    /// <summary>
    /// With bodies of 911 characters, 120 events fill more than 100 KB, so losing one page costs
    /// only a small share of them.
    /// </summary>
    private const int Events = 120;
    private readonly string _folder = TestBackend.NewFolder();
    private readonly DateTimeOffset _now = new(2030, 1, 15, 12, 0, 0, TimeSpan.Zero);

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    /// <summary>A player with a device, a session, saved data and a long run of events, some pages' worth.</summary>
    private async Task<string> BuildAsync()
    {
        // Disposed when the method returns, so callers read and flip the bytes of a file that this
        // store no longer holds open.
        await using var store = SqliteBackendStore.Open(DatabasePath);
        var login = await store.LogInWithDeviceAsync(new DeviceLogin(
            "device-hash", CreateAccount: true, "player-1", "entity-1", new NewSession("ticket-hash", _now, _now.AddDays(1), "model", "os"), MaxLiveSessions: 5));
        var playerId = login.Player!.PlayerId;
        await store.UpdateUserDataAsync(playerId, new Dictionary<string, string?> { ["PlayerData"] = "{\"PlayerTotalInkCoin\":321}" }, _now, UserDataQuota.Unlimited);
        for (var i = 0; i < Events; i++)
        {
            // The four-digit number and the dash after it make a text such as EVENT-0060- belong
            // to one event only, which PageHolding relies on.
            await store.AddPlayerEventAsync(playerId, "FlingData", $"EVENT-{i:D4}-" + new string('x', 900), _now, int.MaxValue);
        }

        return playerId;
    }

    /// <summary>Flips the bytes at <paramref name="offset"/> of the file, as a failing disk would.</summary>
    private void Flip(long offset, int count)
    {
        using var file = new FileStream(DatabasePath, FileMode.Open, FileAccess.ReadWrite);
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        for (var i = 0; i < count; i++)
        {
            // XOR with 0xFF inverts all eight bits, so a byte changes whatever it held: 0x0D
            // becomes 0xF2.
            bytes[i] ^= 0xFF;
        }

        // Reading moved the position past the bytes, so it has to go back before they are
        // overwritten.
        file.Position = offset;
        file.Write(bytes);
    }

    /// <summary>The start of the page that holds <paramref name="text"/>.</summary>
    private long PageHolding(string text)
    {
        var bytes = File.ReadAllBytes(DatabasePath);
        // Gives the first place the text occurs, or -1 when it is absent, which the assertion
        // turns into a clear failure.
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        Assert.True(at > 0, text + " not found in the file");
        // SQLite keeps the page size in bytes 16 and 17 of the file, high byte first: 0x10 and
        // 0x00 give 4096.
        var pageSize = (bytes[16] << 8) | bytes[17];
        // Integer division drops the offset within the page: 10000 with pages of 4096 gives 2 *
        // 4096 = 8192.
        return at / pageSize * pageSize;
    }

    [Fact]
    public async Task A_healthy_or_missing_database_shows_no_damage()
    {
        // No file exists yet at this point; a missing database counts as undamaged.
        Assert.Null(SqliteRecovery.FindDamage(DatabasePath));
        await BuildAsync();
        Assert.Null(SqliteRecovery.FindDamage(DatabasePath));
    }

    [Fact]
    public async Task The_rebuilt_database_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        await BuildAsync();
        // Skipping one byte leaves the page's type intact; the four after it hold the first free
        // block and the number of cells.
        Flip(PageHolding("EVENT-0060-") + 1, 4);

        SqliteRecovery.Recover(DatabasePath);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabasePath));
    }

    [Fact]
    public async Task A_damaged_page_of_events_costs_the_events_on_it_and_nothing_else()
    {
        var playerId = await BuildAsync();
        Flip(PageHolding("EVENT-0060-") + 1, 4); // the page's header: where its cells lie
        // Taken after the flip and before the recovery, to compare with the copy that Recover sets
        // aside.
        var damaged = File.ReadAllBytes(DatabasePath);

        Assert.NotNull(SqliteRecovery.FindDamage(DatabasePath));
        var report = SqliteRecovery.Recover(DatabasePath);

        // The damaged file is kept aside exactly as it was.
        Assert.Equal(damaged, File.ReadAllBytes(report.DamagedCopyPath));
        Assert.Null(SqliteRecovery.FindDamage(DatabasePath));
        var events = report.Tables.Single(t => t.Name == "player_events");
        Assert.False(events.Complete);
        // From 108 to 119 rows: at least one event must be lost, and no more than a single page
        // could reasonably hold.
        Assert.InRange(events.RowsCopied, Events - 12, Events - 1);
        Assert.All(report.Tables.Where(t => t.Name != "player_events"), t => Assert.True(t.Complete, t.Name));

        // With createIfMissing off, the test reads the database that Recover put there and not a
        // fresh one made by opening it.
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        Assert.Equal(playerId, (await store.FindPlayerByDeviceAsync("device-hash"))!.PlayerId);
        Assert.NotNull(await store.FindSessionAsync("ticket-hash"));
        Assert.Equal("{\"PlayerTotalInkCoin\":321}", (await store.GetUserDataAsync(playerId, null))["PlayerData"].Value);
        var kept = new List<string>();
        await foreach (var e in store.ReadPlayerEventsAsync(playerId, null))
        {
            // The first ten characters are the event's number without the dash, such as
            // EVENT-0060.
            kept.Add(e.BodyJson[..10]);
        }

        Assert.Equal(events.RowsCopied, kept.Count);
        Assert.Contains("EVENT-0000", kept);
        Assert.Contains($"EVENT-{Events - 1:D4}", kept);
        Assert.DoesNotContain("EVENT-0060", kept);
        // Writing goes on as before: the next event follows the highest one kept.
        Assert.True(await store.AddPlayerEventAsync(playerId, "RunStart", "{}", _now, int.MaxValue) > Events);
    }

    [Fact]
    public async Task A_damaged_page_of_player_data_costs_only_the_records_on_it()
    {
        const int Players = 40;
        await using (var store = SqliteBackendStore.Open(DatabasePath))
        {
            for (var i = 0; i < Players; i++)
            {
                var login = await store.LogInWithDeviceAsync(new DeviceLogin(
                    $"device-{i:D2}", CreateAccount: true, $"player-{i:D2}", $"entity-{i:D2}", new NewSession($"ticket-{i:D2}", _now, _now.AddDays(1), null, null), MaxLiveSessions: 5));
                await store.UpdateUserDataAsync(login.Player!.PlayerId,
                    new Dictionary<string, string?> { ["PlayerData"] = $"RECORD-{i:D2}-" + new string('x', 600) }, _now, UserDataQuota.Unlimited);
            }
        }

        // A leaf page (type 10), not one of the inner pages that lead to the others.
        var bytes = File.ReadAllBytes(DatabasePath);
        // Candidates run from 10 to 29, well away from both ends, so that players 00 and 39 can
        // show that records before and after the bad page survive. Type 10 is a leaf of an index
        // b-tree, whose inner pages hold entries too, so a record's text may lie on either sort.
        var victim = Enumerable.Range(10, Players - 20).First(i => bytes[PageHolding($"RECORD-{i:D2}-")] == 10);
        Flip(PageHolding($"RECORD-{victim:D2}-") + 1, 4);
        var report = SqliteRecovery.Recover(DatabasePath);

        var userData = report.Tables.Single(t => t.Name == "user_data");
        Assert.False(userData.Complete);
        // A page holds a handful of records: those on the bad page are lost, those before and after it are not.
        Assert.InRange(userData.RowsCopied, Players - 10, Players - 1);
        // The players lie in a table of their own, so all 40 are copied although some lose their
        // data.
        Assert.Equal(Players, report.Tables.Single(t => t.Name == "players").RowsCopied);
        await using var recovered = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        Assert.Single(await recovered.GetUserDataAsync("player-00", null));
        Assert.Single(await recovered.GetUserDataAsync($"player-{Players - 1:D2}", null));
        Assert.Empty(await recovered.GetUserDataAsync($"player-{victim:D2}", null));
    }

    [Fact]
    public async Task A_damaged_index_loses_nothing()
    {
        await BuildAsync();
        long root;
        await using (var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false))
        {
            // The store has no root pages to give; SQLite's own catalogue has.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            // Pooling is off, so disposing the connection closes the file and leaves no handle on
            // it when the bytes are flipped.
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'player_events_by_player';";
            root = (long)cmd.ExecuteScalar()!;
        }

        var pageSize = (File.ReadAllBytes(DatabasePath)[16] << 8) | File.ReadAllBytes(DatabasePath)[17];
        // SQLite counts pages from 1, so root page 5 with pages of 4096 starts at 16384. Three
        // bytes from the start take in the page's type as well.
        Flip((root - 1) * pageSize, 3);

        Assert.NotNull(SqliteRecovery.FindDamage(DatabasePath));
        var report = SqliteRecovery.Recover(DatabasePath);

        // An index only repeats what the table's rows hold, so the recovery must count as
        // complete, with all 120 events copied.
        Assert.True(report.Complete, report.ToString());
        Assert.Equal(Events, report.Tables.Single(t => t.Name == "player_events").RowsCopied);
        Assert.Null(SqliteRecovery.FindDamage(DatabasePath));
    }

    [Fact]
    public async Task A_file_that_is_no_database_any_more_is_kept_aside_and_replaced_by_an_empty_one()
    {
        await BuildAsync();
        Flip(0, 16); // the header that says what the file is
        var damaged = File.ReadAllBytes(DatabasePath);

        Assert.NotNull(SqliteRecovery.FindDamage(DatabasePath));
        var report = SqliteRecovery.Recover(DatabasePath);

        Assert.Equal(damaged, File.ReadAllBytes(report.DamagedCopyPath));
        // Without a readable header no table can be copied, and the report must say so instead of
        // passing the empty database off as a full recovery.
        Assert.Equal(0, report.RowsCopied);
        Assert.False(report.Complete);
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        Assert.Empty(await store.ListPlayersAsync());
        // The open store may have its -shm and -wal files in the folder, so those are left out.
        // Both sides are sorted because the order of GetFiles is not guaranteed.
        Assert.Equal(new[] { report.DamagedCopyPath, DatabasePath }.Order(), Directory.GetFiles(_folder).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal)).Order());
    }

    public void Dispose()
    {
        // The framework calls this after each test; a folder that cannot be deleted must not fail
        // a test that passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
