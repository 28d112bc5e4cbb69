/*
 * Turns the command line and a few environment variables into BackendOptions and runs the service
 * on them. Configure declares the options and sets the action of the root command itself, so the
 * service starts when no subcommand is named. The action first settles which store is used, then
 * builds the options, starts the host, announces its address and waits for shutdown. The private
 * helpers convert single values and throw OperatorException for unusable ones, so such a setting
 * is refused before the host is started.
 */
using System.CommandLine;
using Backend.Hosting;

namespace Backend.Operator;

/// <summary>The service itself, run standalone until Ctrl+C or SIGTERM.</summary>
internal static class ServeCommand
{
    /// <summary>
    /// Loopback, so the service is reachable only from the same machine unless --urls says
    /// otherwise.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Where the certificate settings come from when not on the command line; the password only ever comes from here.</summary>
    public const string CertificateVariable = "GLOOP_BACKEND_CERTIFICATE";
    /// <summary>
    /// Read only when --certificate-key is not given.
    /// </summary>
    public const string CertificateKeyVariable = "GLOOP_BACKEND_CERTIFICATE_KEY";
    /// <summary>
    /// There is no matching option, since command-line arguments can be seen by others on the
    /// machine; the help text of --certificate names this variable instead.
    /// </summary>
    public const string CertificatePasswordVariable = "GLOOP_BACKEND_CERTIFICATE_PASSWORD";

