/*
 * Sends a snapshot of key and text pairs, and on refusal decides whether sending them again could
 * help. OnPlayfabError records the answer in FailedForGood next to the reason, and
 * ServerManager.UploadUserData passes both to its caller.
 */
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>Writes user data: each key with its text.</summary>
public sealed class UploadPlayerData : PlayfabAPICall
{
    readonly Dictionary<string, string> _data2Send;

    public UploadPlayerData(ServerManager manager, Dictionary<string, string> data) : base(manager)
    {
        ApiName = PlayfabAPIName.UploadPlayerData;
        // A copy, so changes the caller makes while the call is queued are not sent; they need an
        // upload of their own. Null data throws here.
        _data2Send = new Dictionary<string, string>(data ?? throw new ArgumentNullException(nameof(data)), StringComparer.Ordinal);
    }

    public UploadPlayerData(ServerManager manager, string key, string text)
        : this(manager, new Dictionary<string, string>(StringComparer.Ordinal) { [key] = text })
    {
    }

    /// <summary>The keys this upload writes, in the order given.</summary>
    public IReadOnlyCollection<string> Keys => _data2Send.Keys;

    public override void FireRequest()
    {
        // Built anew for each send, which leaves the snapshot untouched for a retry.
        var data = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, text) in _data2Send) data[key] = text;
        Transport.UpdateUserData(new UpdateUserDataRequest { Data = data },
            _ =>
            {
                Log.Info("<UploadPlayerData.FireRequest> callback: Successfully updated user data");
                ReportSuccess(this);
            },
            error => OnPlayfabError(error));
    }

    public override HandleAPIError OnPlayfabError(BackendError? err)
    {
        switch (err?.Code)
        {
            // Only the pace was refused, not the texts, so this is the one case here that may
            // retry, and FailedForGood is left unset.
            case (int)BackendErrorCode.DataUpdateRateExceeded:
                Log.Error("<UploadPlayerData.OnPlayfabError> Client try to update player data too often!");
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                return RetryOrFail();
            case (int)BackendErrorCode.ValueTooLong:
                Log.Error("<UploadPlayerData.OnPlayfabError> One of the single data length is exceed the limit.");
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                // Set before JustFail, as the callback reads the flag together with the reason.
                // One text that is too long fails the whole upload, including its other keys.
                FailedForGood = true;
                return JustFail();
            case (int)BackendErrorCode.UserDataKeyLimitExceeded:
            case (int)BackendErrorCode.UserDataSizeLimitExceeded:
                // The player's quota on the service: the same texts would be refused again.
                Log.Error("<UploadPlayerData.OnPlayfabError> The player's stored data is at its limit: " + err.Message);
                ApiFailReason = ServerAPIError.DATA_TOO_LARGE;
                FailedForGood = true;
                return JustFail();
            // The limit on a single request, not on what the player has stored; both give
            // DATA_TOO_LARGE, so only the log line tells them apart.
            case (int)BackendErrorCode.RequestBodyTooLarge:
                Log.Error("<UploadPlayerData.OnPlayfabError> The data size is over limit.");
                ApiFailReason = ServerAPIError.DATA_TOO_LARGE;
                FailedForGood = true;
                return JustFail();
            default:
                // Leaves FailedForGood as it is, so errors not listed above, a null error
                // included, are not marked permanent here.
                return base.OnPlayfabError(err);
        }
    }
}
