/*
 * Requests the listed keys and gathers the answer in UserDataReceived, which the callback in
 * ServerManager hands to the caller.
 */
using BackendClient.Models;

namespace Tally;

/// <summary>Downloads the player's user data for a list of keys; keys never written are absent.</summary>
public sealed class FetchPlayerData : PlayfabAPICall
{
    readonly List<string> userkeys;
    public Dictionary<string, string> UserDataReceived = new(StringComparer.Ordinal);

    public FetchPlayerData(ServerManager manager, List<string> keys) : base(manager)
    {
        ApiName = PlayfabAPIName.DownloadPlayerData;
        bDontCareFail = false;
        // Copied, so the caller may reuse its list while the call waits; each send copies it
        // again.
        userkeys = new List<string>(keys ?? throw new ArgumentNullException(nameof(keys)));
    }

    public override void FireRequest()
    {
        Transport.GetUserData(new GetUserDataRequest { Keys = new List<string>(userkeys) },
            result =>
            {
                // A missing data table fails the call, whereas an empty one succeeds with no
                // entries.
                if (result.Data is null)
                {
                    ApiFailReason = ServerAPIError.NO_DATA_FOUND;
                    JustFail();
                    return;
                }
                // A key whose record or value is null is stored as empty text, so it is present,
                // unlike a key the answer leaves out.
                foreach (var (key, record) in result.Data) UserDataReceived[key] = record?.Value ?? "";
                ReportSuccess(this);
            },
            error => OnPlayfabError(error));
    }
}
