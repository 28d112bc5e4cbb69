using Microsoft.Extensions.Logging;

namespace Backend.Hosting;

/// <summary>Settings of one running service, embedded or standalone.</summary>
public sealed class BackendOptions
{
    /// <summary>The title this service answers for unless told otherwise; the client library uses the same default.</summary>
    public const string DefaultTitleId = "GLOOP";

    /// <summary>Loopback on a free port: what the embedded copy uses.</summary>
    public const string DefaultUrl = "http://127.0.0.1:0";

    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>The SQLite database file; created, with its folder, on first start. Needed for <see cref="StoreKind.Sqlite"/>.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>
    /// The PostgreSQL connection string, for <see cref="StoreKind.Postgres"/>. It carries a password,
    /// so it is never logged nor shown in an error.
    /// </summary>
    public string? PostgresConnectionString { get; set; }

    public string TitleId { get; set; } = DefaultTitleId;

    /// <summary>
    /// Address to listen on (several separated by <c>;</c>); port 0 picks a free port (see
    /// <see cref="BackendHost.BaseAddress"/>). An <c>https://</c> address needs <see cref="CertificatePath"/>.
    /// </summary>
    public string Url { get; set; } = DefaultUrl;

    /// <summary>The TLS certificate: a PKCS#12 file, or a PEM certificate when <see cref="CertificateKeyPath"/> is set.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>The PEM private key of a PEM <see cref="CertificatePath"/>.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>Password of the PKCS#12 file or of an encrypted PEM key. Never logged.</summary>
    public string? CertificatePassword { get; set; }

    public BackendLimits Limits { get; set; } = new();

    /// <summary>Folder of the seed content; by default the "content" folder next to the Backend assembly.</summary>
    public string? ContentDirectory { get; set; }

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Load balancers or proxies in front of the service. A request from one of them is counted under
    /// the client address it names in <c>X-Forwarded-For</c> (its last entry); from anyone else that
    /// header is ignored, so a client cannot pick the address its limits count under.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>How often expired sessions are deleted.</summary>
    public TimeSpan SessionPruneInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Caps a SQLite database's size in pages; tests use it to make the disk full.</summary>
    internal long? SqliteMaxPageCount { get; set; }

    /// <summary>
    /// Where the service logs to. When unset, nothing is logged, which is what an embedded copy inside
    /// the game wants; the standalone program logs to the console.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    internal string ResolveContentDirectory() =>
        ContentDirectory ?? Path.Combine(Path.GetDirectoryName(typeof(BackendOptions).Assembly.Location) ?? AppContext.BaseDirectory, "content");
}
