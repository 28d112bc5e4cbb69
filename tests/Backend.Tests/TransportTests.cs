/*
 * Checks the service at the level of raw HTTP and TLS, with a real host started for each case.
 * Requests that a normal client would not send go out as literal text through `RawHttp`, and the
 * answers are checked for status and JSON error body. The TLS tests write a certificate from
 * `SelfSigned` into a fresh folder, start the service with it and accept only that certificate by
 * its thumbprint. The last theory covers settings that must stop the start before a database
 * exists.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Backend.Hosting;

namespace Backend.Tests;

/// <summary>Answers the HTTP server gives by itself carry the error body too; TLS with a certificate from the settings.</summary>
public sealed class TransportTests
{
    /// <summary>
    /// A row holds a label, the exact request text, the expected HTTP status and the error code in
    /// the body. The 20,000 and 40,000 character fillers are there to exceed the server's size
    /// limits for the request line and the headers. Several kinds of malformed request share code
    /// 2021, while the unknown HTTP version keeps its own status, 505, under that same code.
    /// </summary>
    public static TheoryData<string, string, int, int> ServerRefusals => new()
    {
        { "request line too long", $"GET /client/user-data?keys={new string('k', 20_000)} HTTP/1.1\r\nHost: x\r\n\r\n", 414, 2019 },
        { "headers too large", $"GET /health HTTP/1.1\r\nHost: x\r\nX-Big: {new string('h', 40_000)}\r\n\r\n", 431, 2020 },
        { "space in the path", "GET /client/user data HTTP/1.1\r\nHost: x\r\n\r\n", 400, 2021 },
        { "path without its slash", "GET client/user-data HTTP/1.1\r\nHost: x\r\n\r\n", 400, 2021 },
        { "encoded NUL in the path", "GET /client/%00 HTTP/1.1\r\nHost: x\r\n\r\n", 400, 2021 },
        { "no Host header", "GET /health HTTP/1.1\r\n\r\n", 400, 2021 },
        { "header without a colon", "GET /health HTTP/1.1\r\nHost: x\r\nbroken header\r\n\r\n", 400, 2021 },
        { "unknown HTTP version", "GET /health HTTP/7.0\r\nHost: x\r\n\r\n", 505, 2021 },
    };

    [Theory]
    [MemberData(nameof(ServerRefusals))]
    public async Task A_request_the_server_refuses_by_itself_gets_the_error_body(string what, string request, int status, int code)
    {
        await using var backend = await TestBackend.StartAsync();
        var answer = await RawHttp.SendAsync(backend.Host.BaseAddress, request);
        // `Assert.True` is used instead of `Assert.Equal` because it takes a message, which names
        // the failing row and shows the head that came back.
        Assert.True(status == answer.Status, $"{what}: {answer.Head}");
        Assert.StartsWith("application/json", answer.Header("Content-Type"));
        Assert.Equal(code, answer.Json.GetProperty("Code").GetInt32());
        Assert.False(string.IsNullOrEmpty(answer.Json.GetProperty("Name").GetString()));
        Assert.False(string.IsNullOrEmpty(answer.Json.GetProperty("Message").GetString()));
    }

    [Fact]
    public async Task Answers_on_a_kept_alive_connection_are_left_as_they_are()
    {
        await using var backend = await TestBackend.StartAsync();
        // Both requests go out in one write on one connection. The second asks for `Connection:
        // close`, so the server ends the stream and the reader knows it has everything.
        var twice = "GET /health HTTP/1.1\r\nHost: x\r\n\r\nGET /nothing HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n";
        var answer = await RawHttp.SendAsync(backend.Host.BaseAddress, twice);
        Assert.Equal(200, answer.Status);
        // Only the first head is parsed, so the whole second answer, status line included, is
        // found in the body of the first. Seeing it there intact shows that the error rewriting
        // neither touched the 200 before it nor damaged the 404.
        Assert.Contains("HTTP/1.1 404", answer.Body);
        Assert.Contains("\"Code\":2010", answer.Body);
    }

    [Fact]
    public async Task The_service_serves_tls_with_the_certificate_of_its_settings()
    {
        var folder = TestBackend.NewFolder();
        // Starting the validity a day back keeps a small clock difference from making the
        // certificate not yet valid.
        using var certificate = SelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var pfx = Path.Combine(folder, "service.pfx");
        File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "s3cret"));

        await using var backend = await TestBackend.StartAsync(folder: folder, configure: o =>
        {
            // Port 0 lets the system pick a free port; the address actually bound is read from
            // `BaseAddress` afterwards.
            o.Url = "https://127.0.0.1:0";
            o.CertificatePath = pfx;
            o.CertificatePassword = "s3cret";
        });
        Assert.Equal("https", backend.Host.BaseAddress.Scheme);

        // A self-signed certificate fails normal chain validation, so the callback replaces that
        // check with a comparison of thumbprints. This also proves that the service presents the
        // configured certificate and not some other one.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var http = new HttpClient(handler) { BaseAddress = backend.Host.BaseAddress };
        using var login = new HttpRequestMessage(HttpMethod.Post, "client/login/device")
        {
            Content = new StringContent("""{"DeviceId":"device-1","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json"),
        };
        login.Headers.Add("X-Title-Id", TestBackend.TitleId);
        using var answer = await http.SendAsync(login);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("SessionTicket", await answer.Content.ReadAsStringAsync());

        // The server's own refusals are rewritten inside the TLS stream, not outside it.
        var refused = await RawHttp.SendAsync(backend.Host.BaseAddress,
            $"GET /health HTTP/1.1\r\nHost: x\r\nX-Big: {new string('h', 40_000)}\r\n\r\n", certificate.Thumbprint);
        Assert.Equal(431, refused.Status);
        Assert.Equal(2020, refused.Json.GetProperty("Code").GetInt32());
    }

    [Fact]
    public async Task A_pem_certificate_with_its_key_serves_too()
    {
        var folder = TestBackend.NewFolder();
        using var certificate = SelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var (pem, key) = (Path.Combine(folder, "service.crt"), Path.Combine(folder, "service.key"));
        File.WriteAllText(pem, certificate.ExportCertificatePem());
        // The PEM form keeps the key in a second file, where the pfx holds both.
        // `GetRSAPrivateKey` is not null here because `SelfSigned` makes an RSA key.
        File.WriteAllText(key, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());

        await using var backend = await TestBackend.StartAsync(folder: folder, configure: o =>
        {
            o.Url = "https://127.0.0.1:0";
            o.CertificatePath = pem;
            o.CertificateKeyPath = key;
        });
        var health = await RawHttp.SendAsync(backend.Host.BaseAddress, "GET /health HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", certificate.Thumbprint);
        Assert.Equal(200, health.Status);
    }

    /// <summary>
    /// A row holds a label, the address, the password and whether the certificate has expired. A
    /// null password also means that no certificate path is set, which is how the first row gets
    /// https without a certificate.
    /// </summary>
    public static TheoryData<string, string, string?, bool> UnusableTls => new()
    {
        { "https without a certificate", "https://127.0.0.1:0", null, false },
        { "a certificate but no https address", "http://127.0.0.1:0", "s3cret", false },
        { "the wrong password", "https://127.0.0.1:0", "wrong", false },
        { "an expired certificate", "https://127.0.0.1:0", "s3cret", true },
    };

    [Theory]
    [MemberData(nameof(UnusableTls))]
    public async Task Tls_settings_that_cannot_work_are_refused_at_start(string what, string url, string? password, bool expired)
    {
        var folder = TestBackend.NewFolder();
        // The expired one ran from 30 days ago until yesterday, so its dates are in order and only
        // its end has passed.
        using var certificate = expired
            ? SelfSigned(DateTimeOffset.UtcNow.AddDays(-30), DateTimeOffset.UtcNow.AddDays(-1))
            : SelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var pfx = Path.Combine(folder, "service.pfx");
        File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "s3cret"));
        var options = new BackendOptions
        {
            DatabasePath = Path.Combine(folder, "backend.db"),
            Url = url,
            CertificatePath = password is null ? null : pfx,
            CertificatePassword = password,
        };

        // `ThrowsAsync` accepts exactly `ArgumentException`; a subclass such as
        // `ArgumentNullException` would fail the test.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => BackendHost.StartAsync(options));
        // Start-up errors tend to end up in logs, so the message must not carry the password of
        // the pfx.
        Assert.DoesNotContain("s3cret", refused.Message);
        // The settings are checked before the store is opened, so a refused start leaves no
        // database file behind.
        Assert.False(File.Exists(options.DatabasePath), what);
    }

    /// <summary>
    /// The returned certificate carries its private key and stays usable after `key` is disposed,
    /// so callers can export it. The loopback address goes into the subject alternative names
    /// because TLS clients match the host against those.
    /// </summary>
    private static X509Certificate2 SelfSigned(DateTimeOffset from, DateTimeOffset until)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(from, until);
    }
}
