using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>Device login: finds or creates the account, opens a session and returns the combined player information.</summary>
internal static class LoginRoutes
{
    public const string EntityType = "title_player_account";
    private const int MaxDeviceTextLength = 256;

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost("/login/device", LoginAsync).WithMetadata(NoSessionRequired.Instance);
    }

    private static async Task LoginAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.LoginWithDeviceRequest,
            services.Limits.MaxRequestBodyBytes).ConfigureAwait(false);
        var info = request.InfoRequestParameters ?? new CombinedInfoRequest();
        Validate(request, info, services.Limits);

        var deviceHash = Secrets.HashDeviceId(request.DeviceId!);
        if (!services.RequestLimiter.TryAcquire("device:" + deviceHash))
        {
            throw new BackendException(ErrorCode.ClientRequestRateLimitExceeded, "Too many logins from this device; slow down.");
        }

        var ct = context.RequestAborted;
        var now = services.Now;
        PlayerAccount? player;
        var created = false;
        if (request.CreateAccount)
        {
            (player, created) = await services.Store
                .GetOrCreatePlayerForDeviceAsync(deviceHash, Secrets.NewId(), Secrets.NewId(), now, ct).ConfigureAwait(false);
        }
        else
        {
            player = await services.Store.FindPlayerByDeviceAsync(deviceHash, ct).ConfigureAwait(false)
                ?? throw new BackendException(ErrorCode.AccountNotFound, "No account is linked to this device.");
        }

        if (player.DeletedAt is not null)
        {
            throw new BackendException(ErrorCode.AccountDeleted, "The account linked to this device was deleted.");
        }

        if (player.BannedUntil > now)
        {
            throw new BackendException(ErrorCode.AccountBanned, $"The account is banned until {player.BannedUntil:O}.");
        }

        var ticket = Secrets.NewSessionTicket();
        var expires = now + services.Limits.SessionLifetime;
        await services.Store.CreateSessionAsync(
            new NewSession(Secrets.HashTicket(ticket), player.PlayerId, now, expires, request.DeviceModel, request.OperatingSystem),
            ct).ConfigureAwait(false);

        // The payload shows the account as it is after this login.
        var loggedIn = player with
        {
            LastLoginAt = now,
            DeviceModel = request.DeviceModel ?? player.DeviceModel,
            OperatingSystem = request.OperatingSystem ?? player.OperatingSystem,
        };
        var payload = await BuildPayloadAsync(services, loggedIn, info, ct).ConfigureAwait(false);
        var response = new LoginResponse(
            player.PlayerId,
            created,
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

        if (request.DeviceId.Length > MaxDeviceTextLength
            || request.DeviceModel?.Length > MaxDeviceTextLength
            || request.OperatingSystem?.Length > MaxDeviceTextLength)
        {
            throw new BackendException(ErrorCode.InvalidParams,
                $"DeviceId, DeviceModel and OperatingSystem are limited to {MaxDeviceTextLength} characters.");
        }

        KeyRules.CheckReadKeys(info.UserDataKeys, "UserDataKeys", limits);
        KeyRules.CheckReadKeys(info.TitleDataKeys, "TitleDataKeys", limits);
    }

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
            var stored = await services.Store.GetUserDataAsync(player.PlayerId, info.UserDataKeys, ct).ConfigureAwait(false);
            userData = UserDataRoutes.ToContract(stored);
        }

        Dictionary<string, string>? titleData = null;
        if (info.GetTitleData)
        {
            var stored = await services.Store.GetTitleDataAsync(info.TitleDataKeys, ct).ConfigureAwait(false);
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
