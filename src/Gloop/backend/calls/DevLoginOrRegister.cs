/*
 * Sends a device login and sorts its outcome. FireRequest builds the request from UserDataReq; an
 * accepted login is applied first and reported second, while a refused one goes to OnPlayfabError,
 * which gives account problems a reason of their own and leaves the rest to the base class.
 * ServerManager uses it both for the player's login and, with account creation switched off, for
 * renewing an ended session.
 */
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>Logs the device in with its identifier, creating the account when asked, and keeps what the login fetched.</summary>
public sealed class DevLoginOrRegister : PlayfabAPICall
{
    public DevLoginOrRegister(ServerManager manager, UserAccountDataRequest request) : base(manager)
    {
        ApiName = PlayfabAPIName.DevLoginOrRegister;
        // Kept by reference and read when the call is sent, so changes made to the request while
        // the call waits in the queue still take effect.
        UserDataReq = request ?? throw new ArgumentNullException(nameof(request));
    }

    public override void FireRequest()
    {
        Transport.LoginWithDevice(GetLoginRequest(UserDataReq.bCreateNewPlayer),
            result =>
            {
                // Must come before the report: the callback reads the login's data from this call
                // as soon as it hears of success.
                UpdateLoginResult(result);
                ReportSuccess(this);
            },
            error =>
            {
                // The error object may be null here, and OnPlayfabError accepts that too.
                Log.Error("[DevLoginOrRegister.FireRequest Callback] Login failed:" + (error?.Name ?? "no error object"));
                OnPlayfabError(error);
            });
    }

    // The title id travels with every request from the client's settings (see ServerManager.ValidatePlatfabSettings).
    LoginWithDeviceRequest GetLoginRequest(bool bCreateNew) => new()
    {
        DeviceModel = Device.Model,
        DeviceId = DeviceManager.GetDeviceID(),
        CreateAccount = bCreateNew,
        OperatingSystem = Device.OperatingSystem,
        InfoRequestParameters = GetLoginDataRequest(),
    };

    /// <summary>Account problems are final: none of them is retried.</summary>
    public override HandleAPIError OnPlayfabError(BackendError? err)
    {
        // Each case sets ApiFailReason before it fails the call, since ServerManager's callbacks
        // read the reason from there: AccountBanned, for example, reaches the caller as
        // ACCOUNT_BAN with null data. A null error matches no case and falls to the default.
        switch (err?.Code)
        {
            case (int)BackendErrorCode.AccountNotFound:
                ApiFailReason = ServerAPIError.ACCOUNT_NOT_FOUND;
                Log.Warning("[DevLoginOrRegister.OnPlayfabError] Account not found!");
                return JustFail();
            case (int)BackendErrorCode.AccountBanned:
                ApiFailReason = ServerAPIError.ACCOUNT_BAN;
                Log.Warning("[DevLoginOrRegister.OnPlayfabError] Player account is banned!");
                return JustFail();
            case (int)BackendErrorCode.InvalidAccount:
                ApiFailReason = ServerAPIError.INVALID_ACCOUNT;
                Log.Error("[DevLoginOrRegister.OnPlayfabError] The account we try to login is invalid!");
                return JustFail();
            case (int)BackendErrorCode.DailyActiveUsersLimitExceeded:
                ApiFailReason = ServerAPIError.RESOURCE_OVERLIMIT;
                Log.Error("[DevLoginOrRegister.OnPlayfabError] Usage passes DAU limit!");
                return JustFail();
            case (int)BackendErrorCode.AccountDeleted:
                ApiFailReason = ServerAPIError.ACCOUNT_JUST_DELETED;
                Log.Warning("[DevLoginOrRegister.OnPlayfabError] Player account was just deleted!");
                return JustFail();
            default:
                // A login gets no session renewal from here either, because RenewSession returns
                // false for this type; otherwise a failing login could queue another login.
                return base.OnPlayfabError(err);
        }
    }
}
