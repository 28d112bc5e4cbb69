/*
 * Drives the game's Server object against a scripted transport and checks what each backend call
 * sends, hands to its callback and logs. A test first queues replies with Transport.Script or
 * edits the transport's stored state, then starts a call and steps frames until the callback has
 * filled a nullable variable. Null therefore means that no answer has come yet, and every wait
 * here rests on that. The assertions then read the stored answer, the requests the transport
 * recorded, and the log lines by level. Logins share one helper and one field, while the other
 * calls keep their answer in a local.
 */
using BackendClient.Models;
using Engine;

namespace Gloop.Tests.Backend;

public class BackendOperationsTests : GameTest
{
    (ServerAPIError Error, UserAccountDataResult? Result)? login;

    /// <summary>
    /// Returns only once the callback has filled login, so a test may read login!.Value straight
    /// after it. Nothing resets the field, so a second LogIn in the same test would find its wait
    /// already met by the first answer.
    /// </summary>
    void LogIn(UserAccountDataRequest request)
    {
        Server.DevLoginOrRegister(request, (error, result) => login = (error, result));
        StepUntil(() => login is not null);
    }

    /// <summary>
    /// Single() throws unless exactly one login was sent, so reading this also asserts that there
    /// was no retry. Tests that expect several logins count Transport.OfKind instead.
    /// </summary>
    LoginWithDeviceRequest SentLogin => (LoginWithDeviceRequest)Transport.OfKind(ScriptedTransport.Login).Single().Request!;

    /// <summary>
    /// Neither UserKeys nor GlobalKeys is set, which must switch off both data flags while the
    /// account, profile, inventory and currency are still asked for. The missing data is reported
    /// as two warnings, yet the login itself ends in SUCCESS.
    /// </summary>
    [Fact]
    public void A_login_without_keys_asks_for_no_user_or_title_data_and_warns_of_both()
    {
        LogIn(new UserAccountDataRequest { bCreateNewPlayer = true });

        var info = SentLogin.InfoRequestParameters!;
        Assert.False(info.GetUserData);
        Assert.False(info.GetTitleData);
        Assert.True(info.GetUserAccountInfo && info.GetPlayerProfile && info.GetUserInventory && info.GetUserVirtualCurrency);
        Assert.Equal(ServerAPIError.SUCCESS, login!.Value.Error);
        var warnings = LogLines(LogLevel.Warning);
        Assert.Contains("<PlayfabAPICall.UpdateLoginResult> no user data received!", warnings);
        Assert.Contains("<PlayfabAPICall.UpdateLoginResult> no title data received!", warnings);
        // The inventory was asked for, so its own warning must stay away; this keeps the two
        // checks above from passing on code that warns of everything.
        Assert.DoesNotContain("<PlayfabAPICall.UpdateLoginResult> no inventories received!", warnings);
    }

    [Fact]
    public void The_login_sends_the_device_and_the_keys_asked_for_and_keeps_the_session_state()
    {
        // Stored before the login so that the reply can carry it: the key is named in UserKeys,
        // and the value comes back below as "3" in UserDataReceived.
        Transport.UserData["DataVersion"] = "3";
        LogIn(new UserAccountDataRequest { bCreateNewPlayer = true, UserKeys = ["DataVersion"], GlobalKeys = ["Settings", "Globals"] });

        var sent = SentLogin;
        Assert.Equal(Device.UniqueIdentifier, sent.DeviceId);
        Assert.Equal(Device.Model, sent.DeviceModel);
        Assert.Equal(Device.OperatingSystem, sent.OperatingSystem);
        Assert.True(sent.CreateAccount);
        // These collection comparisons are ordered, so the keys must be sent in the order in which
        // the request lists them.
        Assert.Equal(["DataVersion"], sent.InfoRequestParameters!.UserDataKeys!);
        Assert.Equal(["Settings", "Globals"], sent.InfoRequestParameters.TitleDataKeys!);

        Assert.True(Server.bLogined);
        // Transport.AccountExists is left untouched here, which makes the player a new one; the
        // next test sets it and expects the opposite.
        Assert.True(Server.bNewPlayer);
        Assert.Equal("PLAYER1", Server.PlayerId);
        Assert.Equal("ENTITY1", Server.PlayerTitleId);
        Assert.Equal("title_player_account", Server.LoginEntityType);
        Assert.Equal("ticket", Server.SessionTicket);
        Assert.Equal("PLAYER1", Server.AccountInfo.PlayerId);
        var result = login!.Value.Result!;
        Assert.Equal("3", result.UserDataReceived["DataVersion"]);
        // Dictionary keys have no promised order, so they are sorted first. That is why "Globals"
        // comes before "Settings" here, although the request named them the other way round.
        Assert.Equal(["Globals", "Settings"], result.TitleDataReceived.Keys.Order());
    }

