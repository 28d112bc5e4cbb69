using Backend.Api;
using Backend.Auth;
using Backend.Content;
using Backend.Storage;
using Backend.Storage.Sqlite;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Backend.Hosting;

/// <summary>
/// One running copy of the service. The game embeds it with <see cref="StartAsync"/>; the
/// standalone program runs the same thing until it is told to stop.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IBackendStore _store;
    private int _stopped;

    private BackendHost(WebApplication app, IBackendStore store, Uri baseAddress)
    {
        _app = app;
        _store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the service listens, with the real port when port 0 was asked for.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Opens (creating and migrating) the database, seeds missing content, and starts listening.
    /// Fails with the reason when the database, the content or the address is not usable.
    /// </summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Limits.Validate();
        if (string.IsNullOrWhiteSpace(options.TitleId))
        {
            throw new ArgumentException("The title id must not be empty.", nameof(options));
        }

        var store = SqliteBackendStore.Open(options.DatabasePath);
        try
        {
            await ContentSeeder.SeedMissingAsync(store, options.ResolveContentDirectory(), options.TimeProvider.GetUtcNow(), cancellationToken)
                .ConfigureAwait(false);
            var app = Build(options, store);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new BackendHost(app, store, new Uri(address.EndsWith('/') ? address : address + "/"));
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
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

        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private static WebApplication Build(BackendOptions options, IBackendStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // The embedding program's own arguments and working folder are none of the service's business.
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new BackendServices(store, options));

        var app = builder.Build();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorMiddleware>();
        app.UseRouting();
        app.UseMiddleware<ClientGateMiddleware>();

        HealthRoutes.Map(app);
        var client = app.MapGroup("/client").WithMetadata(ClientApiEndpoint.Instance);
        LoginRoutes.Map(client);
        UserDataRoutes.Map(client);
        CatalogRoutes.Map(client);
        InventoryRoutes.Map(client);
        EventRoutes.Map(client);
        return app;
    }
}
