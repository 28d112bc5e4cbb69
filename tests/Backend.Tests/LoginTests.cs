/*
 * Checks device login: when it creates an account, when it finds one, and what the answer carries.
 * Each test starts its own backend with default limits, so a device name is unknown until that
 * test logs it in. The info argument selects the parts of InfoResultPayload, and the tests tell
 * apart a part that was not requested, which is null, from a requested part with nothing in it,
 * which is empty.
 */
using System.Net;
using System.Text.Json;

namespace Backend.Tests;

public sealed class LoginTests
{
    /// <summary>
    /// Requests all the parts these tests look at, but narrows user data to one key and title data
    /// to four, so the answers can be compared with exact lists.
    /// </summary>
    private const string FullInfo = """
        {"GetUserAccountInfo":true,"GetPlayerProfile":true,"GetUserInventory":true,"GetUserVirtualCurrency":true,
         "GetUserData":true,"UserDataKeys":["DataVersion"],"GetTitleData":true,
         "TitleDataKeys":["Settings","Globals","VanitySettings","UpgradeSettings"]}
        """;

    [Fact]
    public async Task First_login_creates_the_account_and_the_next_finds_it()
    {
        await using var backend = await TestBackend.StartAsync();

        var first = await backend.LoginAsync("device-1", info: FullInfo);
        var second = await backend.LoginAsync("device-1", info: FullInfo);
        var other = await backend.LoginAsync("device-2");

        Assert.True(first.Json.GetProperty("NewlyCreated").GetBoolean());
        Assert.False(second.Json.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        // The player stays the same, yet a second login hands out a new ticket.
        Assert.NotEqual(first.Ticket, second.Ticket);
        Assert.True(first.Ticket.Length >= 40);

        var token = second.Json.GetProperty("EntityToken");
        Assert.Equal("title_player_account", token.GetProperty("Entity").GetProperty("Type").GetString());
        Assert.False(string.IsNullOrEmpty(token.GetProperty("Entity").GetProperty("Id").GetString()));
        // Exact equality works because the backend's clock stands still unless a test advances it:
        // from a start at noon on 15 January 2030, the token expires at noon on the 16th.
        Assert.Equal(backend.Clock.GetUtcNow() + TimeSpan.FromHours(24), token.GetProperty("TokenExpiration").GetDateTimeOffset());
    }

    [Fact]
    public async Task Login_returns_the_combined_information_that_was_asked_for()
    {
        await using var backend = await TestBackend.StartAsync();
        var payload = (await backend.LoginAsync("device-1", info: FullInfo)).Json.GetProperty("InfoResultPayload");

        Assert.Equal("TestPhone", payload.GetProperty("AccountInfo").GetProperty("DeviceModel").GetString());
        var profile = payload.GetProperty("PlayerProfile");
        // GetProperty throws when a member is missing, so this demands a BannedUntil that is
        // present and explicitly null for a player without a ban.
        Assert.Equal(JsonValueKind.Null, profile.GetProperty("BannedUntil").ValueKind);
        Assert.Equal(JsonValueKind.Array, profile.GetProperty("ContactEmailAddresses").ValueKind);
        Assert.Equal(JsonValueKind.Array, profile.GetProperty("Locations").ValueKind);

        // Asked for, but the player has none: an empty map, not a missing one.
        Assert.Empty(payload.GetProperty("UserData").EnumerateObject());
        Assert.Empty(payload.GetProperty("UserInventory").EnumerateArray());
        Assert.Empty(payload.GetProperty("UserVirtualCurrency").EnumerateObject());

        var titleData = payload.GetProperty("TitleData");
        Assert.Equal(["Globals", "Settings", "UpgradeSettings", "VanitySettings"], titleData.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // Title data values are strings that themselves contain JSON, so the text has to be parsed
        // a second time before ReviveLimiter can be read as a number.
        using var globals = JsonDocument.Parse(titleData.GetProperty("Globals").GetString()!);
        Assert.Equal(1, globals.RootElement.GetProperty("ReviveLimiter").GetInt32());
    }

    [Fact]
    public async Task Parts_not_asked_for_are_null_and_stored_user_data_comes_back()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var bare = login.Json.GetProperty("InfoResultPayload");
        foreach (var member in new[] { "AccountInfo", "PlayerProfile", "UserData", "TitleData", "UserInventory", "UserVirtualCurrency" })
        {
            Assert.Equal(JsonValueKind.Null, bare.GetProperty(member).ValueKind);
        }

        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"DataVersion":"3","Other":"x"}""")).Status);
        // Of the two requested keys only DataVersion is stored, so Missing is left out rather than
        // returned as null. Other is stored but was not requested, so it stays out as well.
        var again = await backend.LoginAsync("device-1", info: """{"GetUserData":true,"UserDataKeys":["DataVersion","Missing"]}""");
        var userData = again.Json.GetProperty("InfoResultPayload").GetProperty("UserData");
        Assert.Equal(["DataVersion"], userData.EnumerateObject().Select(p => p.Name));
        Assert.Equal("3", userData.GetProperty("DataVersion").GetProperty("Value").GetString());
    }

    [Fact]
    public async Task Login_without_creating_an_account_fails_for_an_unknown_device()
    {
        await using var backend = await TestBackend.StartAsync();
        var answer = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"nobody","CreateAccount":false}""");
        answer.AssertError(1001, HttpStatusCode.NotFound);

        await backend.LoginAsync("known");
        // Turning creation off only matters for unknown devices: this one was created by the login
        // before, so it is found and NewlyCreated is false.
        var found = await backend.LoginAsync("known", create: false);
        Assert.False(found.Json.GetProperty("NewlyCreated").GetBoolean());
    }

    /// <summary>
    /// The rows are a missing device id, an empty one, text where a boolean belongs, and an empty
    /// name among the user data keys. They get 1000, not the 1001 of an unknown device.
    /// </summary>
    [Theory]
    [InlineData("""{"CreateAccount":true}""")]
    [InlineData("""{"DeviceId":"","CreateAccount":true}""")]
    [InlineData("""{"DeviceId":"d","CreateAccount":"yes"}""")]
    [InlineData("""{"DeviceId":"d","InfoRequestParameters":{"GetUserData":true,"UserDataKeys":[""]}}""")]
    public async Task A_bad_login_request_is_invalid_params(string body)
    {
        await using var backend = await TestBackend.StartAsync();
        var answer = await backend.SendAsync(HttpMethod.Post, "client/login/device", body);
        answer.AssertError(1000, HttpStatusCode.BadRequest);
    }
}
