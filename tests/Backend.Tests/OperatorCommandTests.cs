/*
 * Runs operator commands against the database of a running test backend and checks both sides: the
 * command's exit code and output, and what the service answers afterwards. A typical test starts a
 * backend, logs a player in, calls OperatorRun.RunAsync with the backend's database path, then
 * asks the service again. Success is exit code 0; a refused command gives 1. The refusal tests
 * also compare the state before and after, because an error message alone does not prove that
 * nothing was written.
 */
using System.Net;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these commands, whose
/// output is captured, do not overlap with other tests in the same collection.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class OperatorCommandTests
{
    [Fact]
    public async Task Player_show_prints_the_stored_PlayerData_and_FTUEs()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        const string playerData = """{"firstTime":false,"PlayerTotalInkCoin":120}""";
        const string ftues = """{"Records":[{"ID":"TUT101","Done":true}]}""";
        // User data values must be strings, so each JSON text is serialized once more into a
        // quoted, escaped string. Inserted as it is, it would be an object and the update would be
        // refused.
        await backend.UpdateUserDataAsync(login.Ticket, $$"""{"PlayerData":{{JsonSerializer.Serialize(playerData)}},"FTUEs":{{JsonSerializer.Serialize(ftues)}}}""");

        var (exit, output, error) = await OperatorRun.RunAsync("player", "show", "--db", backend.DatabasePath, "--player-id", login.PlayerId);
        Assert.True(exit == 0, error);
        using var shown = JsonDocument.Parse(output);
        var userData = shown.RootElement.GetProperty("UserData");
        Assert.Equal(playerData, userData.GetProperty("PlayerData").GetProperty("Value").GetString());
        Assert.Equal(ftues, userData.GetProperty("FTUEs").GetProperty("Value").GetString());

        // With a key the command prints the bare value instead of the JSON document parsed above;
        // Trim removes the line end around it.
        var one = await OperatorRun.RunAsync("player", "show", "--db", backend.DatabasePath, "--player-id", login.PlayerId, "--key", "PlayerData");
        Assert.Equal(playerData, one.Out.Trim());

        var list = await OperatorRun.RunAsync("player", "list", "--db", backend.DatabasePath);
        Assert.Contains(login.PlayerId, list.Out);
    }

    [Fact]
    public async Task A_banned_player_cannot_log_in_or_use_its_session_until_the_ban_ends()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // One day after the test clock's start, so noon on 16 January 2030. The round-trip format
        // O keeps the offset and fractions, which lets the last assertion compare for equality.
        var until = backend.Clock.GetUtcNow().AddDays(1);

        // Operator commands run on the real clock; the service under test runs on the test clock, 2030.
        Assert.Equal(0, (await OperatorRun.RunAsync("ban", "--db", backend.DatabasePath, "--player-id", login.PlayerId, "--until", until.ToString("O"))).ExitCode);

        var refused = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-1","CreateAccount":true}""");
        refused.AssertError(1002, HttpStatusCode.Forbidden);
        (await backend.GetUserDataAsync(login.Ticket)).AssertError(1002, HttpStatusCode.Forbidden);

        // Moves the clock exactly to the end of the ban, not past it: a ban no longer holds at the
        // instant it ends. The profile still reports that past BannedUntil after the login
        // succeeds.
        backend.Clock.Advance(TimeSpan.FromDays(1));
        var after = await backend.LoginAsync("device-1", info: """{"GetPlayerProfile":true}""");
        Assert.Equal(until, after.Json.GetProperty("InfoResultPayload").GetProperty("PlayerProfile").GetProperty("BannedUntil").GetDateTimeOffset());
    }

    [Fact]
    public async Task A_deleted_player_is_refused_and_its_sessions_end()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // Deletion keeps the device tied to the deleted player: the login below gets 1322 even
        // though it asks for an account to be created, so no fresh player replaces the old one.
        Assert.Equal(0, (await OperatorRun.RunAsync("player", "delete", "--db", backend.DatabasePath, "--player-id", login.PlayerId)).ExitCode);

        (await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"device-1","CreateAccount":true}""")).AssertError(1322, HttpStatusCode.Gone);
        (await backend.GetUserDataAsync(login.Ticket)).AssertError(2002, HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Title_data_set_stores_a_valid_record_and_the_service_serves_it()
    {
        await using var backend = await TestBackend.StartAsync();
        var file = Path.Combine(backend.Folder, "globals.json");
        // A ReviveLimiter of 2 differs from the 1 a new database holds, so serving the old record
        // would fail the comparison. The service has to return the file's text exactly, without
        // reformatting it.
        await File.WriteAllTextAsync(file, """{"GameID":{"Google":"g","Apple":"a"},"ReviveLimiter":2,"SendRewardAdClickEvent":false,"SendRewardAdShownEvent":true}""");

        var (exit, _, error) = await OperatorRun.RunAsync("title-data", "set", "--db", backend.DatabasePath, "--key", "Globals", "--file", file);
        Assert.True(exit == 0, error);

        var login = await backend.LoginAsync("device-1", info: """{"GetTitleData":true,"TitleDataKeys":["Globals"]}""");
        var globals = login.Json.GetProperty("InfoResultPayload").GetProperty("TitleData").GetProperty("Globals").GetString();
        Assert.Equal(await File.ReadAllTextAsync(file), globals);
    }

    public static TheoryData<string, string> BadTitleData => new()
    {
        { "Globals", "not json" },
        { "Globals", "[1,2]" },
        { "Globals", """{"ReviveLimiter":"one"}""" },
        { "Globals", """{"ReviveLimiter":1.5}""" },
        { "Globals", """{"revivelimiter":1}""" },
        { "Globals", """{"ReviveLimiter":-1}""" },
        { "Settings", """{"Milestones":[100,50]}""" },
        { "Settings", """{"VeryEasyDifficultyThreshold":10,"EasyDifficultyThreshold":5}""" },
        { "Settings", """{"ScoreSettings":{"JumpPointStickScoreValue":true}}""" },
        { "VanitySettings", """{"GloopyINFOs":[{"ID":"unicorn","PlayerThrustMultiplier":5}]}""" },
        { "VanitySettings", """{"GloopyINFOs":[{"ID":"default"},{"ID":"default"}]}""" },
        { "VanitySettings", """{"GloopyINFOs":null}""" },
        { "UpgradeSettings", """{"UpgradeINFOs":[{"ID":"e","Cost":10,"MaxEnergy":0}]}""" },
        { "UpgradeSettings", """{"UpgradeINFOs":[{"ID":"","Cost":10,"MaxEnergy":60}]}""" },
    };

    /// <summary>
    /// The rows break the syntax, the shape or the values: a list instead of an object, 1.5 or -1
    /// for ReviveLimiter, a name in the wrong case, milestones falling from 100 to 50, a very easy
    /// threshold of 10 above an easy one of 5, a repeated or empty ID, and a MaxEnergy of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTitleData))]
    public async Task Title_data_set_refuses_a_bad_record_and_changes_nothing(string key, string text)
    {
        await using var backend = await TestBackend.StartAsync();
        var before = await OperatorRun.RunAsync("title-data", "get", "--db", backend.DatabasePath, "--key", key);
        var file = Path.Combine(backend.Folder, "bad.json");
        await File.WriteAllTextAsync(file, text);

        var (exit, _, error) = await OperatorRun.RunAsync("title-data", "set", "--db", backend.DatabasePath, "--key", key, "--file", file);

        Assert.Equal(1, exit);
        Assert.StartsWith("error: Not stored", error);
        var after = await OperatorRun.RunAsync("title-data", "get", "--db", backend.DatabasePath, "--key", key);
        Assert.Equal(before.Out, after.Out);
    }

    /// <summary>
    /// The keys are a name with a trailing space, one that starts with an invisible direction mark,
    /// and an empty one. The first two look like Settings when printed but are different strings.
    /// </summary>
    [Theory]
    [InlineData("Settings ")]
    [InlineData("\u202eSettings")]
    [InlineData("")]
    public async Task Title_data_set_refuses_a_key_the_clients_could_not_name(string key)
    {
        await using var backend = await TestBackend.StartAsync();
        var file = Path.Combine(backend.Folder, "plain.txt");
        await File.WriteAllTextAsync(file, "plain text");

        var (exit, _, error) = await OperatorRun.RunAsync("title-data", "set", "--db", backend.DatabasePath, "--key", key, "--file", file);

        Assert.Equal(1, exit);
        Assert.StartsWith("error: ", error);
        // Counts rows directly, since a stray key would not show in the known records. A new
        // database holds four: Globals, Settings, UpgradeSettings and VanitySettings.
        Assert.Equal(4, backend.Count("SELECT COUNT(*) FROM title_data"));
    }

    /// <summary>
    /// Among the rows are a repeated ItemId, an AMOUNT that is not a number, CustomData given as an
    /// object instead of a string, a bundle naming an item that is not in the file, a missing
    /// CatalogVersion and a UsageCount of 0.
    /// </summary>
    [Theory]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"a"},{"ItemId":"a"}]}""")]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"a","CustomData":"{\"TYPE\":\"VevuzeZivedav\",\"AMOUNT\":\"lots\"}"}]}""")]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"a","CustomData":{"AMOUNT":5}}]}""")]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"b","Bundle":{"BundledItemIds":["missing"]}}]}""")]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"a","Price":5}]}""")]
    [InlineData("""{"Items":[]}""")]
    [InlineData("""{"CatalogVersion":"Gloop Items","Items":[{"ItemId":"a","UsageCount":0}]}""")]
    [InlineData("{")]
    public async Task Catalog_set_refuses_a_bad_file_and_changes_nothing(string text)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // The plus sign stands for a space in a query, so this asks for the version Gloop Items.
        // The raw answer is kept so that the later comparison covers the whole catalog.
        var before = (await backend.SendAsync(HttpMethod.Get, "client/catalog?version=Gloop+Items", ticket: login.Ticket)).Raw;
        var file = Path.Combine(backend.Folder, "bad.json");
        await File.WriteAllTextAsync(file, text);

        Assert.Equal(1, (await OperatorRun.RunAsync("catalog", "set", "--db", backend.DatabasePath, "--file", file)).ExitCode);
        Assert.Equal(before, (await backend.SendAsync(HttpMethod.Get, "client/catalog?version=Gloop+Items", ticket: login.Ticket)).Raw);
    }

    [Fact]
    public async Task Commands_refuse_a_missing_database_without_creating_one()
    {
        // No backend is started here, so a database file found at this path afterwards could only
        // come from the command.
        var folder = TestBackend.NewFolder();
        var db = Path.Combine(folder, "typo.db");
        var (exit, _, error) = await OperatorRun.RunAsync("player", "list", "--db", db);
        Assert.Equal(1, exit);
        Assert.Contains("No database", error);
        Assert.False(File.Exists(db));
    }

    [Theory]
    [InlineData("grant", "--player-id", "NOSUCHPLAYER", "--item-id", "ink_500")]
    [InlineData("grant", "--player-id", "{player}", "--item-id", "no_such_item")]
    [InlineData("grant", "--player-id", "{player}", "--item-id", "ink_500", "--uses", "0")]
    [InlineData("ban", "--player-id", "{player}", "--until", "yesterday-ish")]
    [InlineData("ban", "--player-id", "{player}", "--until", "2001-01-01T00:00:00Z")]
    [InlineData("title-data", "set", "--key", "Settings", "--file", "/no/such/file.json")]
    public async Task Bad_arguments_get_a_clear_error_and_change_nothing(params string[] args)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // Attribute arguments must be constants, so the rows carry a marker that is replaced with
        // the real player id once the login has produced it. NOSUCHPLAYER stays as written to test
        // an unknown player.
        var full = args.Select(a => a == "{player}" ? login.PlayerId : a).Concat(["--db", backend.DatabasePath]).ToArray();

        var (exit, _, error) = await OperatorRun.RunAsync(full);

        Assert.Equal(1, exit);
        Assert.StartsWith("error: ", error);
        // An empty inventory shows that no grant went through, and the read below would answer
        // 1002 if one of the bad dates had still led to a ban.
        Assert.Empty((await backend.SendAsync(HttpMethod.Get, "client/inventory", ticket: login.Ticket)).Json.GetProperty("Inventory").EnumerateArray());
        Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(login.Ticket)).Status);
    }
}
