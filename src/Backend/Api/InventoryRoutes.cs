/*
 * Lists the item instances of the session's player and consumes uses of one of them. Both handlers
 * take the player id from PlayerSession, not from the request, so a client cannot name another
 * player. ConsumeAsync validates the body, lets the store do the consume, and turns the returned
 * status into either an error or the reply. ToContract is shared with the login payload, so both
 * show an instance in the same shape.
 */
using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>The player's own item instances, and consuming their uses.</summary>
internal static class InventoryRoutes
{
    public const int MaxRequestIdLength = 64;

    public static void Map(RouteGroupBuilder client)
    {
        client.Get<GetInventoryResponse>("/inventory", GetAsync, "The player's item instances");
        client.Post<ConsumeItemRequest, ConsumeItemResponse>("/inventory/consume", ConsumeAsync, "Use up uses of one of the player's item instances")
            .ProducesError(StatusCodes.Status404NotFound)
            .ProducesError(StatusCodes.Status409Conflict);
    }

    /// <summary>
    /// GrantedAt goes out as PurchaseDate, and a null RemainingUses is passed on as null.
    /// </summary>
    public static ItemInstance ToContract(ItemInstanceRecord item) =>
        new(item.ItemId, item.ItemInstanceId, item.CatalogVersion, item.DisplayName, item.RemainingUses, item.GrantedAt);

    private static async Task GetAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var items = await services.Store.GetInventoryAsync(player.PlayerId, context.RequestAborted).ConfigureAwait(false);

        // The title defines no virtual currencies.
        var response = new GetInventoryResponse(items.Select(ToContract).ToList(), [], []);
        await Respond.Json(context, response, BackendJsonContext.Wire.GetInventoryResponse).ConfigureAwait(false);
    }

    private static async Task ConsumeAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.ConsumeItemRequest,
            services.Limits.MaxRequestBodyBytes).ConfigureAwait(false);
        if (string.IsNullOrEmpty(request.ItemInstanceId))
        {
            throw new BackendException(ErrorCode.InvalidParams, "ItemInstanceId is required.");
        }

        // A body that leaves ConsumeCount out deserializes to 0 and is refused here, as are
        // negative counts, which must not reach the store as a consume.
        if (request.ConsumeCount < 1)
        {
            throw new BackendException(ErrorCode.InvalidParams, "ConsumeCount must be 1 or more.");
        }

        // The id is optional: null skips this check, but an empty string is refused rather than
        // treated as absent.
        if (request.RequestId is { } id && (id.Length == 0 || id.Length > MaxRequestIdLength || id.Any(char.IsControl)))
        {
            throw new BackendException(ErrorCode.InvalidParams, $"RequestId must be 1 to {MaxRequestIdLength} characters without control characters.");
        }

        // With a RequestId the store can recognise a resend and answer it with the first result.
        // Without one, a resent request is a new consume and may take uses again.
        var outcome = request.RequestId is { } requestId
            ? await services.Store.ConsumeItemAsync(player.PlayerId, request.ItemInstanceId, request.ConsumeCount, requestId,
                services.Now, context.RequestAborted).ConfigureAwait(false)
            : await services.Store.ConsumeItemAsync(player.PlayerId, request.ItemInstanceId, request.ConsumeCount, context.RequestAborted).ConfigureAwait(false);
        // Each case throws, so a status not listed here goes on to the success reply. A new
        // failing status therefore needs its own case.
        switch (outcome.Status)
        {
            case ConsumeStatus.NotFound:
                // Another player's instance is answered exactly like one that does not exist.
                throw new BackendException(ErrorCode.ItemNotFound, "The player has no item instance with that id.");
            case ConsumeStatus.NotConsumable:
                throw new BackendException(ErrorCode.ItemNotConsumable, "That item instance has no uses to consume.");
            case ConsumeStatus.RequestReused:
                throw new BackendException(ErrorCode.InvalidParams, "That RequestId was already used for another consume.");
            case ConsumeStatus.InsufficientUses:
                // Asking for 3 uses when 2 are left ends here, and the message gives both numbers.
                throw new BackendException(ErrorCode.ItemUsesExhausted,
                    $"That item instance has {outcome.RemainingUses} uses left, fewer than {request.ConsumeCount}.");
        }

        await Respond.Json(context, new ConsumeItemResponse(request.ItemInstanceId, outcome.RemainingUses),
            BackendJsonContext.Wire.ConsumeItemResponse).ConfigureAwait(false);
    }
}
