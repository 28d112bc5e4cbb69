/*
 * Damages the embedded database between two starts of the game and checks what the next start
 * saves, sets aside and tells the player. FirstStart leaves a database with a known coin count,
 * Flip inverts bytes in the closed file, and the test keeps a copy of the damaged bytes before the
 * game starts again. The cases run from one bad page, through an unreadable file, to a rebuild
 * that fails, with a healthy start for contrast. The set-aside file must equal the kept copy byte
 * for byte.
 */
using System.Text;
using Backend.Storage.Sqlite;
using Engine;
using Engine.UI;

namespace Gloop.Tests.Backend;

/// <summary>A start of the game on an embedded database with a few bytes flipped, as a failing disk leaves it.</summary>
public sealed class DamagedDatabaseTests : LiveGameTest
{


    /// <summary>
    /// Inverts every bit of count bytes from offset, so each byte is sure to change: 0x53 becomes
    /// 0xAC. Flipping the same range again would restore it. The range must lie within the file, or
    /// ReadExactly throws.
    /// </summary>
    void Flip(long offset, int count)
    {
        using var file = new FileStream(DatabasePath, FileMode.Open, FileAccess.ReadWrite);
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        for (var i = 0; i < count; i++) bytes[i] ^= 0xFF;
        // Reading moved the position past the range, so it is set back; otherwise the bytes after
        // the range would be overwritten.
        file.Position = offset;
        file.Write(bytes);
    }

    /// <summary>
    /// Finds the first place where the text is stored and returns the file offset at which its page
    /// starts.
    /// </summary>
    long PageHolding(string text)
    {
        var bytes = File.ReadAllBytes(DatabasePath);
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        Assert.True(at > 0, text + " not found in the database");
        // The SQLite header stores the page size in bytes 16 and 17, high byte first, so 0x10 0x00
        // gives 4096. The integer division below rounds down to a page start: a match at 10000
        // gives 10000 / 4096 * 4096 = 8192.
        var pageSize = (bytes[16] << 8) | bytes[17];
        return at / pageSize * pageSize;
    }

    /// <summary>The boot on the damaged file: it logs in and tells the player.</summary>
    (Game Game, Loading Screen, Text Status) StartOnDamagedFile()
    {
        // The caller owns the returned Game and has to dispose it, since this method keeps it open
        // for the checks.
        var game = new Game(BackendMode.Embedded(dataDir));
        Prefs.SetInt(Loading.GDPRAcceptKey, 1);
        BootScene.Build(game.Session, GameScenes.MainLevel, paceToWallClock: false);
        var screen = GameObject.Find("Loading")!.GetComponent<Loading>()!;
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;
        // Waits for three things at once: the records have come from the backend, the notice is on
        // the screen, and no upload is still running. With fewer, a test could read the records or
        // the notice too early.
        game.RunUntil(() => game.Account.RecordsFromBackend && screen.ShownNotice is not null && !game.Account.IsDataUpdating);
        return (game, screen, status);
    }

