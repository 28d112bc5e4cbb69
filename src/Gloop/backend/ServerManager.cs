using System.Globalization;
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>
/// Every backend request of the game leaves from here: one queue, first in first out, at most one request
/// per <see cref="RequestSpacing"/> seconds of real time. Keeps the login state after a login.
/// </summary>
public sealed partial class ServerManager : SingletonBehaviour<ServerManager>
{
    /// <summary>The spacing of requests to a hosted service, whose rate limits are shared by every player.</summary>
    public const float RequestSpacingSeconds = 1.2f;

    /// <summary>Real seconds between two requests leaving the queue; <see cref="RequestSpacingSeconds"/> unless the session sets less.</summary>
    public float RequestSpacing = RequestSpacingSeconds;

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

    // Session renewal: the request of the last successful login, and the login made again with it while
    // one is pending. Until it has answered, only it leaves the queue: the calls waiting behind it need
    // its ticket (bounded, in case no answer ever comes).
    UserAccountDataRequest? lastLogin;
    DevLoginOrRegister? sessionRenewal;
    bool sessionRenewalSent;
    float sessionRenewalWait;

    /// <summary>Most time the queue waits for a session renewal to answer before it moves on regardless.</summary>
    public const float SessionRenewalHoldSeconds = 10f;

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
    public void Shutdown()
    {
        APIQueue.Clear();
        sessionRenewal = null;
    }

    internal void ValidatePlatfabSettings() => Transport?.Configure(TitleID, RequestTimeout);

    internal void Add(PlayfabAPICall call) => APIQueue.Add(call);

    /// <summary>Holds the queue for at least <paramref name="pauseSecond"/> seconds; never shortens a wait.</summary>
    internal void ExtraPause(float pauseSecond)
    {
        if (pauseSecond >= NextRequestWaitTime) NextRequestWaitTime = pauseSecond;
    }

    /// <summary>
    /// For a call refused because the session ended (expired, unknown or missing ticket): queues a login
    /// with the last login's request unless one is already pending, and the call behind it. False when the
    /// call has had its renewal already, or no login has succeeded yet; the call then fails.
    /// </summary>
    internal bool RenewSession(PlayfabAPICall call)
    {
        if (call.SessionRenewed || lastLogin is null || call is DevLoginOrRegister) return false;
        call.SessionRenewed = true;
        QueueRenewal("resending " + call.ApiName);
        var renewalAt = APIQueue.IndexOf(sessionRenewal!);
        APIQueue.Insert(renewalAt + 1, call);
        return true;
    }

    /// <summary>
    /// For a request outside the queue (a player event) refused because the session ended: renews the
    /// session for the requests that follow. The refused event itself is not sent again.
    /// </summary>
    public void RenewSessionSoon()
    {
        if (lastLogin is null || sessionRenewal is not null) return;
        QueueRenewal("an event was refused");
    }

    void QueueRenewal(string why)
    {
        if (sessionRenewal is not null) return;
        Log.Warning("[ServerManager.RenewSession] The backend session has ended; logging in again (" + why + ").");
        var request = new UserAccountDataRequest
        {
            // The same account or none: a renewal must never create a second one.
            bCreateNewPlayer = false,
            bGetCurrencies = lastLogin!.bGetCurrencies,
            bGetInventories = lastLogin.bGetInventories,
            bGetProfile = lastLogin.bGetProfile,
            GlobalKeys = new List<string>(lastLogin.GlobalKeys),
            UserKeys = new List<string>(lastLogin.UserKeys),
        };
        var renewal = new DevLoginOrRegister(this, request);
        renewal.done = (result, _) =>
        {
            if (sessionRenewal == renewal) sessionRenewal = null;
            if (result == APICallResult.API_OK) Log.Info("[ServerManager.RenewSession] Logged in again.");
            else Log.Error("[ServerManager.RenewSession] Logging in again failed: " + renewal.ApiFailReason);
        };
        sessionRenewal = renewal;
        sessionRenewalSent = false;
        sessionRenewalWait = 0f;
        APIQueue.Insert(0, renewal);
    }

    internal void RetryAPICall(PlayfabAPICall call)
    {
        call.RetryCount += 1;
        if (call == sessionRenewal) sessionRenewalSent = false;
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

        var next = 0;
        if (sessionRenewal is not null)
        {
            if (sessionRenewalSent)
            {
                sessionRenewalWait += deltaTime;
                if (sessionRenewalWait < SessionRenewalHoldSeconds) return;
                sessionRenewal = null; // no answer: the waiting calls go out and fail on their own
            }
            else if (APIQueue.IndexOf(sessionRenewal) is var at and >= 0)
            {
                next = at;
                sessionRenewalSent = true;
            }
        }

        var call = APIQueue[next];
        APIQueue.RemoveAt(next);
        NextRequestWaitTime = RequestSpacing;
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