    /// <summary>
    /// The request still allows an account to be created, so the result must come from the server's
    /// answer and not from bCreateNewPlayer.
    /// </summary>
    [Fact]
    public void A_returning_device_is_not_a_new_player()
    {
        Transport.AccountExists = true;
        LogIn(new UserAccountDataRequest { bCreateNewPlayer = true });
        Assert.False(Server.bNewPlayer);
    }

    [Fact]
    public void The_profile_gives_the_first_contact_address_the_locations_and_the_ban()
    {
        // A zero offset makes this a UTC instant, and DateTimeOffset equality compares instants,
        // so the check below doesn't depend on the time zone of the machine.
        var banned = new DateTimeOffset(2030, 1, 31, 18, 0, 0, TimeSpan.Zero);
        // The payload has two contact addresses, of which only the first may reach PlayerEmail,
        // and one location and one item, so that Assert.Single can check them. It carries no
        // currency balances or recharge times, which is what brings the two currency warnings at
        // the end.
        Transport.Script(ScriptedTransport.Login, Reply.Ok(new LoginResult
        {
            PlayerId = "P",
            SessionTicket = "t",
            InfoResultPayload = new CombinedInfoPayload
            {
                PlayerProfile = new PlayerProfile
                {
                    BannedUntil = banned,
                    ContactEmailAddresses = [new ContactEmailInfo { EmailAddress = "first@example.com" }, new ContactEmailInfo { EmailAddress = "second@example.com" }],
                    Locations = [new LocationInfo { ContinentCode = "EU", CountryCode = "FR", City = "Lyon" }],
                },
                UserInventory = [new ItemInstance { ItemId = "ink_500", ItemInstanceId = "I1", RemainingUses = 1 }],
            },
        }));

        LogIn(new UserAccountDataRequest());

        Assert.Equal("first@example.com", Server.PlayerEmail);
        Assert.Equal(banned, Server.PlayerBannedUntil);
        var location = Assert.Single(Server.PlayerLocations);
        Assert.Equal(("EU", "FR", "Lyon"), (location.Continent, location.Country, location.City));
        // Items holds each item as JSON text and not as an object, so the instance id is looked
        // for as a serialized name and value.
        var item = Assert.Single(login!.Value.Result!.Items);
        Assert.Contains("\"ItemInstanceId\":\"I1\"", item);
        Assert.Contains("<PlayfabAPICall.UpdateLoginResult> no currency value received!", LogLines(LogLevel.Warning));
        Assert.Contains("<PlayfabAPICall.UpdateLoginResult> no currency recharge value received!", LogLines(LogLevel.Warning));
    }

