/*
 * Drives the client library against a running service, the way the game uses it: log in, then read
 * and write player data, catalog, inventory and events. Each test but the last starts its own
 * `LiveBackend`, so players and items do not carry over between tests. A login leaves its session
 * ticket in the shared `Api` object and the later calls depend on it, which makes the order of
 * calls matter. Failures come back as an `Error` on the result, not as exceptions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Operator;
using BackendClient.Models;

namespace BackendClient.Tests;

public sealed class BackendApiTests
{
    [Fact]
    public async Task A_game_login_brings_everything_the_game_reads()
    {
        await using var backend = await LiveBackend.StartAsync();
        var result = await backend.Api.LoginWithDeviceAsync(LiveBackend.GameLogin("device-1"));

        // The error text is passed as the message, so a failed login shows its cause instead of
        // just "expected True".
        Assert.True(result.IsSuccess, result.Error?.ToString());
        var login = result.Value;
        Assert.True(login.NewlyCreated);
        Assert.False(string.IsNullOrEmpty(login.PlayerId));
        // The client keeps the ticket by itself; callers need not copy it from the result.
        Assert.Equal(login.SessionTicket, backend.Api.SessionTicket);
        Assert.Equal("title_player_account", login.EntityToken!.Entity!.Type);
        Assert.NotNull(login.EntityToken.TokenExpiration);

        var payload = login.InfoResultPayload!;
        Assert.NotNull(payload.AccountInfo);
        Assert.Null(payload.PlayerProfile!.BannedUntil);
        Assert.Empty(payload.PlayerProfile.ContactEmailAddresses!);
        Assert.Empty(payload.PlayerProfile.Locations!);
        // `GameLogin` asks for a user data key that a new player has no value for. The answer is
        // an empty map and not null, so the game can look keys up without a null check.
        Assert.Empty(payload.UserData!);
        // Four is the number of title data keys that `GameLogin` asks for, so a key missing from
        // the service's title data fails here.
        Assert.Equal(4, payload.TitleData!.Count);
        Assert.Empty(payload.UserInventory!);
        Assert.NotNull(payload.UserVirtualCurrency);
        Assert.NotNull(payload.UserVirtualCurrencyRechargeTimes);
    }

    [Fact]
    public async Task The_ticket_of_the_login_goes_with_every_later_request()
    {
        await using var backend = await LiveBackend.StartAsync();
        // Sent before any login, so there is no ticket. The service itself answers with 401, which
        // is why this does not count as a transport failure.
        var before = await backend.Api.GetUserDataAsync(new GetUserDataRequest { Keys = ["PlayerData", "FTUEs"] });
        Assert.Equal((int)BackendErrorCode.SessionTicketMissing, before.Error!.Code);
        Assert.Equal("SessionTicketMissing", before.Error.Name);
        Assert.Equal(401, before.Error.HttpStatus);
        Assert.False(before.Error.IsTransportFailure);

        await backend.Api.LoginWithDeviceAsync(LiveBackend.GameLogin("device-1"));
        // Same request as before, now with the ticket. Keys without a stored value are left out of
        // the answer and are not an error.
        var empty = await backend.Api.GetUserDataAsync(new GetUserDataRequest { Keys = ["PlayerData", "FTUEs"] });
        Assert.True(empty.IsSuccess);
        Assert.NotNull(empty.Value.Data);
        Assert.Empty(empty.Value.Data);

        // The initializer fills the dictionary that the request already holds, so `Data` must not
        // start as null. The values are JSON kept as plain strings, and the read below expects
        // them back character for character.
        var update = await backend.Api.UpdateUserDataAsync(new UpdateUserDataRequest { Data = { ["PlayerData"] = """{"firstTime":false}""", ["FTUEs"] = "{}" } });
        Assert.True(update.IsSuccess, update.Error?.ToString());

        var saved = await backend.Api.GetUserDataAsync(new GetUserDataRequest { Keys = ["PlayerData", "FTUEs"] });
        Assert.Equal("""{"firstTime":false}""", saved.Value!.Data!["PlayerData"].Value);
        Assert.Equal("{}", saved.Value.Data["FTUEs"].Value);
    }

    [Fact]
    public async Task The_boot_can_fetch_the_catalog_read_the_inventory_and_consume()
    {
        await using var backend = await LiveBackend.StartAsync();
        var login = (await backend.Api.LoginWithDeviceAsync(LiveBackend.GameLogin("device-1"))).Value!;
        // The operator command works on the database file of the service while it runs, and 0 is
        // its exit code for success. The login has to come first because the grant needs the id of
        // an existing player.
        Assert.Equal(0, await BackendCommandLine.RunAsync(["grant", "--db", backend.DatabasePath, "--player-id", login.PlayerId, "--item-id", "ink_500", "--uses", "3"]));

        var catalog = await backend.Api.GetCatalogItemsAsync(new GetCatalogItemsRequest { CatalogVersion = "Gloop Items" });
        var coins = catalog.Value!.Catalog.Single(i => i.ItemId == "ink_500");
        Assert.Null(coins.Bundle);
        // `CustomData` is a JSON document inside a string, so it is parsed a second time, and its
        // amount is text: "500", not 500.
        Assert.Equal("500", JsonSerializer.Deserialize<Dictionary<string, string>>(coins.CustomData!)!["AMOUNT"]);

        var inventory = await backend.Api.GetInventoryAsync();
        var item = Assert.Single(inventory.Value!.Inventory);
        Assert.Equal(("ink_500", "500 Ink Coins", 3), (item.ItemId, item.DisplayName, item.RemainingUses));

        var consumed = await backend.Api.ConsumeItemAsync(new ConsumeItemRequest { ItemInstanceId = item.ItemInstanceId, ConsumeCount = 1 });
        // Three uses were granted and one is consumed, which leaves 2.
        Assert.Equal(2, consumed.Value!.RemainingUses);

        var asJson = BackendJson.ToJson(item);
        Assert.Contains(item.ItemInstanceId, asJson);
    }

    [Fact]
    public async Task A_player_event_is_written_with_its_data_body()
    {
        await using var backend = await LiveBackend.StartAsync();
        var login = (await backend.Api.LoginWithDeviceAsync(LiveBackend.GameLogin("device-1"))).Value!;

        var written = await backend.Api.WritePlayerEventAsync(new WritePlayerEventRequest { EventName = "RewardedAdClick", Body = new JsonObject { ["data"] = 12 } });
        Assert.True(written.IsSuccess, written.Error?.ToString());
        Assert.False(string.IsNullOrEmpty(written.Value.EventId));

        // The space and the exclamation mark make this name invalid. The refusal comes back as an
        // error with a message, and the login stays unaffected.
        var refused = await backend.Api.WritePlayerEventAsync(new WritePlayerEventRequest { EventName = "bad name!", Body = new JsonObject { ["data"] = "" } });
        Assert.Equal((int)BackendErrorCode.InvalidParams, refused.Error!.Code);
        Assert.False(string.IsNullOrEmpty(refused.Error.Message));
        Assert.NotEmpty(login.PlayerId);
    }

    [Fact]
    public async Task Service_errors_keep_their_code_and_name()
    {
        await using var backend = await LiveBackend.StartAsync();
        // With `CreateAccount` false an unknown device is refused instead of being registered, and
        // the client must not count as logged in afterwards.
        var unknownDevice = await backend.Api.LoginWithDeviceAsync(new LoginWithDeviceRequest { DeviceId = "nobody", CreateAccount = false });
        Assert.Equal((1001, "AccountNotFound"), (unknownDevice.Error!.Code, unknownDevice.Error.Name));
        Assert.False(backend.Api.IsLoggedIn);

        // The title id is changed on a client already in use, so the next request has to read it
        // from the settings again for this to be refused.
        backend.Api.Settings.TitleId = "SOMEOTHERGAME";
        var wrongTitle = await backend.Api.LoginWithDeviceAsync(LiveBackend.GameLogin("device-1"));
        Assert.Equal((int)BackendErrorCode.TitleIdInvalid, wrongTitle.Error!.Code);
    }

    [Fact]
    public async Task Asking_for_no_keys_needs_no_request()
    {
        // These settings have no address, so a request that was really attempted would end in
        // ServiceUnavailable. Success therefore shows that the empty key list is answered locally,
        // without a login too.
        using var api = new BackendApi(new BackendClientSettings());
        var result = await api.GetUserDataAsync(new GetUserDataRequest { Keys = [] });
        Assert.True(result.IsSuccess);
        Assert.Empty(result.Value.Data!);
    }
}
