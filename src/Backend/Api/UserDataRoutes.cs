using System.Text;
using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>The player's own key/value data.</summary>
internal static class UserDataRoutes
{
    public static void Map(RouteGroupBuilder client)
    {
        client.Get<GetUserDataResponse>("/user-data", GetAsync, "Read the player's data")
            .WithQuery("keys", "A key to read; repeat it for more. Without it, all keys.", required: false, repeated: true);
        client.Post<UpdateUserDataRequest, UpdateUserDataResponse>("/user-data", UpdateAsync, "Write the player's data; a null value removes its key")
            .ProducesError(StatusCodes.Status409Conflict);
    }

    public static Dictionary<string, UserDataValue> ToContract(IReadOnlyDictionary<string, StoredValue> stored) =>
        stored.ToDictionary(pair => pair.Key, pair => new UserDataValue(pair.Value.Value, pair.Value.UpdatedAt), StringComparer.Ordinal);

    private static async Task GetAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var asked = context.Request.Query["keys"];
        IReadOnlyCollection<string>? keys = asked.Count == 0 ? null : asked.Select(k => k ?? "").ToList();
        KeyRules.CheckReadKeys(keys, "keys", services.Limits);

        var stored = await services.Store.GetUserDataAsync(player.PlayerId, keys, context.RequestAborted).ConfigureAwait(false);
        await Respond.Json(context, new GetUserDataResponse(ToContract(stored)), BackendJsonContext.Wire.GetUserDataResponse)
            .ConfigureAwait(false);
    }

    private static async Task UpdateAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var limits = services.Limits;
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.UpdateUserDataRequest, limits.MaxRequestBodyBytes)
            .ConfigureAwait(false);

        var data = request.Data;
        if (data is null || data.Count == 0)
        {
            throw new BackendException(ErrorCode.InvalidParams, "Data must hold at least one key.");
        }

        if (data.Count > limits.MaxKeysPerUpdate)
        {
            throw new BackendException(ErrorCode.TooManyKeys, $"Data holds {data.Count} keys; at most {limits.MaxKeysPerUpdate} may change at once.");
        }

        foreach (var (key, value) in data)
        {
            KeyRules.CheckKey(key, limits);
            if (value is null)
            {
                continue;
            }

            if (!TextRules.IsWellFormed(value))
            {
                throw new BackendException(ErrorCode.InvalidParams, $"The value of \"{key}\" holds a lone surrogate.");
            }

            if (Encoding.UTF8.GetByteCount(value) > limits.MaxValueBytes)
            {
                throw new BackendException(ErrorCode.ValueTooLong, $"The value of \"{key}\" is longer than {limits.MaxValueBytes} bytes.");
            }
        }

        // Counted only once the update is known to be good, so a rejected update costs nothing.
        if (!services.UpdateLimiter.TryAcquire(player.PlayerId))
        {
            throw new BackendException(ErrorCode.DataUpdateRateExceeded,
                $"More than {limits.MaxUpdatesPerWindow} updates within {limits.UpdateWindow.TotalSeconds:0.###} seconds; wait before saving again.");
        }

        var quota = new UserDataQuota(limits.MaxKeysPerPlayer, limits.MaxUserDataBytesPerPlayer);
        var status = await services.Store.UpdateUserDataAsync(player.PlayerId, data, services.Now, quota, context.RequestAborted)
            .ConfigureAwait(false);
        switch (status)
        {
            case UserDataUpdateStatus.TooManyKeys:
                throw new BackendException(ErrorCode.UserDataKeyLimitExceeded,
                    $"A player keeps at most {limits.MaxKeysPerPlayer} keys; remove some (a null value removes a key) before adding more.");
            case UserDataUpdateStatus.TooManyBytes:
                throw new BackendException(ErrorCode.UserDataSizeLimitExceeded,
                    $"A player keeps at most {limits.MaxUserDataBytesPerPlayer} bytes of user data; this update would take more.");
        }

        try
        {
            await MarkDataVersionAsync(services, player.PlayerId, data, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The save itself is committed and must be answered as done; the marker is tried again at the
            // player's next save, and until then a login only waits as it does for a new player.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Backend.UserData")
                .LogWarning(e, "The data version of player {PlayerId} could not be stored after a save", player.PlayerId);
        }
        await Respond.Json(context, new UpdateUserDataResponse(data.Count), BackendJsonContext.Wire.UpdateUserDataResponse)
            .ConfigureAwait(false);
    }

    /// <summary>The user-data key the service sets once a player's record is stored; the game only tests that it is there.</summary>
    public const string DataVersionKey = "DataVersion";
    public const string PlayerDataKey = "PlayerData";

    /// <summary>
    /// The first stored "PlayerData" also stores "DataVersion" ("1"): a login that finds it downloads the
    /// player's records at once instead of waiting as it does for a player who has never saved. It is not
    /// counted against the player's quota, so it can never make the save itself fail.
    /// </summary>
    private static async Task MarkDataVersionAsync(BackendServices services, string playerId, Dictionary<string, string?> data, CancellationToken ct)
    {
        if (!data.TryGetValue(PlayerDataKey, out var record) || record is null || data.ContainsKey(DataVersionKey))
        {
            return;
        }

        var stored = await services.Store.GetUserDataAsync(playerId, [DataVersionKey], ct).ConfigureAwait(false);
        if (stored.ContainsKey(DataVersionKey))
        {
            return;
        }

        await services.Store.UpdateUserDataAsync(playerId, new Dictionary<string, string?> { [DataVersionKey] = "1" }, services.Now,
            UserDataQuota.Unlimited, ct).ConfigureAwait(false);
    }
}