    /// <summary>
    /// Each row gives a reply code, the reason the callback must get, and the level and exact text
    /// of the line logged for it. The level matters as much as the text, because LogLines is asked
    /// for that level alone.
    /// </summary>
    [Theory]
    [InlineData(1001, ServerAPIError.ACCOUNT_NOT_FOUND, LogLevel.Warning, "[DevLoginOrRegister.OnPlayfabError] Account not found!")]
    [InlineData(1002, ServerAPIError.ACCOUNT_BAN, LogLevel.Warning, "[DevLoginOrRegister.OnPlayfabError] Player account is banned!")]
    [InlineData(1078, ServerAPIError.INVALID_ACCOUNT, LogLevel.Error, "[DevLoginOrRegister.OnPlayfabError] The account we try to login is invalid!")]
    [InlineData(1129, ServerAPIError.RESOURCE_OVERLIMIT, LogLevel.Error, "[DevLoginOrRegister.OnPlayfabError] Usage passes DAU limit!")]
    [InlineData(1322, ServerAPIError.ACCOUNT_JUST_DELETED, LogLevel.Warning, "[DevLoginOrRegister.OnPlayfabError] Player account was just deleted!")]
    public void Account_errors_of_the_login_fail_at_once_with_their_own_code(int code, ServerAPIError reason, LogLevel level, string line)
    {
        // Only one failure is queued. A retry would show up as a second recorded login, which the
        // Single check below rejects.
        Transport.Script(ScriptedTransport.Login, Reply.Fail(code));

        LogIn(new UserAccountDataRequest { bCreateNewPlayer = true });
        // The callback has already answered by now. The extra 200 frames give a delayed retry time
        // to appear, so that the count below means something.
        Host.StepFrames(200);

        Assert.Single(Transport.OfKind(ScriptedTransport.Login));
        Assert.Equal(reason, login!.Value.Error);
        Assert.Null(login.Value.Result);
        Assert.False(Server.bLogined);
        Assert.Contains(line, LogLines(level));
        // The general failure line must be the first error logged. For 1078 and 1129, whose own
        // lines are errors too, this also fixes the order: the general line first, then the
        // specific one.
        Assert.StartsWith("[DevLoginOrRegister.FireRequest Callback] Login failed:", LogLines(LogLevel.Error)[0]);
    }

    /// <summary>
    /// One failure is queued, so the second attempt gets the transport's normal answer. Two logins
    /// are sent, but the caller hears only the final SUCCESS; the failure shows in the log alone,
    /// as an error line and a reschedule line with count 2.
    /// </summary>
    [Fact]
    public void Other_login_errors_follow_the_default_rules()
    {
        Transport.Script(ScriptedTransport.Login, Reply.Fail(1123));

        LogIn(new UserAccountDataRequest());

        Assert.Equal(2, Transport.OfKind(ScriptedTransport.Login).Count());
        Assert.Equal(ServerAPIError.SUCCESS, login!.Value.Error);
        Assert.Contains("[DevLoginOrRegister.FireRequest Callback] Login failed:ServiceUnavailable", LogLines(LogLevel.Error));
        Assert.Contains("[ServerManager.Initialize] Reshcedule API call:DevLoginOrRegister retry count=2", LogLines(LogLevel.Info));
    }

    /// <summary>
    /// Nothing was stored under either key, so the map comes back empty but not null, and that
    /// counts as success. The next test covers the other case, where the reply has no map at all.
    /// </summary>
    [Fact]
    public void Downloading_keys_never_saved_succeeds_with_an_empty_map()
    {
        (ServerAPIError, Dictionary<string, string>?)? fetched = null;
        Server.FetchPlayerData(["PlayerData", "FTUEs"], (e, data) => fetched = (e, data));
        StepUntil(() => fetched is not null);

        Assert.Equal(ServerAPIError.SUCCESS, fetched!.Value.Item1);
        Assert.Empty(fetched.Value.Item2!);
        Assert.Equal(["PlayerData", "FTUEs"], ((GetUserDataRequest)Transport.Sent.Single().Request!).Keys!);
    }

    /// <summary>
    /// A null map must end as NO_DATA_FOUND with null data. The further 200 frames and the Single
    /// check show that this answer isn't treated as a passing failure worth another request.
    /// </summary>
    [Fact]
    public void A_download_answered_without_a_data_map_fails_as_no_data_without_retry()
    {
        Transport.Script(ScriptedTransport.GetData, Reply.Ok(new GetUserDataResult { Data = null }));
        (ServerAPIError, Dictionary<string, string>?)? fetched = null;
        Server.FetchPlayerData(["PlayerData"], (e, data) => fetched = (e, data));
        StepUntil(() => fetched is not null);
        Host.StepFrames(200);

        // The cast gives the expected tuple the same element types as the fetched one, so the
        // error and the missing map are compared in one step.
        Assert.Equal((ServerAPIError.NO_DATA_FOUND, (Dictionary<string, string>?)null), fetched);
        Assert.Single(Transport.Sent);
    }

