/*
 * Takes one player event per POST and stores it for the player of the current session. WriteAsync
 * reads the size-capped body, checks the name, then the shape, strictness and size of the JSON,
 * and calls the store last, so a request refused by those checks stores nothing. The store applies
 * the daily limit and returns the id that the reply carries.
 */
using System.Globalization;
using System.Text;
using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;

namespace Backend.Api;

/// <summary>Player events: a name and a strict JSON object body, stored as sent.</summary>
internal static class EventRoutes
{
    private const int MaxEventNameLength = 64;

    public static void Map(RouteGroupBuilder client)
    {
        client.Post<WritePlayerEventRequest, WritePlayerEventResponse>("/events", WriteAsync, "Write a player event");
    }

    private static async Task WriteAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.WritePlayerEventRequest,
            services.Limits.MaxRequestBodyBytes).ConfigureAwait(false);

        var name = request.EventName;
        // All is true for an empty string, so emptiness needs its own test. A name of 64
        // characters passes, one of 65 is refused.
        if (string.IsNullOrEmpty(name) || name.Length > MaxEventNameLength || !name.All(IsNameChar))
        {
            throw new BackendException(ErrorCode.InvalidParams,
                $"EventName must be 1 to {MaxEventNameLength} letters, digits, '_', '-' or '.'.");
        }

        if (request.Body is not { } body)
        {
            throw new BackendException(ErrorCode.InvalidParams, "Body is required.");
        }

        Respond.EnsureJsonObject(body, "Body");
        TextRules.EnsureStrictJson(body, "Body");
        // The raw text keeps the client's spacing and number spelling. The limit counts its UTF-8
        // bytes, not characters: an "é" sent unescaped counts as 2.
        var json = body.GetRawText();
        var limits = services.Limits;
        if (Encoding.UTF8.GetByteCount(json) > limits.MaxEventBodyBytes)
        {
            throw new BackendException(ErrorCode.EventBodyTooLarge, $"An event body is limited to {limits.MaxEventBodyBytes} bytes of JSON.");
        }

        // A null id means the player has reached the event limit, and becomes an error here.
        var id = await services.Store.AddPlayerEventAsync(player.PlayerId, name, json, services.Now, limits.MaxEventsPerDay, context.RequestAborted)
            .ConfigureAwait(false)
            ?? throw new BackendException(ErrorCode.EventLimitExceeded,
                $"A player writes at most {limits.MaxEventsPerDay} events in 24 hours; try again later.");
        await Respond.Json(context, new WritePlayerEventResponse(id.ToString(CultureInfo.InvariantCulture)),
            BackendJsonContext.Wire.WritePlayerEventResponse).ConfigureAwait(false);
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
}
