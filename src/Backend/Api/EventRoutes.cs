using System.Globalization;
using Backend.Api.Contracts;
using Backend.Auth;
using Backend.Errors;
using Backend.Hosting;

namespace Backend.Api;

/// <summary>Player events: a name and a JSON object body, stored as sent.</summary>
internal static class EventRoutes
{
    private const int MaxEventNameLength = 64;

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost("/events", WriteAsync);
    }

    private static async Task WriteAsync(HttpContext context)
    {
        var services = context.RequestServices.GetRequiredService<BackendServices>();
        var player = PlayerSession.Of(context);
        var request = await RequestBody.ReadAsync(context, BackendJsonContext.Wire.WritePlayerEventRequest,
            services.Limits.MaxRequestBodyBytes).ConfigureAwait(false);

        var name = request.EventName;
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
        var id = await services.Store.AddPlayerEventAsync(player.PlayerId, name, body.GetRawText(), services.Now, context.RequestAborted)
            .ConfigureAwait(false);
        await Respond.Json(context, new WritePlayerEventResponse(id.ToString(CultureInfo.InvariantCulture)),
            BackendJsonContext.Wire.WritePlayerEventResponse).ConfigureAwait(false);
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
}