    [Fact]
    public void An_upload_writes_its_keys_and_logs_both_success_lines()
    {
        ServerAPIError? result = null;
        Server.UploadPlayerData(new Dictionary<string, string> { ["PlayerData"] = "{}", ["FTUEs"] = "{\"Records\":[]}" }, e => result = e);
        StepUntil(() => result is not null);

        Assert.Equal(ServerAPIError.SUCCESS, result);
        Assert.Equal("{\"Records\":[]}", Transport.UserData["FTUEs"]);
        // Searching for "uccessfully" without its first letter catches both "Successfully" and
        // "successfully". The comparison also fixes the order: the request's callback line comes
        // before the ServerManager line.
        Assert.Equal(
            ["<UploadPlayerData.FireRequest> callback: Successfully updated user data", "<ServerManager.UploadPlayerData> upload successfully."],
            LogLines(LogLevel.Info).Where(l => l.Contains("uccessfully")));
    }

    /// <summary>
    /// Four refusals are queued for one first send and three retries. The caller gets
    /// RESOURCE_OVERLIMIT only after the fourth, and each attempt logs its own error line.
    /// </summary>
    [Fact]
    public void An_upload_refused_as_too_often_is_sent_again_at_most_three_more_times()
    {
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(1287), Reply.Fail(1287), Reply.Fail(1287), Reply.Fail(1287));
        ServerAPIError? result = null;
        Server.UploadPlayerData(new Dictionary<string, string> { ["PlayerData"] = "{}" }, e => result = e);
        StepUntil(() => result is not null);

