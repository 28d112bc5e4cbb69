using System.CommandLine;
using Backend.Hosting;

namespace Backend.Operator;

/// <summary>The service itself, run standalone until Ctrl+C or SIGTERM.</summary>
internal static class ServeCommand
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static void Configure(RootCommand root)
    {
        var defaults = new BackendLimits();
        var urls = new Option<string>("--urls")
        {
            Description = "Address to listen on; loopback unless you mean otherwise. Port 0 picks a free port.",
            DefaultValueFactory = _ => DefaultUrl,
        };
        var db = new Option<string?>("--db") { Description = "SQLite database file; created with its schema and content on first start." };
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
        var window = LimitOption("--update-window-seconds", "Length of that window in seconds.", (int)defaults.UpdateWindow.TotalSeconds);
        var rate = LimitOption("--requests-per-second", "Most requests per player per second (1199).", defaults.MaxRequestsPerSecond);
        var session = LimitOption("--session-hours", "Lifetime of a session ticket in hours.", (int)defaults.SessionLifetime.TotalHours);

        foreach (var option in new Option[] { urls, db, titleId, content, maxBody, maxValue, maxKeys, updates, window, rate, session })
        {
            root.Add(option);
        }

        root.SetAction(async (result, ct) =>
        {
            var path = result.GetValue(db) ?? throw new OperatorException("--db names the database file the service runs on.");
            var options = new BackendOptions
            {
                DatabasePath = path,
                Url = result.GetRequiredValue(urls),
                TitleId = result.GetRequiredValue(titleId),
                ContentDirectory = result.GetValue(content),
                Limits = new BackendLimits
                {
                    MaxRequestBodyBytes = result.GetValue(maxBody),
                    MaxValueBytes = result.GetValue(maxValue),
                    MaxKeysPerUpdate = result.GetValue(maxKeys),
                    MaxUpdatesPerWindow = result.GetValue(updates),
                    UpdateWindow = TimeSpan.FromSeconds(result.GetValue(window)),
                    MaxRequestsPerSecond = result.GetValue(rate),
                    SessionLifetime = TimeSpan.FromHours(result.GetValue(session)),
                },
                ConfigureLogging = logging =>
                {
                    logging.AddSimpleConsole(console =>
                    {
                        console.SingleLine = true;
                        console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss ";
                    });
                    logging.SetMinimumLevel(LogLevel.Information);
                    logging.AddFilter("Microsoft", LogLevel.Warning);
                },
            };

            await using var host = await BackendHost.StartAsync(options, ct).ConfigureAwait(false);

            // One plain line on the standard output, so scripts can find the port that was picked.
            Console.Out.WriteLine($"Backend listening on {host.BaseAddress}");
            Console.Out.Flush();
            await host.WaitForShutdownAsync(ct).ConfigureAwait(false);
        });
    }

    private static Option<int> LimitOption(string name, string description, int defaultValue) => new(name)
    {
        Description = description + $" Default {defaultValue}.",
        DefaultValueFactory = _ => defaultValue,
    };
}
