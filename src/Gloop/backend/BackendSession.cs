using System.Diagnostics;
using System.Globalization;
using Backend.Hosting;
using Backend.Storage.Sqlite;
using BackendClient;
using Microsoft.Data.Sqlite;
using Engine;

namespace Tally;

/// <summary>
/// The game's connection to its backend for one run of the program: starts the embedded service (on a
/// background task, so the first frame is not held up), points the client at it, and gives
/// <see cref="ServerManager"/> the transport. Calls queued while the service is starting wait in the queue.
/// Create, log in and flush on the main thread.
/// </summary>
public sealed class BackendSession : IDisposable
{
    /// <summary>The database file of the embedded service, in the data folder.</summary>
    public const string DatabaseFileName = "backend.db";

    static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    // The embedded copy serves this one game, which may run many times faster than real time (a headless
    // autoplay run): wall-clock rate limits meant to protect a shared service would drop its events. The
    // size limits stay as they are.
    static readonly BackendLimits EmbeddedLimits = new() { MaxRequestsPerSecond = 1000, MaxUpdatesPerWindow = 1000 };

    // For the same reason the queue need not space the requests to the embedded copy for a shared service's
    // limits: a boot of five requests would otherwise take five seconds before the player sees the hub.
    const float EmbeddedRequestSpacingSeconds = 0.05f;

    readonly MainThreadInbox inbox;
    readonly ClientTransport? client;
    readonly BackendApi? api;
    readonly ServerManager server;
    readonly AccountManager account;
    readonly Task<BackendHost?>? embeddedStart;
    int disposed;

    BackendSession(BackendMode mode, string? titleId)
    {
        Mode = mode;
        var app = AppController.Instance ?? throw new InvalidOperationException("The game is quitting; no backend session can start.");
        inbox = new MainThreadInbox(app.RunInMainThread);
        server = ServerManager.Instance ?? throw new InvalidOperationException("The game is quitting; no backend session can start.");
        account = AccountManager.Instance ?? throw new InvalidOperationException("The game is quitting; no backend session can start.");
        if (!string.IsNullOrEmpty(titleId)) server.TitleID = titleId;
        if (mode.Kind != BackendModeKind.Offline && mode.DataDir is { } dir) account.UseDeviceCopy(dir);

        switch (mode.Kind)
        {
            case BackendModeKind.Offline:
                server.UseTransport(new OfflineTransport(inbox));
                Log.Info("[BackendSession] Playing offline: no backend.");
                break;
            case BackendModeKind.Remote:
                server.RequestSpacing = ServerManager.RequestSpacingSeconds;
                api = new BackendApi(new BackendClientSettings { BaseAddress = mode.Url });
                client = new ClientTransport(api, inbox, ready: true) { SessionEnded = server.RenewSessionSoon };
                server.UseTransport(client);
                Log.Info("[BackendSession] Using the backend at " + mode.Url);
                break;
            default:
                server.RequestSpacing = EmbeddedRequestSpacingSeconds;
                api = new BackendApi(new BackendClientSettings());
                client = new ClientTransport(api, inbox, ready: false) { SessionEnded = server.RenewSessionSoon };
                server.UseTransport(client);
                embeddedStart = StartEmbedded(mode.DataDir!, server.TitleID, api, client);
                break;
        }
    }

    public BackendMode Mode { get; }

    /// <summary>Main thread, with the game's host running. <paramref name="titleId"/> replaces the default title id.</summary>
    public static BackendSession Start(BackendMode mode, string? titleId = null)
    {
        ArgumentNullException.ThrowIfNull(mode);
        return new BackendSession(mode, titleId);
    }

    /// <summary>True once requests can be sent (the embedded service has started, or failed to start).</summary>
    public bool IsReady => Mode.Kind == BackendModeKind.Offline || client is { IsReady: true };

    /// <summary>
    /// True from <see cref="BeginLogin"/> until its callback has run. The login moves on with the frames, so a
    /// run that ends while it is pending (a short headless run) ends without the player's records.
    /// </summary>
    public bool LoginPending { get; private set; }

    /// <summary>The embedded service's address once it listens.</summary>
    public Uri? ServiceAddress => api?.Settings.BaseAddress;

