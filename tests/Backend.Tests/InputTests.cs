/*
 * Checks which content types, JSON texts and user-data keys the service accepts. Each test starts
 * its own backend, logs in as device-1, sends its requests and checks the status or error code.
 * The refusal tests also count rows in the database, so input that is refused but stored all the
 * same fails them. The acceptance tests mark the other side of the same rules, to catch a check
 * that has become too strict.
 */
using System.Net;

namespace Backend.Tests;

/// <summary>What a body and a key must be: JSON sent as JSON, strict enough for every reader, keys without invisible parts.</summary>
public sealed class InputTests
{
    /// <summary>
    /// "application/jsonx" rules out a mere prefix match on the type, and the iso-8859-1 row shows
    /// that the right type is still refused with that charset.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("text/plain")]
    [InlineData("application/xml")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data; boundary=x")]
    [InlineData("application/json; charset=iso-8859-1")]
    [InlineData("application/jsonx")]
    public async Task A_body_not_sent_as_json_is_refused(string? contentType)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var answer = await backend.SendAsync(HttpMethod.Post, "client/user-data", """{"Data":{"PlayerData":"x"}}""", login.Ticket, contentType: contentType);
        answer.AssertError(2012, HttpStatusCode.UnsupportedMediaType);
        Assert.Equal(0, backend.Count("SELECT COUNT(*) FROM user_data"));

        var loginAnswer = await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"new","CreateAccount":true}""", contentType: contentType);
        loginAnswer.AssertError(2012, HttpStatusCode.UnsupportedMediaType);
        // The one player is device-1 from the login above; a login that slipped through would make
        // it two.
        Assert.Equal(1, backend.Count("SELECT COUNT(*) FROM players"));
    }

    /// <summary>
    /// Type and charset are compared without regard to case, and the charset may be left out.
    /// </summary>
    [Theory]
    [InlineData("application/json")]
    [InlineData("application/json; charset=utf-8")]
    [InlineData("Application/JSON; charset=UTF-8")]
    public async Task Json_in_its_usual_spellings_is_accepted(string contentType)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var answer = await backend.SendAsync(HttpMethod.Post, "client/user-data", """{"Data":{"PlayerData":"x"}}""", login.Ticket, contentType: contentType);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }

    public static TheoryData<string, string> NotStrictEventBodies => new()
    {
        { "lone high surrogate", """{"data":"\ud800"}""" },
        { "lone low surrogate", """{"data":"a\udc00b"}""" },
        { "surrogate in a member name", """{"\ud83d":"x"}""" },
        { "number out of range", """{"data":1e400}""" },
        { "negative number out of range", """{"n":[1,-1e309]}""" },
        { "duplicate member", """{"data":"a","data":"b"}""" },
        { "duplicate member deep inside", """{"data":{"x":1,"y":[{"k":1,"k":2}]}}""" },
        { "duplicate spelled with an escape", """{"data":1,"d\u0061ta":2}""" },
    };

    [Theory]
    [MemberData(nameof(NotStrictEventBodies))]
    public async Task An_event_body_that_strict_readers_would_refuse_is_refused(string what, string body)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var answer = await backend.WriteEventAsync(login.Ticket, "RunStart", body);
        // Checked before AssertError so that a wrong status reports which case failed.
        Assert.True(answer.Status == HttpStatusCode.BadRequest, what);
        answer.AssertError(1000, HttpStatusCode.BadRequest);
        Assert.Equal(0, backend.Count("SELECT COUNT(*) FROM player_events"));
    }

    [Fact]
    public async Task A_valid_pair_of_surrogates_and_ordinary_numbers_are_stored()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // The near side of the limits above: two surrogates that form one character, a large
        // number that still fits a double, and negative zero.
        var answer = await backend.WriteEventAsync(login.Ticket, "RunStart", """{"data":"\ud83d\ude00 ok","n":1.5e300,"m":-0.0}""");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }

    /// <summary>
    /// The last two rows differ in depth: one repeats a key inside Data, the other repeats Data
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("""{"Data":{"PlayerData":"\ud800"}}""")]
    [InlineData("""{"Data":{"Player\ud800Data":"x"}}""")]
    [InlineData("""{"Data":{"PlayerData":"a","PlayerData":"b"}}""")]
    [InlineData("""{"Data":{"PlayerData":"a"},"Data":{"FTUEs":"b"}}""")]
    public async Task A_user_data_update_with_a_lone_surrogate_or_a_repeated_key_is_refused(string body)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        (await backend.SendAsync(HttpMethod.Post, "client/user-data", body, login.Ticket)).AssertError(1000, HttpStatusCode.BadRequest);
        Assert.Equal(0, backend.Count("SELECT COUNT(*) FROM user_data"));
    }

    [Theory]
    [InlineData("PlayerData ")]
    [InlineData(" PlayerData")]
    [InlineData("PlayerData\u00a0")]
    [InlineData("Player\tData")]
    [InlineData("Player\u0000Data")]
    [InlineData("Player\u200bData")]
    [InlineData("\u202eataDreyalP")]
    [InlineData("Player\u2066Data")]
    [InlineData("Player\u2028Data")]
    public async Task A_key_with_outer_spaces_or_invisible_characters_is_refused(string key)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // Serializing escapes the tab and the null character, so the JSON is valid and the refusal
        // concerns the key alone. In the literal below, the first of three braces is text and the
        // other two open the hole. Reading by such a key must be refused as well as writing it.
        var json = System.Text.Json.JsonSerializer.Serialize(key);
        (await backend.UpdateUserDataAsync(login.Ticket, $$"""{{{json}}:"x"}""")).AssertError(1000, HttpStatusCode.BadRequest);
        (await backend.GetUserDataAsync(login.Ticket, key)).AssertError(1000, HttpStatusCode.BadRequest);
        Assert.Equal(0, backend.Count("SELECT COUNT(*) FROM user_data"));
    }

    /// <summary>
    /// Counterpart to the test above: a space is refused at the ends of a key but allowed inside
    /// it, and letters need not be ASCII.
    /// </summary>
    [Theory]
    [InlineData("Player Data")]
    [InlineData("Données_du_joueur")]
    [InlineData("プレイヤー")]
    public async Task Keys_with_inner_spaces_and_letters_of_any_script_are_fine(string key)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        var json = System.Text.Json.JsonSerializer.Serialize(key);
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, $$"""{{{json}}:"x"}""")).Status);
    }
}