    /// <summary>
    /// Adds the options to the given root and sets its action; nothing is started or read from the
    /// environment until that action runs.
    /// </summary>
    public static void Configure(RootCommand root)
    {
        // One instance supplies the default of every limit option, so the values shown in the help
        // are those that BackendLimits itself starts with.
        var defaults = new BackendLimits();
        var urls = new Option<string>("--urls")
        {
            Description = "Address to listen on; loopback unless you mean otherwise. Port 0 picks a free port.",
            DefaultValueFactory = _ => DefaultUrl,
        };
        var store = new Option<string>("--store")
        {
            Description = "Where the data lives: sqlite (one file, --db) or postgres (a PostgreSQL database named by the "
                          + PostgresSettings.EnvironmentVariable + " environment variable or --postgres-connection-file).",
            DefaultValueFactory = _ => "sqlite",
        };
        // Other names are refused while parsing, which is why the action can treat anything but
        // sqlite as postgres.
        store.AcceptOnlyFromAmong("sqlite", "postgres");
        // Not marked as required, because it is needed for sqlite and refused for postgres; the
        // action checks both cases.
        var db = new Option<string?>("--db") { Description = "SQLite database file; created with its schema and content on first start." };
        var proxies = new Option<string[]>("--trusted-proxy")
        {
            Description = "Address of a load balancer or proxy in front of the service (repeat for several); per-address limits then count "
                          + "its requests under the client address it forwards in X-Forwarded-For.",
            AllowMultipleArgumentsPerToken = false,
        };
        var pgFile = new Option<string?>("--postgres-connection-file")
        {
            Description = "File holding the PostgreSQL connection string (kept off the command line, where others can read it).",
        };
        var titleId = new Option<string>("--title-id")
        {
            Description = "Title id the clients must send.",
            DefaultValueFactory = _ => BackendOptions.DefaultTitleId,
        };
        var content = new Option<string?>("--content-dir") { Description = "Seed content folder; by default the one shipped next to the program." };
        var maxBody = LimitOption("--max-body-bytes", "Largest request body (1068).", defaults.MaxRequestBodyBytes);
        var maxValue = LimitOption("--max-value-bytes", "Largest user-data value (1146).", defaults.MaxValueBytes);
        var maxKeys = LimitOption("--max-keys-per-update", "Most keys changed by one update (2009).", defaults.MaxKeysPerUpdate);
        var updates = LimitOption("--updates-per-window", "Most user-data updates per player per window (1287).", defaults.MaxUpdatesPerWindow);
        // The span becomes a whole number of seconds here, and Span turns the chosen number back
        // into a TimeSpan. The cast drops fractions, so a default must be whole seconds to survive
        // unchanged.
        var window = LimitOption("--update-window-seconds", "Length of that window in seconds.", (int)defaults.UpdateWindow.TotalSeconds);
        var rate = LimitOption("--requests-per-second", "Most requests per player per second (1199).", defaults.MaxRequestsPerSecond);
        // Converted as for the window, but in whole hours: a lifetime of 24 hours shows as 24.
        var session = LimitOption("--session-hours", "Lifetime of a session ticket in hours.", (int)defaults.SessionLifetime.TotalHours);
        var sessions = LimitOption("--sessions-per-player", "Most live sessions per player; a login beyond ends the oldest.", defaults.MaxSessionsPerPlayer);
        var playerKeys = LimitOption("--max-keys-per-player", "Most user-data keys one player keeps (2013).", defaults.MaxKeysPerPlayer);
        var playerBytes = LimitOption("--max-bytes-per-player", "Most bytes of user data one player keeps (2014).", defaults.MaxUserDataBytesPerPlayer);
        var eventBytes = LimitOption("--max-event-bytes", "Largest event body (2016).", defaults.MaxEventBodyBytes);
        var eventsPerDay = LimitOption("--events-per-day", "Most events per player in 24 hours (2015).", defaults.MaxEventsPerDay);
        var accounts = LimitOption("--accounts-per-address-hour", "Most new accounts per client address per hour (2017).", defaults.MaxAccountsPerAddress);
        var badTickets = LimitOption("--invalid-tickets-per-address-minute",
            "Most refused tickets per client address per minute before its tickets are no longer looked up (2018).", defaults.MaxInvalidTicketsPerAddress);
        var certificatePath = new Option<string?>("--certificate")
        {
            Description = $"TLS certificate for https:// addresses: a .pfx/.p12 file, or a PEM certificate with --certificate-key. Or set {CertificateVariable}. Its password, if any, only from {CertificatePasswordVariable}.",
        };
        var certificateKey = new Option<string?>("--certificate-key") { Description = $"PEM private key of a PEM --certificate. Or set {CertificateKeyVariable}." };

        // An option is recognised only once it is added to the root. A new one must therefore be
        // listed here as well as declared above and read in the action below.
        foreach (var option in new Option[]
                 {
                     urls, store, db, pgFile, proxies, titleId, content, maxBody, maxValue, maxKeys, updates, window, rate, session, sessions, playerKeys, playerBytes,
                     eventBytes, eventsPerDay, accounts, badTickets, certificatePath, certificateKey,
                 })
        {
            root.Add(option);
        }

        root.SetAction(async (result, ct) =>
        {
            var kind = result.GetRequiredValue(store);
            var path = result.GetValue(db);
            string? connection = null;
            if (kind == "sqlite")
            {
                if (path is null)
                {
                    throw new OperatorException("--db names the database file the service runs on.");
                }
            }
            else
            {
                // Refused, not ignored, so that nobody believes the service runs on the named file
                // while it uses PostgreSQL.
                if (path is not null)
                {
                    throw new OperatorException("--db is for --store sqlite; PostgreSQL is named by its connection string.");
                }

                // The file path may be null here. The connection stays null for sqlite, just as
                // the database path stays null for postgres.
                connection = PostgresSettings.ReadConnectionString(result.GetValue(pgFile));
            }

            // Bad proxies and durations throw while this is built; ToList makes the proxies parse
            // now and not at their first use. For the certificate and its key, the command line
            // wins over the environment variable.
            var options = new BackendOptions
            {
                Store = kind == "sqlite" ? StoreKind.Sqlite : StoreKind.Postgres,
                DatabasePath = path,
                PostgresConnectionString = connection,
                TrustedProxies = (result.GetValue(proxies) ?? []).Select(ParseProxy).ToList(),
                Url = result.GetRequiredValue(urls),
                TitleId = result.GetRequiredValue(titleId),
                ContentDirectory = result.GetValue(content),
                Limits = new BackendLimits
                {
                    MaxRequestBodyBytes = result.GetValue(maxBody),
                    MaxValueBytes = result.GetValue(maxValue),
                    MaxKeysPerUpdate = result.GetValue(maxKeys),
                    MaxUpdatesPerWindow = result.GetValue(updates),
                    UpdateWindow = Span(result.GetValue(window), TimeSpan.FromSeconds(1), "--update-window-seconds"),
                    MaxRequestsPerSecond = result.GetValue(rate),
                    SessionLifetime = Span(result.GetValue(session), TimeSpan.FromHours(1), "--session-hours"),
                    MaxSessionsPerPlayer = result.GetValue(sessions),
                    MaxKeysPerPlayer = result.GetValue(playerKeys),
                    MaxUserDataBytesPerPlayer = result.GetValue(playerBytes),
                    MaxEventBodyBytes = result.GetValue(eventBytes),
                    MaxEventsPerDay = result.GetValue(eventsPerDay),
                    MaxAccountsPerAddress = result.GetValue(accounts),
                    MaxInvalidTicketsPerAddress = result.GetValue(badTickets),
                },
                CertificatePath = result.GetValue(certificatePath) ?? Variable(CertificateVariable),
                CertificateKeyPath = result.GetValue(certificateKey) ?? Variable(CertificateKeyVariable),
                CertificatePassword = Variable(CertificatePasswordVariable),
                ConfigureLogging = logging =>
                {
                    logging.AddSimpleConsole(console =>
                    {
                        console.SingleLine = true;
                        // The space at the end separates the time from the rest of the line.
                        console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss ";
                    });
                    logging.SetMinimumLevel(LogLevel.Information);
                    // Matches categories by prefix, so the framework's own loggers write only
                    // warnings and worse, while other loggers keep the Information level set
                    // above.
                    logging.AddFilter("Microsoft", LogLevel.Warning);
                },
            };

            // Disposed when the action ends, whether by a normal shutdown or by an exception.
            await using var host = await BackendHost.StartAsync(options, ct).ConfigureAwait(false);

            // One plain line on the standard output, so scripts can find the port that was picked.
            Console.Out.WriteLine($"Backend listening on {host.BaseAddress}");
            // The address must be out before the wait below, which lasts as long as the service
            // runs; a script may be waiting for it.
            Console.Out.Flush();
            await host.WaitForShutdownAsync(ct).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// A variable that is set but empty counts as not set, so the options receive null and not an
    /// empty path or password.
    /// </summary>
    private static string? Variable(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;

    /// <summary>A count of units as a span; a count too large for any span is refused like any other unworkable setting.</summary>
    private static TimeSpan Span(int count, TimeSpan unit, string option)
    {
        // Dividing the largest span by the unit finds the limit without overflowing. For hours it
        // is 256,204,778, and one more is refused here where the multiplication below would throw
        // OverflowException. For seconds the limit lies above the largest int, so only zero and
        // negative counts fail.
        if (count <= 0 || count > TimeSpan.MaxValue.Ticks / unit.Ticks)
        {
            throw new OperatorException($"{option} {count} cannot work: it must be positive and not absurdly long.");
        }

        return unit * count;
    }

    /// <summary>
    /// Uses the same number for the help text and for the value taken when the option is missing,
    /// so the two cannot drift apart.
    /// </summary>
    private static Option<int> LimitOption(string name, string description, int defaultValue) => new(name)
    {
        Description = description + $" Default {defaultValue}.",
        DefaultValueFactory = _ => defaultValue,
    };

    private static System.Net.IPAddress ParseProxy(string text) =>
        System.Net.IPAddress.TryParse(text, out var address)
            ? address
            : throw new OperatorException($"--trusted-proxy: \"{text}\" is not an IP address.");
}