    Task<BackendHost?> StartEmbedded(string dataDir, string titleId, BackendApi api, ClientTransport client)
    {
        // Everything of the service, even its options, is first touched on the pool thread: loading and
        // compiling the web stack there keeps it off the first frame.
        return Task.Run(async () =>
        {
            try
            {
                var options = new BackendOptions
                {
                    DatabasePath = Path.Combine(dataDir, DatabaseFileName),
                    TitleId = titleId,
                    Limits = EmbeddedLimits,
                };
                var checking = Stopwatch.StartNew();
                var damage = SqliteRecovery.FindDamage(options.DatabasePath);
                Log.Info("[BackendSession] Database checked in " + checking.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
                RecoverIfDamaged(options.DatabasePath, found: damage);
                BackendHost host;
                try
                {
                    host = await BackendHost.StartAsync(options).ConfigureAwait(false);
                }
                catch (SqliteException e) when (SqliteRecovery.IsDamage(e))
                {
                    // Damage the check did not see (a page it does not read) shows when the service opens the file.
                    RecoverIfDamaged(options.DatabasePath, found: e.Message);
                    host = await BackendHost.StartAsync(options).ConfigureAwait(false);
                }
                api.Settings.BaseAddress = host.BaseAddress;
                Log.Info("[BackendSession] Embedded backend listening on " + host.BaseAddress);
                // The first request through the client and the service compiles both paths; sent now, while
                // the boot plays its intro, it spares the login that second. Its answer (no ticket) is ignored.
                var warming = Stopwatch.StartNew();
                await api.GetInventoryAsync().ConfigureAwait(false);
                Log.Info("[BackendSession] Embedded backend warmed up in " + warming.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
                return host;
            }
            catch (Exception e)
            {
                // Requests now fail as unavailable and the queue's retry rules apply; the game plays on.
                Log.Error("[BackendSession] The embedded backend could not start: " + e.Message);
                if (e is SqliteException damage && SqliteRecovery.IsDamage(damage) || damageFound)
                    Volatile.Write(ref playerNotice, UnrepairedNotice);
                return null;
            }
            finally
            {
                client.MarkReady();
            }
        });
    }

    /// <summary>
    /// A message for the player about something the session had to do on their behalf (a damaged save was
    /// recovered), for the boot screen to show; null when there is nothing to tell. Any thread.
    /// </summary>
    public string? PlayerNotice => Volatile.Read(ref playerNotice);

    string? playerNotice;
    bool damageFound; // only the start-up task touches it

    /// <summary>What the player is told when the embedded database was damaged and rebuilt.</summary>
    public const string RecoveredNotice = "Your save on this computer was damaged. We rebuilt it from what could still be read and kept the damaged file.";

    /// <summary>The same when nothing in the damaged file could be read.</summary>
    public const string UnrecoverableNotice = "Your save on this computer was damaged and could not be read. The damaged file is kept, and the progress this device still holds is restored.";

    /// <summary>The same when the damaged file could not be set aside or rebuilt: the boot cannot log in until the next start begins a fresh file.</summary>
    public const string UnrepairedNotice = "Your save on this computer is damaged and could not be repaired. The damaged file is kept and your progress is safe on this device; restart the game to begin a fresh save.";

    void RecoverIfDamaged(string databasePath, string? found)
    {
        if (found is null) return;
        Log.Error("[BackendSession] The embedded backend's database is damaged: " + found);
        damageFound = true;
        var report = SqliteRecovery.Recover(databasePath);
        Log.Warning("[BackendSession] The damaged database was moved to " + report.DamagedCopyPath + " and a new one built from what could be read: "
            + report + (report.Complete ? "." : "; some of it could not be read."));
        Volatile.Write(ref playerNotice, report.RowsCopied > 0 ? RecoveredNotice : UnrecoverableNotice);
    }

    /// <summary>
    /// Logs the device in and, for a first-time player, creates and uploads the records; then calls
    /// <paramref name="done"/> (on the main thread) with whether the login succeeded. Offline it fails at once.
    /// </summary>
    public void BeginLogin(Action<bool>? done) => Login(status =>
    {
        if (status == ServerAPIError.SUCCESS && (account._Data is null || account._Data.firstTime)) account.InitPlayerDataOnPlayfab();
        done.SafeInvoke(status == ServerAPIError.SUCCESS);
    });

    /// <summary>
    /// Logs the device in and calls <paramref name="done"/> (on the main thread) with the outcome; the caller
    /// decides what a first-time player gets. The player's own records are loaded only on
    /// <see cref="ServerAPIError.SUCCESS"/>; progress kept on the device meanwhile then goes out at once.
    /// Offline it fails at once with <see cref="ServerAPIError.SERVER_NOT_AVAILABLE"/>.
    /// </summary>
    public void Login(Action<ServerAPIError>? done)
    {
        if (Mode.Kind == BackendModeKind.Offline)
        {
            done.SafeInvoke(ServerAPIError.SERVER_NOT_AVAILABLE);
            return;
        }
        LoginPending = true;
        account.DeviceLoginOrCreateAccount(status =>
        {
            LoginPending = false;
            if (status != ServerAPIError.SUCCESS)
            {
                Log.Error("Login failed with reason:" + status);
                done.SafeInvoke(status);
                return;
            }
            Log.Info("[BackendSession] Logged in as player " + server.PlayerId + (server.bNewPlayer ? " (new account)" : ""));
            if (account._Data is not null && !account._Data.firstTime && account.HasMarkedRecords) account.CheckToUpdatePlayerData();
            done.SafeInvoke(ServerAPIError.SUCCESS);
        });
    }

    /// <summary>
    /// After the frame loop has ended (before the host shuts down): uploads what is marked and waits, at most
    /// <paramref name="max"/>, for the answer, pumping the call queue and the backend's answers itself.
    /// True when the backend holds all of the player's progress; otherwise the rest is kept on the device
    /// (when the session keeps a copy) and a warning says why.
    /// </summary>
    public bool FlushOnQuit(TimeSpan max)
    {
        if (Mode.Kind == BackendModeKind.Offline) return true;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        bool Pump(Func<bool> doneWaiting)
        {
            while (true)
            {
                inbox.Drain();
                if (doneWaiting()) return true;
                if (clock.Elapsed >= max) return false;
                var now = clock.Elapsed;
                server.Process((float)(now - last).TotalSeconds);
                last = now;
                Thread.Sleep(2);
            }
        }

        // An upload already in flight answers first; then whatever still waits to be marked is marked.
        Pump(() => !account.IsDataUpdating);
        if (PlayerDataUpdateController.Instance.IsLive()) PlayerDataUpdateController.Instance.ApplyPendingMarks(account);
        if (!account.IsDataUpdating) account.CheckToUpdatePlayerData();
        var answered = Pump(() => !account.IsDataUpdating && client is not { InFlight: > 0 });

        // Whatever the backend has not accepted stays on the device, to go out after a later login.
        account.KeepOnDevice();
        var saved = answered && !account.IsDataUpdating && !account.HasUnsavedChanges;
        if (!saved)
        {
            var why = !account.RecordsFromBackend ? "the login did not succeed, so nothing could be sent"
                : account.IsDataUpdating ? "the upload did not answer in time"
                : "the upload failed (" + account.LastSaveResult + ")";
            var kept = account.DeviceCopyPath is { } path
                ? "the progress is kept on this device (" + path + ") and sent after the next login."
                : "this session keeps no copy on the device, so that progress is lost.";
            Log.Warning("[BackendSession.FlushOnQuit] Quitting with progress not saved to the backend after "
                + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s: " + why + "; " + kept);
        }
        return saved;
    }

    /// <summary>Stops the embedded service and the client.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        if (embeddedStart is not null)
        {
            try
            {
                if (embeddedStart.Wait(StopTimeout) && embeddedStart.Result is { } host)
                {
                    if (!host.StopAsync().Wait(StopTimeout)) Log.Warning("[BackendSession] The embedded backend did not stop in time.");
                }
            }
            catch (AggregateException e)
            {
                Log.Warning("[BackendSession] Stopping the embedded backend failed: " + e.InnerException?.Message);
            }
        }
        api?.Dispose();
    }
}
