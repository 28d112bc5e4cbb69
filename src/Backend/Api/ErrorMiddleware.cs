using System.Data.Common;
using Backend.Errors;
using Backend.Storage;

namespace Backend.Api;

/// <summary>
/// Turns every failure into the error body of the API, so a client never sees an HTML page or a
/// bare status. Store contention becomes the retryable concurrent-edit code, a store that cannot
/// be reached the retryable service-unavailable code, a full one its own code.
/// </summary>
internal sealed class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
            if (!context.Response.HasStarted && context.Response.ContentType is null && context.Response.StatusCode >= 400)
            {
                // Routing answers by itself, with a bare status, when no endpoint fits the request.
                var (code, message) = context.Response.StatusCode switch
                {
                    StatusCodes.Status404NotFound => (ErrorCode.RouteNotFound, "There is no such route."),
                    StatusCodes.Status405MethodNotAllowed => (ErrorCode.MethodNotAllowed, "This route does not take that method."),
                    StatusCodes.Status415UnsupportedMediaType => (ErrorCode.UnsupportedContentType, "The body must be sent as Content-Type: application/json (UTF-8)."),
                    >= 500 => (ErrorCode.Unknown, "Unexpected server error."),
                    _ => (ErrorCode.MalformedRequest, "The request cannot be read."),
                };
                await Respond.Error(context, code, message).ConfigureAwait(false);
            }
        }
        catch (BackendException ex)
        {
            await TryRespond(context, ex.Code, ex.Message).ConfigureAwait(false);
        }
        catch (StoreBusyException ex)
        {
            log.LogWarning("Store busy on {Path}: {Message}", context.Request.Path, ex.InnerException?.Message ?? ex.Message);
            await TryRespond(context, ErrorCode.ConcurrentEdit, "The data is being changed by another request; try again.").ConfigureAwait(false);
        }
        catch (StoreFullException)
        {
            log.LogError("Store full on {Path}: a write was refused", context.Request.Path);
            await TryRespond(context, ErrorCode.StorageFull, "The data store is full; nothing was saved. Try again later.").ConfigureAwait(false);
        }
        catch (DbException ex)
        {
            log.LogError(ex, "Store failure on {Path}", context.Request.Path);
            await TryRespond(context, ErrorCode.ServiceUnavailable, "The data store is not available.").ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (Exception ex)
        {
            log.LogError(ex, "Unexpected failure on {Path}", context.Request.Path);
            await TryRespond(context, ErrorCode.Unknown, "Unexpected server error.").ConfigureAwait(false);
        }
    }

    private static Task TryRespond(HttpContext context, ErrorCode code, string message)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return Task.CompletedTask;
        }

        return Respond.Error(context, code, message);
    }
}
