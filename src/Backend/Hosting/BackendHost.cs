using Backend.Api;
using Backend.Auth;
using Backend.Content;
using Backend.Storage;
using Backend.Storage.Postgres;
using Backend.Storage.Sqlite;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using System.Security.Cryptography.X509Certificates;

namespace Backend.Hosting;

/// <summary>
/// One running copy of the service. The game embeds it with <see cref="StartAsync"/>; the
/// standalone program runs the same thing until it is told to stop.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IBackendStore _store;
    private readonly SessionPruner _pruner;
    private readonly X509Certificate2? _certificate;
    private int _stopped;

    private BackendHost(WebApplication app, IBackendStore store, SessionPruner pruner, X509Certificate2? certificate, Uri baseAddress)
    {
        _app = app;
        _store = store;
        _pruner = pruner;
        _certificate = certificate;
        BaseAddress = baseAddress;
    }

    internal IBackendStore Store => _store;

    /// <summary>Where the service listens, with the real port when port 0 was asked for.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Opens (creating and migrating) the database, seeds missing content, and starts listening.
    /// Fails with the reason when the database, the content or the address is not usable.
    /// </summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);

        // Everything that can be checked without the database is, so a setting that cannot work
        // fails here, before a file is created or a request is answered.
        options.Limits.Validate();
        if (string.IsNullOrWhiteSpace(options.TitleId))
        {
            throw new ArgumentException("The title id must not be empty.", nameof(options));
        }

        if (options.SessionPruneInterval <= TimeSpan.Zero)
        {
            throw new ArgumentException("The session prune interval must be positive.", nameof(options));
        }

        var addresses = ListenAddress.ParseAll(options.Url);
        var certificate = LoadCertificate(options, addresses);

        IBackendStore store;
        try
        {
            store = await OpenStoreAsync(options, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            certificate?.Dispose();
            throw;
        }

        WebApplication? app = null;
        try
        {
            await ContentSeeder.SeedMissingAsync(store, options.ResolveContentDirectory(), options.TimeProvider.GetUtcNow(), cancellationToken)
                .ConfigureAwait(false);
            app = Build(options, store, addresses, certificate);
            var pruner = new SessionPruner(store, options.TimeProvider, options.SessionPruneInterval,
                app.Services.GetRequiredService<ILogger<SessionPruner>>());
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            pruner.Start();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new BackendHost(app, store, pruner, certificate, new Uri(address.EndsWith('/') ? address : address + "/"));
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            await store.DisposeAsync().ConfigureAwait(false);
            certificate?.Dispose();
            throw;
        }
    }

    /// <summary>Deletes expired sessions now, as the service does by itself every <see cref="BackendOptions.SessionPruneInterval"/>.</summary>
    internal Task<int> PruneSessionsAsync() => _pruner.PruneOnceAsync();

    /// <summary>Method and route pattern of every endpoint the service maps, its own OpenAPI document's included.</summary>
    internal IReadOnlyList<(string Method, string Path)> Routes() =>
        _app.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? []).Select(m => (m, "/" + e.RoutePattern.RawText!.TrimStart('/'))))
            .ToList();

    private static X509Certificate2? LoadCertificate(BackendOptions options, IReadOnlyList<ListenAddress> addresses)
    {
        var https = addresses.Any(a => a.Https);
        if (options.CertificatePath is null)
        {
            return https
                ? throw new ArgumentException("An https:// address needs a certificate (--certificate, or GLOOP_BACKEND_CERTIFICATE).")
                : null;
        }

        if (!https)
        {
            throw new ArgumentException("A certificate is set but no address is https://; the service would not use it.");
        }

        // Certificates are judged by real time, whatever clock the service's records run on.
        return ServerCertificate.Load(options.CertificatePath, options.CertificateKeyPath, options.CertificatePassword, DateTimeOffset.UtcNow);
    }

    private static async Task<IBackendStore> OpenStoreAsync(BackendOptions options, CancellationToken ct)
    {
        switch (options.Store)
        {
            case StoreKind.Sqlite:
                return SqliteBackendStore.Open(options.DatabasePath
                    ?? throw new ArgumentException("A SQLite store needs a database path.", nameof(options)), createIfMissing: true, options.SqliteMaxPageCount);
            case StoreKind.Postgres:
                return await PostgresBackendStore.OpenAsync(options.PostgresConnectionString
                    ?? throw new ArgumentException("A PostgreSQL store needs a connection string.", nameof(options)), ct).ConfigureAwait(false);
            default:
                throw new ArgumentException($"Unknown store {options.Store}.", nameof(options));
        }
    }

    /// <summary>Completes when the host is stopped, by <see cref="StopAsync"/> or by the process being asked to end.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _pruner.DisposeAsync().ConfigureAwait(false);
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
        _certificate?.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private static WebApplication Build(
        BackendOptions options, IBackendStore store, IReadOnlyList<ListenAddress> addresses, X509Certificate2? certificate)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // The embedding program's own arguments and working folder are none of the service's business.
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            foreach (var address in addresses)
            {
                Listen(kestrel, address, certificate);
            }
        });
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(_ => new BackendServices(store, options));
        ApiDocument.AddTo(builder.Services);

        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }

            app.UseForwardedHeaders(forwarded);
        }

        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorMiddleware>();
        app.UseRouting();
        app.UseMiddleware<ClientGateMiddleware>();

        HealthRoutes.Map(app);
        ApiDocument.Map(app);
        var client = app.MapGroup("/client").WithMetadata(ClientApiEndpoint.Instance);
        LoginRoutes.Map(client);
        UserDataRoutes.Map(client);
        CatalogRoutes.Map(client);
        InventoryRoutes.Map(client);
        EventRoutes.Map(client);
        return app;
    }

    private static void Listen(KestrelServerOptions kestrel, ListenAddress address, X509Certificate2? certificate)
    {
        void Configure(ListenOptions listen)
        {
            // HTTP/1.1 only: it is all the clients need, and every answer it gives, Kestrel's own
            // refusals included, can carry the error body.
            listen.Protocols = HttpProtocols.Http1;
            if (address.Https)
            {
                listen.UseHttps(certificate!);
            }

            ServerErrorBodies.Use(listen);
        }

        if (address.Ip is null)
        {
            kestrel.ListenAnyIP(address.Port, Configure);
        }
        else
        {
            kestrel.Listen(address.Ip, address.Port, Configure);
        }
    }
}