    void AssertSetAside(byte[] damaged)
    {
        // The pattern also matches the -wal and -shm files that SQLite keeps beside a database, so
        // they are filtered out before exactly one file is expected.
        var aside = Assert.Single(Directory.GetFiles(dataDir, BackendSession.DatabaseFileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("[BackendSession] The embedded backend's database is damaged: ", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[BackendSession] The damaged database was moved to " + aside, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_damaged_page_is_set_aside_the_rest_recovered_and_the_player_logs_in_as_before_and_is_told()
    {
        var playerId = FirstStart(inkCoins: 321);
        // A page of the seeded title data: the service seeds what is missing again when it starts.
        Flip(PageHolding("GloopyINFOs") + 1, 4);
        // Copied after the flip and before the start, because the start moves this file away and
        // puts a rebuilt one in its place.
        var damaged = File.ReadAllBytes(DatabasePath);
        // Makes sure that the flipped bytes really count as damage; otherwise the test could pass
        // on a database that needed no recovery.
        Assert.NotNull(SqliteRecovery.FindDamage(DatabasePath));

        var (game, screen, status) = StartOnDamagedFile();
        using (game)
        {
            Assert.False(game.Server.bNewPlayer);
            Assert.Equal(playerId, game.Server.PlayerId);
            Assert.Equal(321, game.Account._Data.PlayerTotalInkCoin);
            // The damaged page held title data, so these settings being present shows that they
            // were made available again.
            Assert.NotNull(game.Account.vanitySettings);
            Assert.Equal(BackendSession.RecoveredNotice, game.Session.PlayerNotice);
            Assert.Equal(BackendSession.RecoveredNotice, screen.ShownNotice);
            Assert.Contains(BackendSession.RecoveredNotice, status.Content);
            Assert.True(game.Quit());
        }

        AssertSetAside(damaged);
        // The usual path now holds the rebuilt database, which must have no damage left.
        Assert.Null(SqliteRecovery.FindDamage(DatabasePath));
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        Assert.Contains("\"PlayerTotalInkCoin\":321", (await store.GetUserDataAsync(playerId, ["PlayerData"]))["PlayerData"].Value);
    }

    /// <summary>
    /// Nothing can be recovered from the file here, so the login creates a new player, while the
    /// coins and the cleared firstTime come from the device's copy.
    /// </summary>
    [Fact]
    public async Task A_file_past_reading_is_set_aside_and_the_records_come_back_from_the_device_copy()
    {
        FirstStart(inkCoins: 321);
        Flip(0, 16); // the header that says what the file is
        var damaged = File.ReadAllBytes(DatabasePath);

        var (game, _, status) = StartOnDamagedFile();
        string newPlayerId;
        using (game)
        {
            // The account is gone with the file; the device's copy of the records is not.
            Assert.True(game.Server.bNewPlayer);
            newPlayerId = game.Server.PlayerId;
            Assert.Equal(321, game.Account._Data.PlayerTotalInkCoin);
            Assert.False(game.Account._Data.firstTime);
            Assert.Equal(BackendSession.UnrecoverableNotice, game.Session.PlayerNotice);
            Assert.Contains(BackendSession.UnrecoverableNotice, status.Content);
            Assert.True(game.Quit());
        }

        AssertSetAside(damaged);
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        // Read under the new player's id: the records from the device must also have been uploaded
        // to the new account, not only loaded into the game.
        var data = await store.GetUserDataAsync(newPlayerId, ["PlayerData", "FTUEs"]);
        Assert.Contains("\"PlayerTotalInkCoin\":321", data["PlayerData"].Value);
        Assert.Contains("TUT106", data["FTUEs"].Value);
    }

    [Fact]
    public void A_rebuild_that_fails_keeps_the_damaged_file_aside_and_tells_the_player_the_game_plays_on()
    {
        FirstStart(inkCoins: 321);
        Flip(0, 16);
        var damaged = File.ReadAllBytes(DatabasePath);
        // Where the rebuilt file would be made, something that is no file stands in the way.
        Directory.CreateDirectory(DatabasePath + ".recovering");

        // The folder made above has the name the rebuilt file needs, so the rebuild fails after
        // the damaged file was moved aside. The login returns false, but the damaged bytes must
        // still be there.
        using var game = new Game(BackendMode.Embedded(dataDir));
        Assert.False(game.LogIn());

        Assert.Equal(BackendSession.UnrepairedNotice, game.Session.PlayerNotice);
        Assert.Equal(321, game.Account._Data.PlayerTotalInkCoin); // from the device's copy
        var aside = Assert.Single(Directory.GetFiles(dataDir, BackendSession.DatabaseFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("[BackendSession] The embedded backend could not start: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart to the tests above: an undamaged database must bring no notice and leave no
    /// set-aside file.
    /// </summary>
    [Fact]
    public void A_healthy_start_tells_the_player_nothing()
    {
        FirstStart(inkCoins: 5);
        using var game = new Game(BackendMode.Embedded(dataDir));
        Assert.True(game.LogIn());
        Assert.Null(game.Session.PlayerNotice);
        Assert.Empty(Directory.GetFiles(dataDir, BackendSession.DatabaseFileName + ".damaged-*"));
        Assert.True(game.Quit());
    }
}
