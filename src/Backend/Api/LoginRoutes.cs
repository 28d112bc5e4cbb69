/*
 * Logs a player in by device id and ends sessions on logout. LoginAsync validates the request,
 * applies the rate limits, and makes one store call that finds or creates the account and opens
 * the session; BuildPayloadAsync then gathers the information the client asked for. The limits
 * come before the session is opened, so a throttled login leaves no session behind. The raw ticket
 * goes to the client, while the store and the recent-ticket cache get its hash, which LogoutAsync
 * later uses to revoke the session.
 */
using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>
/// Device login: finds or creates the account, opens a session and returns the combined player
/// information; and logout, which ends the session.
/// </summary>
internal static class LoginRoutes
{
    /// <summary>
    /// Sent to clients as the Type of the entity key in the login reply, so changing it changes the
    /// wire contract.
    /// </summary>
    public const string EntityType = "title_player_account";
    private const int MaxDeviceTextLength = 256;

    public static void Map(RouteGroupBuilder client)
    {
        // Login is marked as needing no session because it is the call that issues the ticket.
        // Logout carries no such mark, since it acts on the caller's session.
        client.Post<LoginWithDeviceRequest, LoginResponse>("/login/device", LoginAsync, "Log in with a device id, creating the account if asked")
            .ProducesError(StatusCodes.Status404NotFound)
            .WithMetadata(NoSessionRequired.Instance);
        client.Post<LogoutResponse>("/logout", LogoutAsync, "End the session of this ticket");
    }

