using System.Globalization;
using BackendClient;
using Engine;

namespace Tally;

/// <summary>
/// One backend request on the queue of <see cref="ServerManager"/>. It classifies the backend's errors,
/// re-queues itself for transient ones (at most three retries), and reports exactly once through its
/// completion callback.
/// </summary>
public abstract partial class PlayfabAPICall
{
    /// <summary>Retries allowed after the first attempt.</summary>
    public const int MaxRetries = 3;

    /// <summary>How long the whole queue is held after a rate-limit error.</summary>
    public const float RateLimitPauseSeconds = 5f;

    /// <summary>How long the whole queue is held after an error that came without an error object.</summary>
    public const float MissingErrorPauseSeconds = 3f;

    public PlayfabAPIName ApiName = PlayfabAPIName.None;
    public Action<APICallResult, object?>? done;
    public Action<APICallResult, object?, object?>? doneWith2Results;
    public ServerAPIError ApiFailReason = ServerAPIError.SUCCESS;
    UserAccountDataRequest? userDataReq;
    UserAccountDataResult? userDataResult;

    // Made when a call first uses them (the login's): an upload, several a run, needs neither.
    protected UserAccountDataRequest UserDataReq
    {
        get => userDataReq ??= new UserAccountDataRequest();
        set => userDataReq = value;
    }

    public UserAccountDataResult UserDataResult
    {
        get => userDataResult ??= new UserAccountDataResult();
        set => userDataResult = value;
    }
    public bool bDontCareFail;
    public int RetryCount;
    protected ServerManager Manager;

    /// <summary>
    /// Set when the call has failed on an answer that sending the same request again cannot change (the
    /// service refused it), as opposed to a transient failure (unavailable, rate limits, retries run out).
    /// </summary>
    public bool FailedForGood;

    /// <summary>The call has already had the session renewed once for it.</summary>
    internal bool SessionRenewed;

    protected PlayfabAPICall(ServerManager manager)
    {
        Manager = manager ?? throw new ArgumentNullException(nameof(manager));
    }

    /// <summary>The manager only fires a call once its transport is ready.</summary>
    protected IBackendTransport Transport =>
        Manager.Transport ?? throw new InvalidOperationException($"{GetType().Name} was fired without a backend transport.");

    /// <summary>Sends this call's one request.</summary>
    public abstract void FireRequest();

    /// <summary>Classifies a backend error: transient ones are retried, anything else fails the call.</summary>
    public virtual HandleAPIError OnPlayfabError(BackendError? err)
    {
        var n = RetryCount.ToString(CultureInfo.InvariantCulture);
        if (err is null)
        {
            // No answer to go by: if the retries run out, the call failed for want of a usable answer.
            ApiFailReason = ServerAPIError.SERVER_NOT_AVAILABLE;
            Log.Error("Start retrying " + n + " time(s).");
            Manager.ExtraPause(MissingErrorPauseSeconds);
            return RetryOrFail();
        }
        switch (err.Code)
        {
            case (int)BackendErrorCode.Unknown:
            case (int)BackendErrorCode.ServerError:
                ApiFailReason = ServerAPIError.SERVER_NOT_AVAILABLE;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] Unknown error, retrying " + n + " times.");
                return RetryOrFail();
            case (int)BackendErrorCode.ServiceUnavailable:
            case (int)BackendErrorCode.DownstreamServiceUnavailable:
                ApiFailReason = ServerAPIError.SERVER_NOT_AVAILABLE;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] Service unavailable, retrying " + n + " time(s)");
                return RetryOrFail();
            case (int)BackendErrorCode.StorageFull:
                // Nothing was written and room does not come back within a few retries; the call fails
                // as passing, so whatever owns the data keeps it and sends it again later.
                ApiFailReason = ServerAPIError.SERVER_NOT_AVAILABLE;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] The backend's storage is full; nothing was written, try again later.");
                return JustFail();
            case (int)BackendErrorCode.ConcurrentEdit:
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] Too many simultaneous calls or very rapid sequential calls, retrying " + n + " time(s).");
                return RetryOrFail();
            case (int)BackendErrorCode.ClientRequestRateLimitExceeded:
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] API limitation exceed. Pause 5 seconds and retrying " + n);
                Manager.ExtraPause(RateLimitPauseSeconds);
                return RetryOrFail();
            case 1342: // concurrent request limit exceeded; the client library has no name for it
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                Log.Warning("[PlayfabAPICall.OnPlayfabError] Hitting CloudScript too hard! pause 5 seconds and retrying " + n + " time(s).");
                Manager.ExtraPause(RateLimitPauseSeconds);
                return RetryOrFail();
            case (int)BackendErrorCode.SessionTicketMissing:
            case (int)BackendErrorCode.SessionTicketInvalid:
            case (int)BackendErrorCode.SessionTicketExpired:
                // Tickets run out (a day) while the game keeps running: log in again once and resend.
                if (Manager.RenewSession(this)) return HandleAPIError.RETRYING;
                ApiFailReason = ServerAPIError.FAIL;
                Log.Error("[PlayfabAPICall.OnPlayfabError] Playfab error code:" + err.Name + " message:" + err.Message);
                JustFail();
                return HandleAPIError.RETURN_FAIL;
            default:
                ApiFailReason = ServerAPIError.FAIL;
                Log.Error("[PlayfabAPICall.OnPlayfabError] Playfab error code:" + err.Name + " message:" + err.Message);
                FailedForGood = true;
                JustFail();
                return HandleAPIError.RETURN_FAIL;
        }
    }

    protected HandleAPIError RetryOrFail()
    {
        if (RetryCount >= MaxRetries || bDontCareFail) return JustFail();
        Manager.RetryAPICall(this);
        return HandleAPIError.RETRYING;
    }

    protected HandleAPIError JustFail()
    {
        if (RetryCount >= MaxRetries) Log.Error("Reach mximum retry count but still not successfully.");
        // A failure must never reach the caller as SUCCESS.
        if (ApiFailReason == ServerAPIError.SUCCESS) ApiFailReason = ServerAPIError.FAIL;
        if (doneWith2Results is not null) doneWith2Results(APICallResult.API_FAIL, null, null);
        else done.SafeInvoke(APICallResult.API_FAIL, this);
        return HandleAPIError.RETURN_FAIL;
    }

    protected void ReportSuccess(object? result) => done.SafeInvoke(APICallResult.API_OK, result);
}