        var sent = Transport.OfKind(ScriptedTransport.UpdateData).ToList();
        Assert.Equal(4, sent.Count);
        // Compares each send with the one before it, which makes three gaps for four sends. The
        // 1e-4 allows for float rounding, so a gap a hair under RequestSpacingSeconds still
        // passes.
        for (var i = 1; i < sent.Count; i++) Assert.True(sent[i].RealTime - sent[i - 1].RealTime >= ServerManager.RequestSpacingSeconds - 1e-4f);
        Assert.Equal(ServerAPIError.RESOURCE_OVERLIMIT, result);
        Assert.Equal(4, LogLines(LogLevel.Error).Count(l => l == "<UploadPlayerData.OnPlayfabError> Client try to update player data too often!"));
    }

    /// <summary>
    /// None of these codes may be retried. Code 1146 gives the same RESOURCE_OVERLIMIT as 1287 in
    /// the test above, which is retried, so the reason alone can't tell whether a retry follows. A
    /// null line means that only the reason and the number of sends are checked.
    /// </summary>
    [Theory]
    [InlineData(1068, ServerAPIError.DATA_TOO_LARGE, "<UploadPlayerData.OnPlayfabError> The data size is over limit.")]
    [InlineData(1146, ServerAPIError.RESOURCE_OVERLIMIT, "<UploadPlayerData.OnPlayfabError> One of the single data length is exceed the limit.")]
    [InlineData(2013, ServerAPIError.DATA_TOO_LARGE, "<UploadPlayerData.OnPlayfabError> The player's stored data is at its limit: scripted failure")]
    [InlineData(2014, ServerAPIError.DATA_TOO_LARGE, "<UploadPlayerData.OnPlayfabError> The player's stored data is at its limit: scripted failure")]
    [InlineData(2023, ServerAPIError.SERVER_NOT_AVAILABLE, null)]
    public void An_upload_over_a_size_limit_or_into_a_full_store_fails_at_once(int code, ServerAPIError reason, string? line)
    {
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(code));
        ServerAPIError? result = null;
        Server.UploadPlayerData(new Dictionary<string, string> { ["PlayerData"] = "{}" }, e => result = e);
        StepUntil(() => result is not null);
        Host.StepFrames(200);

        Assert.Single(Transport.OfKind(ScriptedTransport.UpdateData));
        Assert.Equal(reason, result);
        if (line is not null) Assert.Contains(line, LogLines(LogLevel.Error));
    }

    /// <summary>
    /// The scripted reply says 2 uses remain, and the logged "Remain:2" must repeat that number;
    /// the test holds no starting count from which it could be worked out. Contains on a collection
    /// matches whole lines, so nothing else may stand in that line.
    /// </summary>
    [Fact]
    public void Consuming_one_use_of_three_logs_what_remains()
    {
        Transport.Script(ScriptedTransport.Consume, Reply.Ok(new ConsumeItemResult { ItemInstanceId = "I1", RemainingUses = 2 }));
        ServerAPIError? result = null;
        Server.ConsumeItem("I1", 1, e => result = e);
        StepUntil(() => result is not null);

        Assert.Equal(ServerAPIError.SUCCESS, result);
        var request = (ConsumeItemRequest)Transport.Sent.Single().Request!;
        Assert.Equal(("I1", 1), (request.ItemInstanceId, request.ConsumeCount));
        Assert.Contains("Remain:2", LogLines(LogLevel.Info));
    }

    [Fact]
    public void The_inventory_hands_over_balances_and_items()
    {
        Transport.Script(ScriptedTransport.Inventory, Reply.Ok(new GetInventoryResult
        {
            Inventory = [new ItemInstance { ItemId = "unicorn", ItemInstanceId = "I9", DisplayName = "Unicorn" }],
            VirtualCurrency = new Dictionary<string, int> { ["IC"] = 5 },
        }));
        (ServerAPIError, Dictionary<string, int>?, List<ItemInstance>?)? got = null;
        // The callback hands over the error, the balances and the items together, so one nullable
        // tuple is enough to wait on.
        Server.GetInventory((e, c, i) => got = (e, c, i));
        StepUntil(() => got is not null);

        Assert.Equal(ServerAPIError.SUCCESS, got!.Value.Item1);
        Assert.Equal(5, got.Value.Item2!["IC"]);
        Assert.Equal("I9", Assert.Single(got.Value.Item3!).ItemInstanceId);
    }

    [Fact]
    public void The_catalog_result_is_handed_over_and_builds_a_catalog()
    {
        Transport.Script(ScriptedTransport.Catalog, Reply.Ok(new GetCatalogItemsResult
        {
            CatalogVersion = "Gloop Items",
            Catalog =
            [
                new CatalogItem { ItemId = "ink_500", CustomData = "{\"TYPE\":\"VevuzeZivedav\",\"AMOUNT\":\"500\"}" },
                new CatalogItem { ItemId = "pack", Bundle = new CatalogItemBundleInfo { BundledItemIds = ["ink_500"] } },
                new CatalogItem { ItemId = "empty_pack", Bundle = new CatalogItemBundleInfo { BundledItemIds = [] } },
                new CatalogItem { ItemId = "unicorn" },
            ],
        }));
        // The error is ignored and the wait is on the result alone, so a call that hands over null
        // would never meet the condition.
        GetCatalogItemsResult? result = null;
        Server.GetCatalogItems("Gloop Items", (_, r) => result = r);
        StepUntil(() => result is not null);

        var account = AccountManager.Instance!;
        account.ParseCatalogItems(result!.Catalog);
        // The four entries are sorted by their bundle. "pack" bundles one id and lands in Bundles,
        // "ink_500" and "unicorn" have no bundle and land in Items, and "empty_pack", whose bundle
        // lists nothing, must appear in neither. "unicorn" also shows that an item needs no
        // CustomData to be kept.
        Assert.Equal(["ink_500", "unicorn"], account._Catalog!.Items.Select(i => i.ItemId));
        Assert.Equal(["pack"], account._Catalog.Bundles.Select(i => i.ItemId));
    }
}
