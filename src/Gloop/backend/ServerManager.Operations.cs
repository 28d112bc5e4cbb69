/*
 * Builds one call object per operation and hands it to the shared queue, from which Process sends
 * it later. The callback set on a call closes over that call, because most results, the failure
 * reason and the permanent-failure flag are read from the call's own members once it has ended.
 * Callers get SUCCESS with the data, or the call's reason with null in place of data. A successful
 * login also leaves its request behind for session renewal.
 */
using BackendClient.Models;
using Engine;

namespace Tally;

// The queued operations. Each builds its call, turns the call's report into a ServerAPIError for the
// caller, and queues it; nothing is sent at once. Callbacks are optional.
public sealed partial class ServerManager
{
    public void DevLoginOrRegister(UserAccountDataRequest uadc, Action<ServerAPIError, UserAccountDataResult?>? done)
    {
        // A null request throws in the constructor, before anything is queued, so the caller gets
        // an exception and no callback.
        var call = new DevLoginOrRegister(this, uadc);
        call.done = (result, _) =>
        {
            if (result == APICallResult.API_OK)
            {
                // RenewSession and RenewSessionSoon do nothing until this is set, so only a login
                // that succeeded can be repeated. It is set before the caller's callback runs. The
                // object is kept, not copied: later changes to its flags or key lists show up in
                // the next renewal.
                lastLogin = uadc;
                done.SafeInvoke(ServerAPIError.SUCCESS, call.UserDataResult);
            }
            else done.SafeInvoke(call.ApiFailReason, null);
        };
        Add(call);
    }

    public void FetchPlayerData(List<string> data2fetch, Action<ServerAPIError, Dictionary<string, string>?>? done)
    {
        var call = new FetchPlayerData(this, data2fetch);
        call.done = (result, _) =>
        {
            if (result == APICallResult.API_OK) done.SafeInvoke(ServerAPIError.SUCCESS, call.UserDataReceived);
            else done.SafeInvoke(call.ApiFailReason, null);
        };
        Add(call);
    }

    /// <summary>
    /// Drops the permanent-failure flag. The lambda is needed even for a null callback, because
    /// UploadUserData invokes its own callback without a null check.
    /// </summary>
    public void UploadPlayerData(Dictionary<string, string> data2up, Action<ServerAPIError>? done) =>
        UploadUserData(data2up, (error, _) => done.SafeInvoke(error));

    /// <summary>
    /// <see cref="UploadPlayerData"/> whose callback also hears whether a failure is for good: the service
    /// refused these texts, so sending them again unchanged would be refused again.
    /// </summary>
    internal void UploadUserData(Dictionary<string, string> data2up, Action<ServerAPIError, bool> done)
    {
        var call = new UploadPlayerData(this, data2up);
        call.done = (result, _) =>
        {
            if (result == APICallResult.API_OK)
            {
                Log.Info("<ServerManager.UploadPlayerData> upload successfully.");
                done(ServerAPIError.SUCCESS, false);
            }
            else done(call.ApiFailReason, call.FailedForGood);
        };
        Add(call);
    }

    public void GetCatalogItems(string CatalogVersion, Action<ServerAPIError, GetCatalogItemsResult?>? done)
    {
        var call = new GetCatalogItems(this, CatalogVersion);
        call.done = (result, value) =>
        {
            // This call reports the service's result object itself, so the data comes from the
            // callback's value and not from a member of the call.
            if (result == APICallResult.API_OK) done.SafeInvoke(ServerAPIError.SUCCESS, value as GetCatalogItemsResult);
            else done.SafeInvoke(call.ApiFailReason, null);
        };
        Add(call);
    }

    public void GetInventory(Action<ServerAPIError, Dictionary<string, int>?, List<ItemInstance>?>? done)
    {
        var call = new GetInventory(this);
        // GetInventory reports success only through this callback; a handler set on done would
        // never hear of it.
        call.doneWith2Results = (result, currencies, items) =>
        {
            if (result == APICallResult.API_OK)
                done.SafeInvoke(ServerAPIError.SUCCESS, currencies as Dictionary<string, int>, items as List<ItemInstance>);
            else done.SafeInvoke(call.ApiFailReason, null, null);
        };
        Add(call);
    }

    public void ConsumeItem(string InstanceID, int ConsumeCount, Action<ServerAPIError>? done)
    {
        // Each call object makes its own request id, so invoking this method twice uses the item
        // up twice; only resends of one call count once.
        var call = new ConsumeItem(this, InstanceID, ConsumeCount);
        call.done = (result, _) => done.SafeInvoke(result == APICallResult.API_OK ? ServerAPIError.SUCCESS : call.ApiFailReason);
        Add(call);
    }
}
