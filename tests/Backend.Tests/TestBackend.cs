/*
 * Runs a BackendHost against a TestStore and a ManualClock, and gives tests helpers that reach it
 * over HTTP. The public start methods all lead to the private StartOnAsync and differ in the
 * limits and folder they pass and in who owns the store. Requests go through SendAsync, which
 * hands back status, text and JSON as an Answer, even for an error status, so tests can examine
 * refusals. RestartAsync replaces Host and Http together, so a test must read those properties
 * again afterwards. Disposal goes from the client to the host, then to an owned store, and last to
 * the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend.Hosting;

namespace Backend.Tests;

/// <summary>A real service on loopback with a throwaway database, and a raw HTTP client for it.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    public const string TitleId = "TESTTITLE";

    /// <summary>
    /// True only when StartAsync created the store; otherwise the store belongs to the caller or to
    /// another backend, and DisposeAsync leaves it open.
    /// </summary>
    private readonly bool _ownsStore;

    private TestBackend(BackendHost host, string folder, ManualClock clock, BackendOptions options, TestStore store, bool ownsStore)
    {
        Host = host;
        Folder = folder;
        Clock = clock;
        Options = options;
        Store = store;
        _ownsStore = ownsStore;
        // The host must already be running here, because its address is taken from it.
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    /// <summary>The store the service runs on; another <see cref="TestBackend"/> may share it.</summary>
    public TestStore Store { get; }

    public BackendHost Host { get; private set; }
    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "backend.db");
    /// <summary>
    /// The same object is the service's TimeProvider, so moving this clock moves the service's
    /// time.
    /// </summary>
    public ManualClock Clock { get; }
    public BackendOptions Options { get; }
    public HttpClient Http { get; private set; }

    /// <param name="store">A store kind (<see cref="TestStore.Sqlite"/>, <see cref="TestStore.Postgres"/>), by default SQLite.</param>
    public static async Task<TestBackend> StartAsync(
        BackendLimits? limits = null, string? folder = null, Action<BackendOptions>? configure = null, string store = TestStore.Sqlite)
    {
        // The store and the backend get the same folder, which DisposeAsync deletes at the end.
        folder ??= NewFolder();
        return await StartOnAsync(await TestStore.CreateAsync(store, folder), limits, folder, ownsStore: true, configure);
    }

    /// <summary>A second instance of the service on the store of <paramref name="other"/>, with its own clock and limiters.</summary>
    public static Task<TestBackend> StartBesideAsync(TestBackend other) =>
        StartOnAsync(other.Store, other.Options.Limits, NewFolder(), ownsStore: false, configure: null);

    /// <summary>A service on a store the caller made, and keeps: it outlives this backend.</summary>
    public static Task<TestBackend> StartOnAsync(TestStore store, string folder) => StartOnAsync(store, null, folder, ownsStore: false, configure: null);

    private static async Task<TestBackend> StartOnAsync(
        TestStore store, BackendLimits? limits, string folder, bool ownsStore, Action<BackendOptions>? configure)
    {
        var clock = new ManualClock();
        var options = new BackendOptions
        {
            TitleId = TitleId,
            Limits = limits ?? new BackendLimits(),
            TimeProvider = clock,
        };
        // The store's settings go in first, so configure can still change them; both must come
        // before the host starts with these options.
        store.Apply(options);
        configure?.Invoke(options);
        var host = await BackendHost.StartAsync(options);
        return new TestBackend(host, folder, clock, options, store, ownsStore);
    }

    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gloop-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Stops the service and starts a new one on the same database file.</summary>
    public async Task RestartAsync()
    {
        // The old host stops before the new one starts, so the two do not work on the store at
        // once. Options are reused, and with them the clock, which therefore does not jump back.
        Http.Dispose();
        await Host.StopAsync();
        Host = await BackendHost.StartAsync(Options);
        // A new client is needed because the host's address may have changed, and HttpClient does
        // not allow a new BaseAddress once it has sent a request.
        Http = new HttpClient { BaseAddress = Host.BaseAddress };
    }

    public async Task<Login> LoginAsync(string deviceId, bool create = true, string? info = null)
    {
        // With two dollar signs, single braces are plain JSON and double ones insert a value. The
        // device id is serialized, so quotes in it stay valid, while info goes in as raw JSON and
        // is left out altogether when null.
        var body = $$"""{"DeviceId":{{JsonSerializer.Serialize(deviceId)}},"DeviceModel":"TestPhone","OperatingSystem":"TestOS","CreateAccount":{{(create ? "true" : "false")}}{{(info is null ? "" : ",\"InfoRequestParameters\":" + info)}}}""";
        var answer = await SendAsync(HttpMethod.Post, "client/login/device", body);
        // Fails here with the service's own answer, instead of later on a missing property.
        Assert.True(answer.Status == HttpStatusCode.OK, $"login failed: {answer.Raw}");
        return new Login(answer.Json.GetProperty("PlayerId").GetString()!, answer.Json.GetProperty("SessionTicket").GetString()!, answer.Json);
    }

    /// <summary>
    /// A null argument leaves its part out of the request, which lets a test send one without a
    /// title, a ticket, a body or a content type.
    /// </summary>
    public async Task<Answer> SendAsync(
        HttpMethod method, string path, string? body = null, string? ticket = null, string? titleId = TitleId, string? contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        if (titleId is not null)
        {
            request.Headers.Add("X-Title-Id", titleId);
        }

        if (ticket is not null)
        {
            request.Headers.Add("X-Session-Ticket", ticket);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // StringContent sets text/plain by itself, so the header is replaced, or removed when
            // contentType is null.
            request.Content.Headers.ContentType = contentType is null ? null : MediaTypeHeaderValue.Parse(contentType);
        }

        using var response = await Http.SendAsync(request);
        var raw = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element of kind Undefined, and a body that is not JSON
        // throws. Clone detaches the element from its document, so the Answer can keep it.
        var json = raw.Length == 0 ? default : JsonDocument.Parse(raw).RootElement.Clone();
        return new Answer(response.StatusCode, raw, json);
    }

    /// <summary>
    /// Repeats the parameter for several keys, as in ?keys=a&amp;keys=b, and escapes them so that
    /// an ampersand inside a key does not split it. Without keys there is no query at all.
    /// </summary>
    public Task<Answer> GetUserDataAsync(string ticket, params string[] keys) =>
        SendAsync(HttpMethod.Get, "client/user-data" + (keys.Length == 0 ? "" : "?" + string.Join("&", keys.Select(k => "keys=" + Uri.EscapeDataString(k)))),
            ticket: ticket);

    /// <summary>The stored text of one user-data key, or null when the player has no such key.</summary>
    public async Task<string?> ReadValueAsync(string ticket, string key)
    {
        // Asks for this key alone and tells a missing key, which gives null, from one that is
        // present.
        var data = (await GetUserDataAsync(ticket, key)).Json.GetProperty("Data");
        return data.TryGetProperty(key, out var record) ? record.GetProperty("Value").GetString() : null;
    }

    /// <summary>One value straight from the database file, to see what a request left behind.</summary>
    public long Count(string sql)
    {
        if (Store is PostgresTestStore postgres)
        {
            // Blocks on the asynchronous call because this method is synchronous; a null result
            // counts as 0.
            return Convert.ToInt64(postgres.ScalarAsync(sql).GetAwaiter().GetResult() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        }

        // Opens the file beside the running service. Pooling is off so that no handle stays behind
        // to hinder deleting the folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // A query without rows gives null, which Convert turns into 0.
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The name is serialized, but the body goes in as it is, so a test can send any JSON here, or
    /// text that is not JSON.
    /// </summary>
    public Task<Answer> WriteEventAsync(string ticket, string name, string bodyJson) =>
        SendAsync(HttpMethod.Post, "client/events", $$"""{"EventName":{{JsonSerializer.Serialize(name)}},"Body":{{bodyJson}}}""", ticket);

    public Task<Answer> UpdateUserDataAsync(string ticket, string dataJson) =>
        SendAsync(HttpMethod.Post, "client/user-data", $$"""{"Data":{{dataJson}}}""", ticket);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The service has to be down before its store and folder go, as it may still be using
        // them.
        await Host.DisposeAsync();
        if (_ownsStore)
        {
            await Store.DisposeAsync();
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    public sealed record Login(string PlayerId, string Ticket, JsonElement Json);

    public sealed record Answer(HttpStatusCode Status, string Raw, JsonElement Json)
    {
        /// <summary>
        /// Throws when the answer has no Code, which is why AssertError checks for one first.
        /// </summary>
        public int Code => Json.GetProperty("Code").GetInt32();

        /// <summary>Asserts an error answer with this code, its name and a message.</summary>
        public void AssertError(int code, HttpStatusCode status)
        {
            // Checks the shape before reading any property, so that an empty or unexpected answer
            // fails with its raw text in the message.
            Assert.True(Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("Code", out _), $"not an error body: {Raw}");
            Assert.Equal(code, Code);
            Assert.Equal(status, Status);
            Assert.False(string.IsNullOrEmpty(Json.GetProperty("Name").GetString()));
            Assert.False(string.IsNullOrEmpty(Json.GetProperty("Message").GetString()));
        }
    }
}
