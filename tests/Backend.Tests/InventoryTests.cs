/*
 * Checks the catalog, item grants and consumes, each test on a backend of its own. A test logs in
 * first, because a grant needs the player id. GrantAsync then runs the operator's grant command on
 * the backend's database file and reads the new instance id from the printed text. Consume and
 * Inventory use that id and the login's ticket over HTTP, so a grant made by the command has to be
 * visible to the running service.
 */
using System.Net;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others in
/// the same collection. They depend on the output captured from operator commands.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class InventoryTests
{
    [Fact]
    public async Task The_seeded_catalog_carries_the_redemption_data()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var answer = await backend.SendAsync(HttpMethod.Get, "client/catalog?version=Gloop%20Items", ticket: login.Ticket);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var items = answer.Json.GetProperty("Catalog").EnumerateArray().ToList();
        var coins = items.Single(i => i.GetProperty("ItemId").GetString() == "ink_500");
        // CustomData is a string that itself holds JSON, so it takes a second parse. AMOUNT must
        // be text as well: GetString throws on a number.
        using var custom = JsonDocument.Parse(coins.GetProperty("CustomData").GetString()!);
        Assert.Equal("VevuzeZivedav", custom.RootElement.GetProperty("TYPE").GetString());
        Assert.Equal("500", custom.RootElement.GetProperty("AMOUNT").GetString());
        // The property has to be present with the value null; GetProperty throws if it is left
        // out.
        Assert.Equal(JsonValueKind.Null, coins.GetProperty("Bundle").ValueKind);

        // Single demands exactly one bundle in the seeded catalog, so seeding a second one breaks
        // this line.
        var bundle = items.Single(i => i.GetProperty("Bundle").ValueKind == JsonValueKind.Object);
        Assert.NotEmpty(bundle.GetProperty("Bundle").GetProperty("BundledItemIds").EnumerateArray());
    }

    /// <summary>
    /// Two different failures: a version that does not exist gives 2006 with 404, while leaving the
    /// version out is a bad request, 1000 with 400.
    /// </summary>
    [Fact]
    public async Task An_unknown_catalog_version_is_its_own_error()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        (await backend.SendAsync(HttpMethod.Get, "client/catalog?version=Nope", ticket: login.Ticket)).AssertError(2006, HttpStatusCode.NotFound);
        (await backend.SendAsync(HttpMethod.Get, "client/catalog", ticket: login.Ticket)).AssertError(1000, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Consume_counts_down_refuses_at_zero_and_the_spent_item_leaves_the_inventory()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var instance = await GrantAsync(backend, login.PlayerId, "ink_500", uses: 3);

        var item = (await Inventory(backend, login.Ticket)).Single();
        Assert.Equal("ink_500", item.GetProperty("ItemId").GetString());
        Assert.Equal("500 Ink Coins", item.GetProperty("DisplayName").GetString());
        Assert.Equal(3, item.GetProperty("RemainingUses").GetInt32());

        // The uses run 3, 2, 0. Asking for 3 when 2 are left is refused as a whole: the next call
        // can still take both.
        var first = await Consume(backend, login.Ticket, instance, 1);
        Assert.Equal(2, first.Json.GetProperty("RemainingUses").GetInt32());
        Assert.Equal(instance, first.Json.GetProperty("ItemInstanceId").GetString());

        (await Consume(backend, login.Ticket, instance, 3)).AssertError(2007, HttpStatusCode.Conflict);
        Assert.Equal(0, (await Consume(backend, login.Ticket, instance, 2)).Json.GetProperty("RemainingUses").GetInt32());
        (await Consume(backend, login.Ticket, instance, 1)).AssertError(2007, HttpStatusCode.Conflict);
        // The spent item is gone from the list, yet the consume just before was answered with 2007
        // and not with 2005, the code for an unknown instance.
        Assert.Empty(await Inventory(backend, login.Ticket));
    }

    [Fact]
    public async Task A_consume_sent_again_with_its_request_id_gets_the_first_answer_and_takes_no_more_uses()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var instance = await GrantAsync(backend, login.PlayerId, "ink_500", uses: 2);
        var other = await GrantAsync(backend, login.PlayerId, "unicorn", uses: 1);

        var first = await Consume(backend, login.Ticket, instance, 1, "req-1");
        // Same id and same content: the stored uses go from 2 to 1 once, and the second answer
        // repeats the 1. Counted twice, it would say 0.
        var again = await Consume(backend, login.Ticket, instance, 1, "req-1");
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal(1, first.Json.GetProperty("RemainingUses").GetInt32());
        Assert.Equal(1, again.Json.GetProperty("RemainingUses").GetInt32());
        Assert.Equal(1, (await Inventory(backend, login.Ticket)).Single(i => i.GetProperty("ItemId").GetString() == "ink_500").GetProperty("RemainingUses").GetInt32());

        // Spent by a request that arrives twice: the resend still succeeds, as the first did.
        Assert.Equal(0, (await Consume(backend, login.Ticket, instance, 1, "req-2")).Json.GetProperty("RemainingUses").GetInt32());
        // The resend has to be recognised before the remaining uses are checked, or it would fail
        // with 2007 as the new id req-3 does on the next line.
        Assert.Equal(0, (await Consume(backend, login.Ticket, instance, 1, "req-2")).Json.GetProperty("RemainingUses").GetInt32());
        (await Consume(backend, login.Ticket, instance, 1, "req-3")).AssertError(2007, HttpStatusCode.Conflict);

        // The same id for another consume is refused and changes nothing; another player has ids of its own.
        (await Consume(backend, login.Ticket, other, 1, "req-1")).AssertError(1000, HttpStatusCode.BadRequest);
        // No filter is needed here: the coins are spent and have left the list, so the single item
        // is the unicorn, still with its one use.
        Assert.Equal(1, (await Inventory(backend, login.Ticket)).Single().GetProperty("RemainingUses").GetInt32());
        var bob = await backend.LoginAsync("bob");
        var bobs = await GrantAsync(backend, bob.PlayerId, "unicorn", uses: 1);
        // Bob's req-1 takes effect although the first player has used that id, so request ids are
        // kept apart by player.
        Assert.Equal(0, (await Consume(backend, bob.Ticket, bobs, 1, "req-1")).Json.GetProperty("RemainingUses").GetInt32());
    }

    /// <summary>
    /// An empty id is refused and not treated as if none had been sent. The last row is 70
    /// characters long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a\u0001b")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789")]
    public async Task A_bad_request_id_is_refused(string requestId)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var instance = await GrantAsync(backend, login.PlayerId, "ink_500", uses: 1);
        (await Consume(backend, login.Ticket, instance, 1, requestId)).AssertError(1000, HttpStatusCode.BadRequest);
        Assert.Equal(1, (await Inventory(backend, login.Ticket)).Single().GetProperty("RemainingUses").GetInt32());
    }

    [Fact]
    public async Task Another_players_instance_cannot_be_consumed()
    {
        await using var backend = await TestBackend.StartAsync();
        var alice = await backend.LoginAsync("alice");
        var bob = await backend.LoginAsync("bob");
        // With uses null the command gets no --uses option, and the item takes its count from the
        // catalog, which is 1 for the unicorn, as the last assertion shows.
        var instance = await GrantAsync(backend, alice.PlayerId, "unicorn", uses: null);

        (await Consume(backend, bob.Ticket, instance, 1)).AssertError(2005, HttpStatusCode.NotFound);
        Assert.Empty(await Inventory(backend, bob.Ticket));
        Assert.Equal(1, (await Inventory(backend, alice.Ticket)).Single().GetProperty("RemainingUses").GetInt32());
    }

    /// <summary>
    /// The first two rows fail on the form of the request. The third is well formed and fails only
    /// when the instance is looked up, with the same code that another player's instance gives.
    /// </summary>
    [Theory]
    [InlineData("""{"ItemInstanceId":"X","ConsumeCount":0}""", 1000)]
    [InlineData("""{"ConsumeCount":1}""", 1000)]
    [InlineData("""{"ItemInstanceId":"NOSUCHINSTANCE","ConsumeCount":1}""", 2005)]
    public async Task Bad_consume_requests_are_refused(string body, int code)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var answer = await backend.SendAsync(HttpMethod.Post, "client/inventory/consume", body, login.Ticket);
        Assert.Equal(code, answer.Code);
    }

    [Fact]
    public async Task Granting_a_bundle_grants_its_items_and_an_item_without_uses_cannot_be_consumed()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var (exit, _, error) = await OperatorRun.RunAsync("grant", "--db", backend.DatabasePath, "--player-id", login.PlayerId, "--item-id", "welcome_pack");
        Assert.True(exit == 0, error);
        // Only the bundle's contents arrive, not an item for welcome_pack itself. The ids are
        // sorted because the order of the inventory is not what is tested.
        Assert.Equal(["ink_500", "unicorn"], (await Inventory(backend, login.Ticket)).Select(i => i.GetProperty("ItemId").GetString()).Order());

        var catalog = Path.Combine(backend.Folder, "tools.json");
        // The hammer states no number of uses, and the grant below passes none either. Consuming
        // it gives 2008, which sets it apart from an item whose uses are spent, 2007.
        await File.WriteAllTextAsync(catalog, """{"CatalogVersion":"Tools","Items":[{"ItemId":"hammer","DisplayName":"Hammer"}]}""");
        Assert.Equal(0, (await OperatorRun.RunAsync("catalog", "set", "--db", backend.DatabasePath, "--file", catalog)).ExitCode);
        var hammer = await GrantAsync(backend, login.PlayerId, "hammer", uses: null, catalogVersion: "Tools");
        (await Consume(backend, login.Ticket, hammer, 1)).AssertError(2008, HttpStatusCode.Conflict);
    }

    /// <summary>
    /// Needs a player who has already logged in. Null uses leave the count to the catalog. Returns
    /// the id of the new instance, and fails with the command's error text if the exit code is not
    /// 0.
    /// </summary>
    internal static async Task<string> GrantAsync(TestBackend backend, string playerId, string itemId, int? uses, string catalogVersion = "Gloop Items")
    {
        var args = new List<string> { "grant", "--db", backend.DatabasePath, "--player-id", playerId, "--item-id", itemId, "--catalog-version", catalogVersion };
        if (uses is not null)
        {
            args.AddRange(["--uses", uses.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        var (exit, output, error) = await OperatorRun.RunAsync([.. args]);
        Assert.True(exit == 0, error);
        // Tied to the wording of the command's output: from "as instance ABC. Done" the first
        // split leaves "ABC. Done" and the second "ABC". If the phrase is missing, the index
        // throws; if several ids are printed, the first is returned.
        return output.Split("as instance ")[1].Split(' ', '.')[0].Trim();
    }

    /// <summary>
    /// Each read of the inventory also checks that it succeeded and that VirtualCurrency is an
    /// object, so the tests need not repeat this.
    /// </summary>
    private static async Task<List<JsonElement>> Inventory(TestBackend backend, string ticket)
    {
        var answer = await backend.SendAsync(HttpMethod.Get, "client/inventory", ticket: ticket);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(JsonValueKind.Object, answer.Json.GetProperty("VirtualCurrency").ValueKind);
        return answer.Json.GetProperty("Inventory").EnumerateArray().ToList();
    }

    /// <summary>
    /// Sends no RequestId member at all, so two equal calls count as two consumes.
    /// </summary>
    private static Task<TestBackend.Answer> Consume(TestBackend backend, string ticket, string instance, int count) =>
        backend.SendAsync(HttpMethod.Post, "client/inventory/consume", $$"""{"ItemInstanceId":"{{instance}}","ConsumeCount":{{count}}}""", ticket);

    /// <summary>
    /// Sends the member even when the id is empty, which the test of bad ids relies on.
    /// </summary>
    private static Task<TestBackend.Answer> Consume(TestBackend backend, string ticket, string instance, int count, string requestId) =>
        backend.SendAsync(HttpMethod.Post, "client/inventory/consume",
            $$"""{"ItemInstanceId":"{{instance}}","ConsumeCount":{{count}},"RequestId":"{{requestId}}"}""", ticket);
}
