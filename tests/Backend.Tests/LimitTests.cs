/*
 * Drives a test backend over HTTP with very small limits and checks the error code, the status and
 * the stored data once a limit is crossed. Each test starts its own backend, logs in, and passes
 * that login's ticket to the calls that follow. The rejection theory stores known values first and
 * reads them back through AssertStoredUnchanged, while the rate tests spend an allowance and wait
 * for it to return. Those waits take real time, so changing a delay or a window can change what a
 * test proves.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>Every limit answers with its own code, and nothing already stored changes because of it.</summary>
public sealed class LimitTests
{
    /// <summary>
    /// The value limit sits far below the body limit, so a 257-byte value still fits in a 2048-byte
    /// body and meets its own check. At 100 requests per second the request limit stays out of the
    /// way. Tests that need another figure make a changed copy and leave this shared instance
    /// alone.
    /// </summary>
    private static readonly Hosting.BackendLimits Small = new()
    {
        MaxRequestBodyBytes = 2048,
        MaxValueBytes = 256,
        MaxKeysPerUpdate = 3,
        MaxUpdatesPerWindow = 3,
        UpdateWindow = TimeSpan.FromSeconds(15),
        MaxRequestsPerSecond = 100,
    };

    /// <summary>
    /// Rows hold the body, the expected code and the expected status. The two-byte é turns 129
    /// characters into 258 bytes, over 256, though a character count would pass. With three dollar
    /// signs only triple braces insert a value, so the JSON's double closing braces stay literal.
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode> RejectedUpdates => new()
    {
        // body over the size limit
        { $$$"""{"Data":{"PlayerData":"{{{new string('x', 3000)}}}"}}""", 1068, HttpStatusCode.RequestEntityTooLarge },
        // one value over the value limit
        { $$$"""{"Data":{"PlayerData":"{{{new string('x', 257)}}}"}}""", 1146, HttpStatusCode.BadRequest },
        // multi-byte text is measured in bytes
        { $$$"""{"Data":{"PlayerData":"{{{new string('é', 129)}}}"}}""", 1146, HttpStatusCode.BadRequest },
        // too many keys at once
        { """{"Data":{"a":"1","b":"2","c":"3","d":"4"}}""", 2009, HttpStatusCode.BadRequest },
        // malformed JSON
        { """{"Data":{"PlayerData":"half""", 1000, HttpStatusCode.BadRequest },
        { "not json at all", 1000, HttpStatusCode.BadRequest },
        // well-formed but of the wrong shape
        { """{"Data":{"PlayerData":5}}""", 1000, HttpStatusCode.BadRequest },
        { """{"Data":["PlayerData"]}""", 1000, HttpStatusCode.BadRequest },
        { """["PlayerData"]""", 1000, HttpStatusCode.BadRequest },
        { "null", 1000, HttpStatusCode.BadRequest },
        { "", 1000, HttpStatusCode.BadRequest },
        { """{"Data":{}}""", 1000, HttpStatusCode.BadRequest },
        { """{"Data":{"":"empty key"}}""", 1000, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RejectedUpdates))]
    public async Task A_rejected_update_answers_its_code_and_changes_nothing(string body, int code, HttpStatusCode status)
    {
        await using var backend = await TestBackend.StartAsync(Small);
        var login = await backend.LoginAsync("device-1");
        // This baseline uses one of the three updates allowed per window, so the bad body that
        // follows is refused for its own fault and not with 1287.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"original","FTUEs":"kept"}""")).Status);

        var answer = await backend.SendAsync(HttpMethod.Post, "client/user-data", body, login.Ticket);

        answer.AssertError(code, status);
        await AssertStoredUnchanged(backend, login.Ticket);
    }

    [Fact]
    public async Task Values_at_the_limits_are_accepted()
    {
        await using var backend = await TestBackend.StartAsync(Small);
        var login = await backend.LoginAsync("device-1");
        // One value of exactly 256 bytes and exactly three keys: both limits are inclusive, and
        // one byte or one key more gives the 1146 and 2009 rows above.
        var answer = await backend.UpdateUserDataAsync(login.Ticket, $$"""{"a":"{{new string('x', 256)}}","b":"2","c":"3"}""");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }

    [Fact]
    public async Task Updating_too_often_is_refused_until_the_window_has_passed()
    {
        // Rate windows run on the machine's clock: a short one keeps the wait short.
        await using var backend = await TestBackend.StartAsync(Small with { UpdateWindow = TimeSpan.FromSeconds(1) });
        var login = await backend.LoginAsync("device-1");
        // Writes v0, v1 and v2, which spends the allowance of three. Reading v2 afterwards proves
        // that the refused fourth write was not stored.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"PlayerData":"v{{i}}"}""")).Status);
        }

        (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"too soon"}""")).AssertError(1287, HttpStatusCode.TooManyRequests);
        Assert.Equal("v2", await backend.ReadValueAsync(login.Ticket, "PlayerData"));

        // Another player has its own allowance.
        var other = await backend.LoginAsync("device-2");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(other.Ticket, """{"PlayerData":"mine"}""")).Status);

        await RetryUntilAccepted(() => backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"later"}"""), TimeSpan.FromSeconds(1));
        Assert.Equal("later", await backend.ReadValueAsync(login.Ticket, "PlayerData"));
    }

    [Fact]
    public async Task No_span_of_one_window_lets_more_updates_through_than_allowed()
    {
        // A window that restarted at its first update let twice the allowance through around its edge:
        // one update, two more just before the window's end, and three more just after it.
        await using var backend = await TestBackend.StartAsync(Small with { UpdateWindow = TimeSpan.FromSeconds(1) });
        var login = await backend.LoginAsync("device-1");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"first"}""")).Status);
        // Puts the next two updates about 0.7 s after the first, so the first one leaves the
        // one-second window roughly 0.3 s into the burst below, while the two late ones are still
        // inside it.
        await Task.Delay(TimeSpan.FromSeconds(0.7));

        // Started before the late updates, so its reading is never less than the time since either
        // of them. Ending the burst at 0.8 s leaves a margin of 0.2 s before their permits could
        // return.
        var late = Stopwatch.StartNew();
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, $$"""{"PlayerData":"late {{i}}"}""")).Status);
        }

        var accepted = 0;
        while (late.Elapsed < TimeSpan.FromSeconds(0.8))
        {
            if ((await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"burst"}""")).Status == HttpStatusCode.OK)
            {
                accepted++;
            }

            await Task.Delay(50);
        }

        // Within less than a window of the two late updates, at most the first update's permit comes back.
        Assert.True(accepted <= 1, $"{accepted} updates accepted within one window of two others, with 3 allowed");
    }

    [Fact]
    public async Task Too_many_requests_in_a_second_are_refused_until_the_next_second()
    {
        // All four reads after the login must pass, so the login must not count against the same
        // allowance. The fifth read is refused and so is an inventory request, which shows that
        // different endpoints share one allowance.
        await using var backend = await TestBackend.StartAsync(Small with { MaxRequestsPerSecond = 4 });
        var login = await backend.LoginAsync("device-1");
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.GetUserDataAsync(login.Ticket)).Status);
        }

        (await backend.GetUserDataAsync(login.Ticket)).AssertError(1199, HttpStatusCode.TooManyRequests);
        (await backend.SendAsync(HttpMethod.Get, "client/inventory", ticket: login.Ticket)).AssertError(1199, HttpStatusCode.TooManyRequests);

        await RetryUntilAccepted(() => backend.GetUserDataAsync(login.Ticket), TimeSpan.FromSeconds(1));
    }

    /// <summary>Waits out a rate window: accepted after about <paramref name="window"/>, and not much later.</summary>
    private static async Task RetryUntilAccepted(Func<Task<TestBackend.Answer>> send, TimeSpan window)
    {
        // The wait may last five windows, 5 s for the one-second windows used here: room for a
        // slow machine, but an end if the permit never returns.
        var waited = Stopwatch.StartNew();
        while (true)
        {
            await Task.Delay(100);
            var answer = await send();
            if (answer.Status == HttpStatusCode.OK)
            {
                return;
            }

            // Only 429 means try again. Another failure, such as a refused ticket, ends the test
            // at once instead of being retried until the time runs out.
            Assert.Equal(HttpStatusCode.TooManyRequests, answer.Status);
            Assert.True(waited.Elapsed < window * 5, $"still refused after {waited.Elapsed}");
        }
    }

    [Fact]
    public async Task Reading_too_many_keys_at_once_is_refused()
    {
        await using var backend = await TestBackend.StartAsync(Small with { MaxKeysPerRead = 2 });
        var login = await backend.LoginAsync("device-1");
        (await backend.GetUserDataAsync(login.Ticket, "a", "b", "c")).AssertError(2009, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task The_first_stored_player_record_marks_the_data_version_outside_the_quota()
    {
        await using var backend = await TestBackend.StartAsync(Small);
        var login = await backend.LoginAsync("device-1");
        await backend.UpdateUserDataAsync(login.Ticket, """{"FTUEs":"y"}""");
        // FTUEs alone creates no DataVersion; the first PlayerData write adds it with the value 1,
        // though the client did not send that key.
        Assert.Null(await ReadValue(backend, login.Ticket, "DataVersion"));
        await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"x"}""");
        Assert.Equal("1", await ReadValue(backend, login.Ticket, "DataVersion"));
        // A version the operator placed stays as it is.
        await backend.UpdateUserDataAsync(login.Ticket, """{"DataVersion":"7"}""");
        await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"z"}""");
        Assert.Equal("7", await ReadValue(backend, login.Ticket, "DataVersion"));
    }

    [Fact]
    public async Task A_null_value_removes_its_key()
    {
        await using var backend = await TestBackend.StartAsync(Small);
        var login = await backend.LoginAsync("device-1");
        await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"x","FTUEs":"y"}""");
        // A JSON null is a valid value that means removal, unlike the number 5, which the
        // rejection rows answer with 1000. FTUEs is not named in this update and stays.
        await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":null}""");
        var data = (await backend.GetUserDataAsync(login.Ticket, "PlayerData", "FTUEs")).Json.GetProperty("Data");
        Assert.Equal(["FTUEs"], data.EnumerateObject().Select(p => p.Name));
    }

    private static async Task<string?> ReadValue(TestBackend backend, string ticket, string key)
    {
        var data = (await backend.GetUserDataAsync(ticket, key)).Json.GetProperty("Data");
        return data.TryGetProperty(key, out var record) ? record.GetProperty("Value").GetString() : null;
    }

    private static async Task AssertStoredUnchanged(TestBackend backend, string ticket)
    {
        // Without key names the read returns the whole stored map, so a key added by the rejected
        // update would show up too.
        var data = (await backend.GetUserDataAsync(ticket)).Json.GetProperty("Data");
        // "DataVersion" came with the first stored "PlayerData".
        Assert.Equal(["DataVersion", "FTUEs", "PlayerData"], data.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal("original", data.GetProperty("PlayerData").GetProperty("Value").GetString());
        Assert.Equal("kept", data.GetProperty("FTUEs").GetProperty("Value").GetString());
    }
}
