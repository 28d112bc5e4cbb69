using BackendClient;
using BackendClient.Models;

namespace Tally;

/// <summary>The requests over the backend client library, answered through a <see cref="MainThreadInbox"/>.</summary>
public sealed class ClientTransport : IBackendTransport
{
    readonly BackendCallbackApi api;
    readonly EventOutbox events;
    readonly RequestOutbox requests;
    readonly MainThreadInbox inbox;
    readonly Action<BackendError?> onEventError;
    volatile bool ready;
    int inFlight;

    public ClientTransport(BackendApi api, MainThreadInbox inbox, bool ready)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(inbox);
        this.api = new BackendCallbackApi(api, inbox.Post);
        this.inbox = inbox;
        this.ready = ready;
        onEventError = OnEventError;
        requests = new RequestOutbox(Engine.EngineServices.Current.Log);
        events = new EventOutbox(requests, SendEvent, AnalyticsManager.FlingRequest, AnalyticsManager.Request,
            () => Interlocked.Decrement(ref inFlight));
    }

    public bool IsReady => ready;

    /// <summary>Requests sent whose answer has not been delivered yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>From any thread: the service is up (or will never be, and requests may fail as unavailable).</summary>
    public void MarkReady() => ready = true;

    public void Configure(string titleId, TimeSpan requestTimeout)
    {
        // The client has one transport, HTTP; only the title and the deadline are chosen here.
        api.Api.Settings.TitleId = titleId;
        api.Api.Settings.RequestTimeout = requestTimeout;
    }

    public void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.LoginWithDevice(request, ok, err));

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.GetUserData(request, ok, err));

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.UpdateUserData(request, ok, err));

    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.GetCatalogItems(request, ok, err));

    public void GetInventory(Action<GetInventoryResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.GetInventory(ok, err));

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError?> onError) =>
        Track(onSuccess, onError, (ok, err) => api.ConsumeItem(request, ok, err));

    /// <summary>Main thread: a fire-and-forget request was refused because the session has ended.</summary>
    public Action? SessionEnded { get; set; }

    /// <summary>Queued for the events' outbox, which sends them in order; counted in flight from now.</summary>
    public void WritePlayerEvent(WritePlayerEventRequest request)
    {
        Interlocked.Increment(ref inFlight);
        if (!events.TryPost(request)) SendEvent(request);
    }

    public bool TryWriteEvent(string id, object? param)
    {
        Interlocked.Increment(ref inFlight);
        if (events.TryPostEvent(id, param)) return true;
        Interlocked.Decrement(ref inFlight);
        return false;
    }

    public bool TryWriteFling(FlingData report)
    {
        // A report the writer would refuse goes the ordinary way, which says why.
        if (!report.HasFiniteFigures()) return false;
        Interlocked.Increment(ref inFlight);
        if (events.TryPostFling(report)) return true;
        Interlocked.Decrement(ref inFlight);
        return false;
    }

    /// <summary>Any thread: starts an event's exchange; it is already counted in flight.</summary>
    void SendEvent(WritePlayerEventRequest request) =>
        api.WritePlayerEvent(request,
            _ => Interlocked.Decrement(ref inFlight),
            error => { Interlocked.Decrement(ref inFlight); onEventError(error); });

    /// <summary>Main thread (the answers arrive through the inbox).</summary>
    void OnEventError(BackendError? error)
    {
        if (error?.Code is (int)BackendErrorCode.SessionTicketMissing or (int)BackendErrorCode.SessionTicketInvalid
            or (int)BackendErrorCode.SessionTicketExpired)
            SessionEnded?.Invoke();
        else if (error?.Code is (int)BackendErrorCode.EventLimitExceeded or (int)BackendErrorCode.StorageFull
                 && eventRefusalsLogged.Add(error.Code))
            // Events are not sent again; one line says why they stop arriving, not one per event.
            Engine.Log.Warning("[ClientTransport.WritePlayerEvent] The backend refuses events (" + error.Name
                + "); events are dropped while it does: " + error.Message);
    }

    /// <summary>Main thread: the refusal codes of events already explained in the log.</summary>
    readonly HashSet<int> eventRefusalsLogged = new();

    /// <summary>Counted in flight from now; the exchange starts on the requests' worker, in the order requests were made.</summary>
    void Track<T>(Action<T>? onSuccess, Action<BackendError?>? onError, Action<Action<T>, Action<BackendError>> send)
    {
        Interlocked.Increment(ref inFlight);
        Action<T> answered = result => { Interlocked.Decrement(ref inFlight); onSuccess?.Invoke(result); };
        Action<BackendError> failed = error => { Interlocked.Decrement(ref inFlight); onError?.Invoke(error); };
        requests.Post(() =>
        {
            try { send(answered, failed); }
            catch (Exception e)
            {
                // A request that cannot even be sent is an invalid one; it fails like any other rejected request.
                inbox.Post(() => failed(new BackendError((int)BackendErrorCode.InvalidParams, null, "The request could not be sent: " + e.Message)));
            }
        });
    }
}
