using System.Globalization;
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>
/// Every backend request of the game leaves from here: one queue, first in first out, at most one request
/// per <see cref="RequestSpacingSeconds"/> of real time. Keeps the login state after a login.
/// </summary>
public sealed partial class ServerManager : SingletonBehaviour<ServerManager>
{
    public const float RequestSpacingSeconds = 1.2f;

    public static readonly TimeSpan RequestTimeout = TimeSpan.FromMilliseconds(2000);

    internal readonly List<PlayfabAPICall> APIQueue = new();
    public string TitleID = BackendClientSettings.DefaultTitleId;
    public string PlayerId = "";
    public string PlayerTitleId = "";
    public string PlayerEmail = "";
    public string LoginEntityType = "";
    public DateTimeOffset? TokenExpiration;
    public string SessionTicket = "";
    public List<PlayerLocation> PlayerLocations = new();
    public DateTimeOffset? PlayerBannedUntil;
    public bool bLogined;
    public bool bNewPlayer;
    bool bInitialized;
    public UserAccountInfo AccountInfo = new();
    float NextRequestWaitTime;

    /// <summary>Where requests go. Until one is given, or while it is not ready, queued calls wait.</summary>
    public IBackendTransport? Transport { get; private set; }

    internal bool IsInitialized => bInitialized;

    internal float WaitTimeLeft => NextRequestWaitTime;

    /// <summary>Sends the queued calls through <paramref name="transport"/> from now on.</summary>
    public void UseTransport(IBackendTransport transport)
    {
        Transport = transport ?? throw new ArgumentNullException(nameof(transport));
        if (bInitialized) ValidatePlatfabSettings();
    }

    protected override void OnAwake() => bInitialized = false;

    protected override void Start()
    {
        MakeEternal();
        Initialize();
    }

    // Real time: the queue keeps moving while the game is paused (time scale 0), so saves made then still leave.
    protected override void Update() => Process(Time.UnscaledDeltaTime);

    protected override void OnDestroy() => Shutdown();

    public void Initialize()
    {
        // Calls queued before start-up are kept: dropping them would leave their callers waiting for ever.
        ValidatePlatfabSettings();
        AnalyticsManager.Instance?.EnableAnalytics(true);
        bInitialized = true;
    }

    /// <summary>Calls still queued are dropped without a callback.</summary>
    public void Shutdown() => APIQueue.Clear();

    internal void ValidatePlatfabSettings() => Transport?.Configure(TitleID, RequestTimeout);

    internal void Add(PlayfabAPICall call) => APIQueue.Add(call);

    /// <summary>Holds the queue for at least <paramref name="pauseSecond"/> seconds; never shortens a wait.</summary>
    internal void ExtraPause(float pauseSecond)
    {
        if (pauseSecond >= NextRequestWaitTime) NextRequestWaitTime = pauseSecond;
    }

    internal void RetryAPICall(PlayfabAPICall call)
    {
        call.RetryCount += 1;
        APIQueue.Add(call);
        Log.Info("[ServerManager.Initialize] Reshcedule API call:" + call.ApiName + " retry count="
            + (call.RetryCount + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The queue pump, once per frame (and by the quit flush after the frame loop has ended).</summary>
    internal void Process(float deltaTime)
    {
        if (NextRequestWaitTime > 0f)
        {
            NextRequestWaitTime -= deltaTime;
            if (NextRequestWaitTime < 0f) NextRequestWaitTime = 0f;
            return;
        }
        if (APIQueue.Count == 0) return;
        if (Transport is not { IsReady: true }) return;

        var call = APIQueue[0];
        APIQueue.RemoveAt(0);
        NextRequestWaitTime = RequestSpacingSeconds;
        if (call is null) return;
        try
        {
            call.FireRequest();
        }
        catch (Exception e)
        {
            // A request that cannot even be sent is an invalid one; it fails like any other rejected request.
            Log.Exception(e);
            call.OnPlayfabError(new BackendError((int)BackendErrorCode.InvalidParams, null, "The request could not be sent: " + e.Message));
        }
    }
}