    /// <summary>Ends the session of the request's own ticket; the player's other sessions go on.</summary>
    private static async Task LogoutAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var session = PlayerSession.Of(context);
        await services.Store.RevokeSessionAsync(session.TicketHash, context.RequestAborted).ConfigureAwait(false);
        await Respond.Json(context, new LogoutResponse(true), BackendJsonContext.Wire.LogoutResponse).ConfigureAwait(false);
    }

    private static async Task LoginAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.LoginWithDeviceRequest,
            services.Limits.MaxRequestBodyBytes).ConfigureAwait(false);
        // Without InfoRequestParameters every flag is false, so each member of the payload comes
        // back null.
        var info = request.InfoRequestParameters ?? new CombinedInfoRequest();
        Validate(request, info, services.Limits);

        // Validate has already refused a null DeviceId, which is what makes the null-forgiving
        // operator valid. From here on the hash stands for the device in the limiter and the
        // store.
        var deviceHash = Secrets.HashDeviceId(request.DeviceId!);
        // This runs before the first store call, so a throttled device costs no query. The
        // "device:" prefix keeps these keys apart from other kinds of key in the same limiter.
        if (!services.RequestLimiter.TryAcquire("device:" + deviceHash))
        {
            throw new BackendException(ErrorCode.ClientRequestRateLimitExceeded, "Too many logins from this device; slow down.");
        }

        var ct = context.RequestAborted;
        var limits = services.Limits;
        // The order of the conditions matters: TryAcquire runs last, so the address's allowance is
        // drawn on just when creation was asked for and the device has no account yet. Tried
        // earlier, it would charge ordinary logins of existing players as new accounts.
        if (request.CreateAccount
            && await services.Store.FindPlayerByDeviceAsync(deviceHash, ct).ConfigureAwait(false) is null
            && !services.AccountCreationLimiter.TryAcquire(ClientAddress.Of(context)))
        {
            throw new BackendException(ErrorCode.AccountCreationRateExceeded,
                $"More than {limits.MaxAccountsPerAddress} new accounts from this address within {limits.AccountCreationWindow.TotalMinutes:0.###} minutes; try again later.");
        }

        var now = services.Now;
        var ticket = Secrets.NewSessionTicket();
        var ticketHash = Secrets.HashTicket(ticket);
        // The same instant is stored as the session's expiry and sent as TokenExpiration, so the
        // client and the store agree on it.
        var expires = now + limits.SessionLifetime;
        // Two fresh ids are generated for each login that gets this far, before it is known
        // whether an account must be created.
        var login = new DeviceLogin(deviceHash, request.CreateAccount, Secrets.NewId(), Secrets.NewId(),
            new NewSession(ticketHash, now, expires, request.DeviceModel, request.OperatingSystem),
            limits.MaxSessionsPerPlayer);
        var outcome = await services.Store.LogInWithDeviceAsync(login, ct).ConfigureAwait(false);
        // The refusals leave here by throwing, before a ticket is remembered or sent. The code
        // below relies on Player being set for the remaining statuses.
        switch (outcome.Status)
        {
            case LoginStatus.AccountNotFound:
                throw new BackendException(ErrorCode.AccountNotFound, "No account is linked to this device.");
            case LoginStatus.AccountDeleted:
                throw new BackendException(ErrorCode.AccountDeleted, "The account linked to this device was deleted.");
            case LoginStatus.AccountBanned:
                throw new BackendException(ErrorCode.AccountBanned, $"The account is banned until {outcome.Player!.BannedUntil:O}.");
        }

        // A ticket just issued is known good: a player who logs in again from an address cut off for
        // bad tickets (a shared one) can use it at once, as the refusal tells them to.
        var player = outcome.Player!;
        // The key is the hash, matching what the store was given, not the ticket itself.
        services.RecentTickets.Remember(ticketHash, player.PlayerId);

        // The payload shows the account as it is after this login.
        var loggedIn = player with
        {
            LastLoginAt = now,
            DeviceModel = request.DeviceModel ?? player.DeviceModel,
            OperatingSystem = request.OperatingSystem ?? player.OperatingSystem,
        };
        var payload = await BuildPayloadAsync(services, loggedIn, info, ct).ConfigureAwait(false);
        // LastLoginTime is read from player, not from the loggedIn copy, so it carries the value
        // the store returned, while the payload's LastLogin is the time of this login.
        var response = new LoginResponse(
            player.PlayerId,
            outcome.Created,
            ticket,
            new EntityTokenInfo(new EntityKey(player.EntityId, EntityType), expires),
            player.LastLoginAt,
            payload);
        await Respond.Json(context, response, BackendJsonContext.Wire.LoginResponse).ConfigureAwait(false);
    }

    private static void Validate(LoginWithDeviceRequest request, CombinedInfoRequest info, BackendLimits limits)
    {
        if (string.IsNullOrWhiteSpace(request.DeviceId))
        {
            throw new BackendException(ErrorCode.InvalidParams, "DeviceId is required.");
        }

        // A null length compares as false, so an absent model or system passes. 256 characters are
        // accepted, 257 are not.
        if (request.DeviceId.Length > MaxDeviceTextLength
            || request.DeviceModel?.Length > MaxDeviceTextLength
            || request.OperatingSystem?.Length > MaxDeviceTextLength)
        {
            throw new BackendException(ErrorCode.InvalidParams,
                $"DeviceId, DeviceModel and OperatingSystem are limited to {MaxDeviceTextLength} characters.");
        }

        // Checked here, before the account is touched, so a bad key list cannot fail the request
        // after a session was opened.
        KeyRules.CheckReadKeys(info.UserDataKeys, "UserDataKeys", limits);
        KeyRules.CheckReadKeys(info.TitleDataKeys, "TitleDataKeys", limits);
    }

    /// <summary>
    /// Each store read happens just when its flag is set, and the reads run one after another. The
    /// player passed in is the updated copy, so account and profile show this login.
    /// </summary>
    private static async Task<CombinedInfoPayload> BuildPayloadAsync(
        BackendServices services, PlayerAccount player, CombinedInfoRequest info, CancellationToken ct)
    {
        var account = info.GetUserAccountInfo
            ? new AccountInfo(player.PlayerId, player.CreatedAt, player.LastLoginAt, "Device", player.DeviceModel, player.OperatingSystem)
            : null;

        // This service records no contact addresses or login locations; the lists are there, empty.
        var profile = info.GetPlayerProfile
            ? new PlayerProfile(player.PlayerId, player.CreatedAt, player.LastLoginAt, player.BannedUntil, [], [])
            : null;

        Dictionary<string, UserDataValue>? userData = null;
        if (info.GetUserData)
        {
            // Null keys are passed on as they are and ask for all entries.
            var stored = await services.Store.GetUserDataAsync(player.PlayerId, info.UserDataKeys, ct).ConfigureAwait(false);
            userData = UserDataRoutes.ToContract(stored);
        }

        Dictionary<string, string>? titleData = null;
        if (info.GetTitleData)
        {
            var stored = await services.Store.GetTitleDataAsync(info.TitleDataKeys, ct).ConfigureAwait(false);
            // Ordinal comparison keeps keys that differ in case, such as "Motd" and "motd", as
            // separate entries.
            titleData = new Dictionary<string, string>(stored, StringComparer.Ordinal);
        }

        List<ItemInstance>? inventory = null;
        if (info.GetUserInventory)
        {
            var items = await services.Store.GetInventoryAsync(player.PlayerId, ct).ConfigureAwait(false);
            inventory = items.Select(InventoryRoutes.ToContract).ToList();
        }

        // The title defines no virtual currencies, so balances and recharge times are empty when asked for.
        return new CombinedInfoPayload(
            account,
            profile,
            userData,
            titleData,
            inventory,
            info.GetUserVirtualCurrency ? [] : null,
            info.GetUserVirtualCurrency ? [] : null);
    }
}
