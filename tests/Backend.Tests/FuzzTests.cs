/*
 * Sends random requests to a running backend and checks the answers and one player's stored
 * records. The test logs in three players, gives the victim user data, an event and an item, and
 * only then takes a text snapshot, since a later write to that player would count as a difference.
 * FormedRequest draws requests that go through HttpClient, while RawRequest draws text that is
 * written straight to a socket. Both kinds of probe judge their answer in AssertAnswer and return
 * its status. The test tallies the statuses, takes a second snapshot and compares the two.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Backend.Hosting;
using Backend.Storage;
using Backend.Storage.Sqlite;
using CsCheck;
using Xunit.Abstractions;

namespace Backend.Tests;

/// <summary>
/// Random and malformed requests to every route: bodies, headers, paths and raw bytes. Whatever comes
/// in, the service answers without a server fault, without hanging, with the error body when it
/// refuses, and without touching another player's records. Bounded in count, so it runs in seconds.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>Enough to reach every route many times over; GLOOP_FUZZ_REQUESTS asks for a longer hunt.</summary>
    private static readonly int Requests = int.TryParse(Environment.GetEnvironmentVariable("GLOOP_FUZZ_REQUESTS"), out var n) && n > 0 ? n : 600;
    /// <summary>
    /// Serves both kinds of probe: as the timeout of the shared HttpClient, and as one budget for a
    /// raw probe's connect, send and reads together.
    /// </summary>
    private static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Formed requests draw from this table with equal chance per entry, so a new route is reached
    /// by them only once it is listed here with its method.
    /// </summary>
    private static readonly (string Method, string Path)[] Routes =
    [
        ("GET", "/health"), ("GET", "/openapi/v1.json"), ("POST", "/client/login/device"), ("POST", "/client/logout"),
        ("GET", "/client/user-data"), ("POST", "/client/user-data"), ("GET", "/client/catalog"), ("GET", "/client/inventory"),
        ("POST", "/client/inventory/consume"), ("POST", "/client/events"),
    ];

    /// <summary>
    /// Passes only if the assertions inside the probes hold, the victim's two snapshots are equal,
    /// and the six listed statuses have each been seen at least once.
    /// </summary>
    [Fact]
    public async Task No_request_faults_the_service_hangs_it_or_reaches_another_players_records()
    {
        // The body limit is small enough for generated bodies to cross it: 5000 opening braces do,
        // and so does a Data object with two values of 3000 characters.
        await using var backend = await TestBackend.StartAsync(new BackendLimits
        {
            // Generous rates, so the requests get past the limiters to the routes themselves.
            MaxRequestsPerSecond = 1_000_000,
            MaxUpdatesPerWindow = 1_000_000,
            MaxAccountsPerAddress = 1_000_000,
            MaxInvalidTicketsPerAddress = 1_000_000,
            MaxRequestBodyBytes = 4096,
        });
        // The random device id keeps generated logins away from this account. A probe that guessed
        // it could open a session and so change the victim's snapshot.
        var victim = await backend.LoginAsync("victim-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(victim.Ticket, """{"PlayerData":"{\"PlayerTotalInkCoin\":5}","FTUEs":"{}"}""")).Status);
        Assert.Equal(HttpStatusCode.OK, (await backend.WriteEventAsync(victim.Ticket, "RunStart", """{"data":"victim's"}""")).Status);
        var victimItem = await GrantAsync(backend, victim.PlayerId);
        var attacker = await backend.LoginAsync("attacker");
        var throwaway = await backend.LoginAsync("throwaway");
        // Must follow the three writes above and come before the first probe, as the comparison at
        // the end treats any difference as damage done by a probe.
        var before = await SnapshotAsync(backend, victim.PlayerId);

        var context = new FuzzContext(attacker.Ticket, throwaway.Ticket, victim.PlayerId, victimItem);
        // Redirects are not followed, so a redirect is counted under its own status and not under
        // that of its target.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = backend.Host.BaseAddress, Timeout = AnswerWithin };
        // Four formed probes to one raw probe: of the default 600 requests, about 480 go through
        // HttpClient and 120 through a socket. The cast gives both generators the common element
        // type Probe.
        var gen = Gen.Frequency((4, (IGen<Probe>)FormedRequest(context)), (1, RawRequest(context)));
        // Four threads add to this tally at once, hence the concurrent dictionary. AddOrUpdate
        // starts a status at 1 and then counts up.
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        await gen.SampleAsync(async probe => statuses.AddOrUpdate(await probe.RunAsync(http, backend.Host.BaseAddress), 1, (_, c) => c + 1),
            iter: Requests, threads: 4);

        output.WriteLine($"{Requests} requests; answers by status (0: closed without one): "
            + string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")));
        Assert.Equal(before, await SnapshotAsync(backend, victim.PlayerId));

        // The requests got past the gate too: some were answered, others refused for what they held.
        Assert.All(new[] { 200, 400, 401, 404, 405, 415 }, status => Assert.True(statuses.ContainsKey(status), $"no {status} among {string.Join(", ", statuses)}"));
        // Asked last, so a service that answered the probes but stopped working afterwards still
        // fails the test.
        Assert.Equal(HttpStatusCode.OK, (await backend.SendAsync(HttpMethod.Get, "health")).Status);
    }

    /// <summary>
    /// What the requests may use: the attacker's live ticket, a throwaway one that logout may end (so
    /// the attacker's stays live for the rest of the run), and the victim's ids, to try to reach them.
    /// </summary>
    private sealed record FuzzContext(string AttackerTicket, string ThrowawayTicket, string VictimId, string VictimItemId);

    private abstract record Probe
    {
        /// <returns>The answer's status; 0 when the service closed without one.</returns>
        public abstract Task<int> RunAsync(HttpClient http, Uri service);

        /// <summary>
        /// Shared verdict on one answer. Below 400 only the status is judged. From 400 up, 505
        /// included, the body must be a JSON object with Code, Name and Message, unless
        /// bodyExpected is false: a 404 to HEAD passes with no body, but the same 404 to GET fails.
        /// </summary>
        protected static void AssertAnswer(int status, string? contentType, string body, bool bodyExpected, string what)
        {
            // Kestrel's 505 names an HTTP version the client made up: it is the client's fault, not a server fault.
            Assert.True(status < 500 || status == 505, $"{status} for {what}: {body}");
            if (status >= 400 && bodyExpected)
            {
                // A missing content type yields null, which is not equal to true, so it fails here
                // with a clear message before the parser sees the body. The prefix match lets a
                // charset follow.
                Assert.True(contentType?.StartsWith("application/json", StringComparison.Ordinal) == true, $"{status} without JSON for {what}");
                // An empty or broken body makes Parse throw, which fails the sample just as an
                // assertion does.
                using var error = JsonDocument.Parse(body);
                Assert.True(error.RootElement.TryGetProperty("Code", out _) && error.RootElement.TryGetProperty("Name", out _)
                    && error.RootElement.TryGetProperty("Message", out _), $"{status} without the error body for {what}: {body}");
            }
        }
    }

    /// <summary>A request a client library can send: any method, path, query, headers and body.</summary>
    private sealed record FormedProbe(string Method, string Path, string? Title, string? Ticket, string? ContentType, string? Body, (string, string)[] Headers) : Probe
    {
        public override async Task<int> RunAsync(HttpClient http, Uri service)
        {
            // Uri resolves dot segments before sending, so "/health/.." leaves as "/". Targets
            // that must arrive exactly as written belong in RawRequest.
            using var request = new HttpRequestMessage(new HttpMethod(Method), new Uri(service, Path));
            if (Title is not null)
            {
                // Added without validation, so that the client does not reject an odd value before
                // it is sent. A null title leaves the header out, which is a different case from
                // an empty one.
                request.Headers.TryAddWithoutValidation("X-Title-Id", Title);
            }

            if (Ticket is not null)
            {
                request.Headers.TryAddWithoutValidation("X-Session-Ticket", Ticket);
            }

            foreach (var (name, value) in Headers)
            {
                // An extra header may name X-Title-Id again, so one request can carry two values
                // for it.
                request.Headers.TryAddWithoutValidation(name, value);
            }

            if (Body is not null)
            {
                // ByteArrayContent sets no content type of its own, so a null ContentType really
                // sends none. A lone surrogate in the text becomes U+FFFD in the UTF-8 bytes.
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Body));
                if (ContentType is not null)
                {
                    request.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
                }
            }

            // If no answer comes in time, SendAsync throws and the sample fails: this is the hang
            // check for formed requests.
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            AssertAnswer((int)response.StatusCode, response.Content.Headers.ContentType?.ToString(), body, Method != "HEAD", ToString());
            return (int)response.StatusCode;
        }
    }

    /// <summary>Bytes on a socket: broken request lines, headers and lengths that no client library would send.</summary>
    private sealed record RawProbe(string Request) : Probe
    {
        /// <summary>
        /// Reads until a complete answer parses, the service closes, or the time budget runs out.
        /// Only the last of these fails by itself; in the other cases whatever was received is
        /// judged after the loop.
        /// </summary>
        public override async Task<int> RunAsync(HttpClient http, Uri service)
        {
            using var timeout = new CancellationTokenSource(AnswerWithin);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(service.Host, service.Port, timeout.Token);
            await socket.SendAsync(Encoding.Latin1.GetBytes(Request), timeout.Token);
            var received = new MemoryStream();
            var buffer = new byte[8192];
            var halfClosed = false;
            try
            {
                // The bytes received so far are parsed again from the start on each round, so an
                // answer split over several reads still ends the loop.
                while (!RawAnswer.TryParse(received.ToArray(), out _, complete: true))
                {
                    // A request that declares more than it sends is waited for, as it should be; once the
                    // client says it is done sending, the service must answer or close, not hang.
                    using var idle = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token);
                    if (!halfClosed)
                    {
                        // Two quiet seconds end the wait while the sending side is still open.
                        // After the half-close only the overall budget applies: with nothing
                        // received, the service has about 8 of the 10 seconds left to answer or
                        // close.
                        idle.CancelAfter(TimeSpan.FromSeconds(2));
                    }

                    int read;
                    try
                    {
                        read = await socket.ReceiveAsync(buffer, idle.Token);
                    }
                    catch (OperationCanceledException) when (!timeout.IsCancellationRequested && !halfClosed)
                    {
                        // Reached only when the idle timer fired, not the overall one; the filter
                        // sends an overall timeout to the outer catch, which fails the test. Only
                        // sending is shut down, so an answer can still be read.
                        socket.Shutdown(SocketShutdown.Send);
                        halfClosed = true;
                        continue;
                    }

                    // Zero bytes means that the service has closed its side and nothing more will
                    // come.
                    if (read == 0)
                    {
                        break;
                    }

                    received.Write(buffer, 0, read);
                }
            }
            catch (SocketException)
            {
                // A reset after the answer is fine; what was received is judged below.
            }
            catch (OperationCanceledException)
            {
                // The request is cut to 300 characters because a target may hold 10,000 and a
                // header 40,000.
                Assert.Fail($"no answer and no close within {AnswerWithin}: {Request[..Math.Min(Request.Length, 300)]}");
            }

            // Closing without an answer is allowed (nothing complete arrived to answer); an answer must be sound.
            if (RawAnswer.TryParse(received.ToArray(), out var answer, complete: false))
            {
                var chunked = answer!.Header("Transfer-Encoding") == "chunked";
                // An answer to HEAD carries no body even when it is an error, so the error body is
                // not demanded then.
                var isHead = Request.StartsWith("HEAD ", StringComparison.Ordinal);
                AssertAnswer(answer.Status, answer.Header("Content-Type"), chunked ? Unchunk(answer.Body) : FirstBody(answer), !isHead, Request[..Math.Min(Request.Length, 300)]);
                return answer.Status;
            }

            return 0;
        }

        /// <summary>
        /// More than one answer can arrive on the connection, for instance when surplus body bytes
        /// are read as a next request. With Content-Length 20 and 90 characters received, the first
        /// 20 are returned; without a usable length, the whole text is.
        /// </summary>
        private static string FirstBody(RawAnswer answer) =>
            int.TryParse(answer.Header("Content-Length"), out var length) && length <= answer.Body.Length ? answer.Body[..length] : answer.Body;

        /// <summary>
        /// Returns the first chunk only, so an error body has to fit in it. For
        /// "5\r\nhello\r\n0\r\n\r\n" the size line "5" is read as hexadecimal, the data starts at
        /// index 3, and "hello" comes back. The text must contain a CRLF, or the slice throws.
        /// </summary>
        private static string Unchunk(string body)
        {
            var size = Convert.ToInt32(body[..body.IndexOf("\r\n", StringComparison.Ordinal)], 16);
            return body.Substring(body.IndexOf("\r\n", StringComparison.Ordinal) + 2, size);
        }
    }

    private static Gen<FormedProbe> FormedRequest(FuzzContext context)
    {
        var otherMethod = Gen.OneOf("GET", "POST", "PUT", "DELETE", "HEAD", "OPTIONS", "PATCH");
        // Repeated entries act as weights. Three of 8 titles and three of the 11 tickets below are
        // the working ones, so about one formed request in ten carries both, before extra headers
        // are added.
        var title = Gen.OneOf<string?>(TestBackend.TitleId, TestBackend.TitleId, TestBackend.TitleId, null, "", "GLOOP", "testtitle", new string('T', 5000));
        // Besides plain junk, this holds near misses of a live ticket: one character too many, all
        // lower case, and the victim's player id in its place.
        var ticket = Gen.OneOf<string?>(context.AttackerTicket, context.AttackerTicket, context.AttackerTicket, null, "", "forged", new string('A', 43),
            context.AttackerTicket + "x", context.AttackerTicket.ToLowerInvariant(), context.VictimId, new string('x', 10_000));
        var contentType = Gen.OneOf<string?>("application/json", "application/json", "application/json; charset=utf-8", null, "text/plain",
            "application/xml", "multipart/form-data; boundary=b", "application/json; charset=utf-16", "application/json; charset=\"", ";;;");
        var headers = Gen.Select(Gen.OneOf("X-Forwarded-For", "Content-Encoding", "Expect", "Accept", "X-Title-Id", "Cookie", "Range"),
            Gen.OneOf("127.0.0.2", "gzip", "100-continue", "*/*", "text/html", "a=b", "bytes=0-1", "")).Array[0, 2];
        // The route's method is replaced when useOther is 0, one draw in five, and the replacement
        // may be the same method again. Logout swaps the live ticket for the throwaway one. GET
        // and HEAD drop a body of even length and keep an odd one, so both shapes occur: "{}" is
        // dropped, "{" is sent.
        return
            from route in Gen.OneOf(Routes)
            from other in otherMethod
            from useOther in Gen.Int[0, 4]
            let m = useOther == 0 ? other : route.Method
            from path in PathGen(route.Path, context)
            from t in title
            from drawn in ticket
            let k = route.Path == "/client/logout" && drawn == context.AttackerTicket ? context.ThrowawayTicket : drawn
            from ct in contentType
            from body in BodyGen(context)
            from extra in headers
            select new FormedProbe(m, path, t, k, ct, m is "GET" or "HEAD" && body is not null && body.Length % 2 == 0 ? null : body, extra);
    }

    private static Gen<string> PathGen(string route, FuzzContext context)
    {
        // Twelve draws in 13 add no suffix, so that most requests keep a path which leads to a
        // handler.
        var suffix = Gen.Frequency((12, Gen.Const("")), (1, Gen.OneOf("/", "//", "/x", "/..", "/%2e%2e/health", "%20", "/%00", "/%C0%AF", "/\u00e9", ".json", "/login/device")));
        // Drawn without regard to the route, so a login can carry a catalog version. The long
        // entry repeats the keys parameter 60 times.
        var query = Gen.OneOf("", "", "?keys=PlayerData", "?keys=PlayerData&keys=FTUEs", "?keys=", "?keys=%00", "?keys=PlayerData%20",
            "?version=Gloop+Items", "?version=", "?version=%FF", "?keys=" + string.Join("&keys=", Enumerable.Range(0, 60)),
            "?keys[]=x", "?playerId=" + context.VictimId, "?%=%", "?keys=%E2%80%AE");
        return Gen.Select(suffix, query, (s, q) => route + s + q);
    }

    /// <summary>
    /// Picks one of six kinds of body with equal chance and without looking at the route, so a
    /// consume body can reach the events route and the other way round.
    /// </summary>
    private static Gen<string?> BodyGen(FuzzContext context)
    {
        var key = Gen.OneOf("PlayerData", "FTUEs", "DataVersion", "", " PlayerData", "PlayerData ", "a\u0000b", "\u202e", new string('k', 65), "\ud800",
            context.VictimId, "__proto__");
        var text = Gen.OneOf("x", "", "{}", "\ud83d\ude00", "\ud800", new string('v', 3000), "null", "\\", "\"");
        // Four values in five are proper JSON strings. The lone surrogate is written out as an
        // escape because the serializer would put U+FFFD in its place.
        var value = Gen.Frequency((4, text.Select(t => (string?)JsonSerializer.Serialize(t))), (1, Gen.OneOf<string?>("null", "5", "[]", "{}", "true", "\"\\ud800\"")));
        // Members are joined as text, not through a dictionary, so the same key can occur twice in
        // one object.
        var data = Gen.Select(key, value, (k, v) => $"{JsonSerializer.Serialize(k)}:{v}").Array[0, 12].Select(members => "{" + string.Join(",", members) + "}");
        // Kept as raw JSON text, because a serializer would not write a repeated member, 1e400 or
        // unclosed brackets.
        var eventBody = Gen.OneOf("""{"data":"x"}""", """{"data":1e400}""", """{"data":"\ud800"}""", """{"a":1,"a":2}""", "[]", "\"text\"", "null",
            """{"data":{"deep":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]}}""", "{" + new string('[', 100) + "}", """{"data":-0.0}""");
        var eventName = Gen.OneOf("RunStart", "FlingData", "", "a b", new string('e', 65), "Run.Start-1_x", "\u00e9v", "RunStart\u0000");
        // The consume bodies name the victim's item, so a successful one would show in the
        // snapshot. 2147483648 is one more than an int can hold.
        var bodies = new IGen<string?>[]
        {
            data.Select(d => (string?)$$"""{"Data":{{d}}}"""),
            Gen.Select(eventName, eventBody, (n, b) => (string?)$$"""{"EventName":{{JsonSerializer.Serialize(n)}},"Body":{{b}}}"""),
            Gen.OneOf<string?>(
                $$"""{"ItemInstanceId":"{{context.VictimItemId}}","ConsumeCount":1}""",
                """{"ItemInstanceId":"nope","ConsumeCount":1}""",
                $$"""{"ItemInstanceId":"{{context.VictimItemId}}","ConsumeCount":-1}""",
                """{"ItemInstanceId":null,"ConsumeCount":2147483648}"""),
            Gen.OneOf<string?>(
                """{"DeviceId":"newcomer","CreateAccount":true}""",
                """{"DeviceId":"newcomer","CreateAccount":true,"InfoRequestParameters":{"GetUserData":true,"UserDataKeys":null,"GetTitleData":true,"GetUserInventory":true,"GetUserAccountInfo":true}}""",
                $$"""{"DeviceId":"{{context.VictimId}}","CreateAccount":false}""",
                """{"DeviceId":"","CreateAccount":true}""",
                """{"DeviceId":"new","CreateAccount":"yes"}""",
                """{"DeviceId":"d","DeviceId":"e","CreateAccount":true}"""),
            Gen.OneOf<string?>(null, "", "{", "}", "[", "nul", "{\"Data\":", "\u0000\u0001", "{\"Data\":{}}", new string('{', 5000), "<xml/>", "a=b&c=d"),
            Gen.String[0, 200].Select(s => (string?)s),
        };
        return Gen.OneOf(bodies);
    }

    private static Gen<RawProbe> RawRequest(FuzzContext context)
    {
        var method = Gen.OneOf("GET", "POST", "HEAD", "G\u00e9T", "", "GET GET", "\u0000");
        var target = Gen.OneOf("/health", "/client/user-data", "/client/events", "*", "health", "http://127.0.0.1/health", "/client/%", "/%00",
            "/" + new string('a', 10_000), "/a b", "/\u0001", "/client/user-data?keys=%ZZ");
        var version = Gen.OneOf("HTTP/1.1", "HTTP/1.1", "HTTP/1.0", "HTTQ/1.1", "", "HTTP/1.1 extra");
        // An empty entry ends the header block early: with "" followed by "Host: x", the Host line
        // is already part of the body, and so is a length header placed after it.
        var header = Gen.OneOf("Host: x", "Host: x", "X-Title-Id: " + TestBackend.TitleId, "X-Session-Ticket: " + context.AttackerTicket,
            "Content-Type: application/json", "Connection: close", "no colon", " folded: header", "X: \u00ff", "Big: " + new string('b', 40_000), "");
        // Eight draws in nine leave the length to be worked out from the body. The ninth states a
        // length or encoding that is drawn independently of the body.
        var length = Gen.Frequency((8, Gen.Const((string?)null)), (1, Gen.OneOf<string?>("Content-Length: 5", "Content-Length: -1", "Content-Length: 99999999999",
            "Content-Length: 2, 3", "Transfer-Encoding: chunked", "Transfer-Encoding: gzip")));
        var body = Gen.OneOf("", "{}", "{\"Data\":{\"PlayerData\":\"raw\"}}", "5\r\nhello\r\n0\r\n\r\n", "zz\r\n", "\u0000\u0000");
        // Without a drawn length, "{}" gets "Content-Length: 2" and an empty body gets no length
        // header; OfType drops that null. The length goes after the drawn headers, and the blank
        // line then separates head from body.
        return
            from m in method
            from t in target
            from v in version
            from hs in header.Array[0, 5]
            from b in body
            from l in length
            let framing = l ?? (b.Length == 0 ? null : $"Content-Length: {Encoding.Latin1.GetByteCount(b)}")
            select new RawProbe($"{m} {t} {v}\r\n{string.Join("", hs.Append(framing).OfType<string>().Select(h => h + "\r\n"))}\r\n{b}");
    }

    /// <summary>
    /// Writes to the database directly, beside the running service. The probes use the id that the
    /// store returns.
    /// </summary>
    private static async Task<string> GrantAsync(TestBackend backend, string playerId)
    {
        await using var store = SqliteBackendStore.Open(backend.DatabasePath, createIfMissing: false);
        var item = new CatalogItemRecord("ink_500", "500 Ink Coins", null, null, null, 3);
        return (await store.GrantItemAsync(playerId, "VICTIMITEM000001", "Gloop Items", item, 3, backend.Clock.GetUtcNow())).ItemInstanceId;
    }

    /// <summary>Everything stored of one player, as text to compare.</summary>
    private static async Task<string> SnapshotAsync(TestBackend backend, string playerId)
    {
        // Two snapshots are compared as plain text, so equal records must give equal text. User
        // data is sorted by key for that reason; items and events keep the order in which the
        // store returns them.
        await using var store = SqliteBackendStore.Open(backend.DatabasePath, createIfMissing: false);
        var text = new StringBuilder();
        text.AppendLine(JsonSerializer.Serialize(await store.GetPlayerAsync(playerId)));
        foreach (var (key, value) in (await store.GetUserDataAsync(playerId, null)).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // The time of the last update is part of the line, so rewriting the same value at a
            // later time also counts as a change.
            text.AppendLine($"{key}={value.Value}@{value.UpdatedAt:O}");
        }

        foreach (var item in await store.GetInventoryAsync(playerId))
        {
            text.AppendLine(JsonSerializer.Serialize(item));
        }

        await foreach (var e in store.ReadPlayerEventsAsync(playerId, null))
        {
            text.AppendLine(JsonSerializer.Serialize(e));
        }

        // Sessions are only counted, which is enough to notice a probe that opened or removed one
        // for this player.
        text.AppendLine("sessions=" + backend.Count($"SELECT COUNT(*) FROM sessions WHERE player_id = '{playerId}'"));
        return text.ToString();
    }
}
