/*
 * Turns a request body into a typed object or throws a BackendException that says why it cannot.
 * ReadAsync checks the declared length, reads the bytes through ReadCappedAsync, then checks for
 * an empty body and the content type before it deserializes. The handlers for events, consumes and
 * logins call it with the configured size limit, and check the values of the fields themselves.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Backend.Errors;
using Microsoft.Net.Http.Headers;

namespace Backend.Api;

/// <summary>
/// Reads a JSON request body with a hard size cap, so an oversized or malformed body is answered
/// with its own code before anything is looked at, let alone stored.
/// </summary>
internal static class RequestBody
{
    public static async Task<T> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type, int maxBytes)
        where T : class
    {
        // A declared length over the limit is refused without reading. A body sent without a
        // length gives null, which compares as false, so the cap is applied again while reading.
        if (context.Request.ContentLength > maxBytes)
        {
            throw TooLarge(maxBytes);
        }

        var body = await ReadCappedAsync(context, maxBytes).ConfigureAwait(false);
        // Tested before the content type, so a request with no body and no Content-Type is told
        // that the body is missing.
        if (body.Length == 0)
        {
            throw new BackendException(ErrorCode.InvalidParams, "This request needs a JSON body.");
        }

        // A form, XML or text body that happens to parse as JSON is still not what the client meant to send.
        if (!IsJson(context.Request.ContentType))
        {
            throw new BackendException(ErrorCode.UnsupportedContentType,
                "The body must be sent as Content-Type: application/json (UTF-8).");
        }

        T? value;
        try
        {
            value = JsonSerializer.Deserialize(body, type);
        }
        catch (JsonException ex)
        {
            throw new BackendException(ErrorCode.InvalidParams, "The body is not valid JSON for this request: " + ex.Message);
        }

        // The JSON literal null deserializes to a null reference without an exception, so it is
        // refused here.
        return value ?? throw new BackendException(ErrorCode.InvalidParams, "The body must be a JSON object.");
    }

    private static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var parsed)
            || !string.Equals(parsed.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var charset = parsed.Charset.Value;
        // No charset is accepted as UTF-8; another one, such as iso-8859-1, is refused.
        return charset is null || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<byte[]> ReadCappedAsync(HttpContext context, int maxBytes)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                var read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                buffer.Write(chunk, 0, read);
                // Checked after each chunk, so the buffer exceeds the limit by at most one chunk
                // of 8192 bytes before reading stops. A body of exactly maxBytes passes.
                if (buffer.Length > maxBytes)
                {
                    throw TooLarge(maxBytes);
                }
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own size limit may trip first; the client gets the same error code
            // either way.
            throw TooLarge(maxBytes);
        }
        catch (BadHttpRequestException)
        {
            throw new BackendException(ErrorCode.InvalidParams, "The request body could not be read.");
        }

        return buffer.ToArray();
    }

    private static BackendException TooLarge(int maxBytes) =>
        new(ErrorCode.RequestBodyTooLarge, $"The request body is larger than {maxBytes} bytes.");
}
