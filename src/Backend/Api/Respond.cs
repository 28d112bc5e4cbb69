/*
 * Writes JSON answers and errors in the service's wire form, and refuses JSON values that are not
 * objects by throwing a BackendException.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Backend.Api.Contracts;
using Backend.Errors;

namespace Backend.Api;

internal static class Respond
{
    public static Task Json<T>(HttpContext context, T value, JsonTypeInfo<T> type) =>
        context.Response.WriteAsJsonAsync(value, type, contentType: "application/json; charset=utf-8", context.RequestAborted);

    /// <summary>
    /// Clear drops headers and body set so far, and throws once the response has started, so call
    /// this before anything is sent. The write ignores the request's cancellation, unlike Json.
    /// </summary>
    public static Task Error(HttpContext context, ErrorCode code, string message)
    {
        context.Response.Clear();
        context.Response.StatusCode = (int)ErrorCodes.StatusOf(code);
        var body = new ErrorResponse((int)code, ErrorCodes.NameOf(code), message);
        return context.Response.WriteAsJsonAsync(body, BackendJsonContext.Wire.ErrorResponse,
            contentType: "application/json; charset=utf-8", CancellationToken.None);
    }

    public static void EnsureJsonObject(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new BackendException(ErrorCode.InvalidParams, $"{what} must be a JSON object.");
        }
    }
}
