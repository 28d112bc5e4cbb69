using Backend.Storage.Sqlite;

namespace Gloop.Tests.Backend;

/// <summary>
/// A save's exchange starts on the client's requests worker and the device's copy is written from kept buffers:
/// what the service stores and what the device keeps must still be the records' texts as the game wrote them.
/// </summary>
public sealed class SaveUploadTests : LiveGameTest
{
    [Fact]
    public async Task A_save_is_stored_and_kept_on_the_device_as_the_game_wrote_its_records()
    {
        string playerId, playerJson, ftueJson;
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            playerId = game.Server.PlayerId;
            game.RunUntil(() => !game.Account.IsDataUpdating);

            game.Account._Data.PlayerTotalInkCoin = 4321;
            game.Account._Data.ActiveVanity = "Zoë \"the\" Gloop 🎈 <b>&amp;</b> \\ /";
            game.Account.FTUEs.Records[2].Done = true;
            game.Account.SetDataForUpdate();
            game.Account.SetFTUEsForUpdate();
            playerJson = RecordJson.Write(game.Account._Data);
            ftueJson = RecordJson.Write(game.Account.FTUEs);
            game.Save();
            Assert.Equal(ServerAPIError.SUCCESS, game.Account.LastSaveResult);
            Assert.False(game.Account.HasUnsavedChanges);

            var device = DeviceRecords.Load(dataDir);
            foreach (var (key, json) in new[] { (AccountManager.PlayerDataKey, playerJson), (AccountManager.FTUEsKey, ftueJson) })
            {
                var kept = device.Get(key)!;
                Assert.Equal(json, kept.Text);
                Assert.Equal(DeviceRecords.BaseOf(json), kept.Base);
                Assert.False(kept.Unsent);
            }
            Assert.True(game.Quit());
        }

        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        var data = await store.GetUserDataAsync(playerId, [AccountManager.PlayerDataKey, AccountManager.FTUEsKey]);
        Assert.Equal(playerJson, data[AccountManager.PlayerDataKey].Value);
        Assert.Equal(ftueJson, data[AccountManager.FTUEsKey].Value);
    }
}
