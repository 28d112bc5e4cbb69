/*
 * Builds the combined-information part of a login request and takes the login's answer apart.
 * GetLoginDataRequest reads the keys from UserDataReq, so they have to be filled in before the
 * request is built. UpdateLoginResult then splits the answer by lifetime: session and identity go
 * to the shared Manager, where a later login overwrites them, while fetched data, inventory and
 * balances stay in this call's own UserDataResult. Missing sections of the answer do not fail the
 * login; their targets are left as they were.
 */
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Tally;

public abstract partial class PlayfabAPICall
{
    /// <summary>
    /// The combined information a login asks for: account, profile, inventory and currencies always;
    /// user and title data only for the keys asked for, none when no key is asked for.
    /// </summary>
    protected CombinedInfoRequest GetLoginDataRequest() => new()
    {
        GetUserAccountInfo = true,
        GetPlayerProfile = true,
        GetUserInventory = true,
        GetUserVirtualCurrency = true,
        GetUserData = UserDataReq.UserKeys.Count > 0,
        UserDataKeys = UserDataReq.UserKeys.Count > 0 ? new List<string>(UserDataReq.UserKeys) : null,
        GetTitleData = UserDataReq.GlobalKeys.Count > 0,
        TitleDataKeys = UserDataReq.GlobalKeys.Count > 0 ? new List<string>(UserDataReq.GlobalKeys) : null,
    };

    /// <summary>Keeps the login's state on the manager and what it fetched in <see cref="UserDataResult"/>.</summary>
    protected void UpdateLoginResult(LoginResult loginResult)
    {
        Manager.bLogined = true;
        Manager.bNewPlayer = loginResult.NewlyCreated;
        // Absent ids and tickets become "" rather than keeping the value of an earlier login; only
        // TokenExpiration can end up null.
        Manager.PlayerId = loginResult.PlayerId ?? "";
        Manager.LoginEntityType = loginResult.EntityToken?.Entity?.Type ?? "";
        Manager.PlayerTitleId = loginResult.EntityToken?.Entity?.Id ?? "";
        Manager.TokenExpiration = loginResult.EntityToken?.TokenExpiration;
        Manager.SessionTicket = loginResult.SessionTicket ?? "";

        var payload = loginResult.InfoResultPayload;
        // Unlike the fields above, the account info of an earlier login stays when this answer has
        // none.
        if (payload?.AccountInfo is { } account) Manager.AccountInfo = account;

        if (payload?.PlayerProfile is { } profile)
        {
            // Assigned even when null, so a ban date from an earlier login does not outlast a
            // profile without one. The email below is replaced only when the profile lists an
            // address, and just the first one counts.
            Manager.PlayerBannedUntil = profile.BannedUntil;
            if (profile.ContactEmailAddresses is { Count: > 0 } emails) Manager.PlayerEmail = emails[0].EmailAddress ?? "";
            if (profile.Locations is { } locations)
            {
                // A renewed session logs in again; its profile replaces the first one's.
                Manager.PlayerLocations.Clear();
                foreach (var location in locations)
                {
                    Manager.PlayerLocations.Add(new PlayerLocation
                    {
                        Continent = location.ContinentCode,
                        Country = location.CountryCode,
                        City = location.City,
                    });
                }
            }
        }

        if (payload?.UserData is { } userData)
        {
            // A key with a null record or value is stored as "", so it still differs from a key
            // the backend did not return.
            foreach (var (key, record) in userData) UserDataResult.UserDataReceived[key] = record?.Value ?? "";
        }
        else Log.Warning("<PlayfabAPICall.UpdateLoginResult> no user data received!");

        if (payload?.TitleData is { } titleData)
        {
            foreach (var (key, text) in titleData) UserDataResult.TitleDataReceived[key] = text ?? "";
        }
        else Log.Warning("<PlayfabAPICall.UpdateLoginResult> no title data received!");

        if (payload?.UserInventory is { } inventory)
        {
            // Items is a list, so instances are appended, whereas the dictionaries here overwrite
            // by key.
            foreach (var item in inventory) UserDataResult.Items.Add(BackendJson.ToJson(item));
        }
        else Log.Warning("<PlayfabAPICall.UpdateLoginResult> no inventories received!");

        if (payload?.UserVirtualCurrency is { } currencies)
        {
            foreach (var (code, balance) in currencies) UserDataResult.Currencies[code] = balance;
        }
        else Log.Warning("<PlayfabAPICall.UpdateLoginResult> no currency value received!");

        if (payload?.UserVirtualCurrencyRechargeTimes is { } recharge)
        {
            foreach (var (code, time) in recharge) UserDataResult.CurrencyRechargeTime[code] = time;
        }
        else Log.Warning("<PlayfabAPICall.UpdateLoginResult> no currency recharge value received!");
    }
}
