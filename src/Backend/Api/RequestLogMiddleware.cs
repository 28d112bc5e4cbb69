using System.Diagnostics;

namespace Backend.Api;

/// <summary>
/// One line per request: method, path, status and time. Headers, query strings and bodies are
/// left out on purpose: they carry session tickets, and the login body carries the device id.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Served(log, context.Request.Method, context.Request.Path, context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    // Generated: the template is parsed once and nothing is boxed, which matters on every request.
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Method} {Path} -> {Status} in {Elapsed:0.0} ms")]
    private static partial void Served(ILogger log, string method, PathString path, int status, double elapsed);
}
