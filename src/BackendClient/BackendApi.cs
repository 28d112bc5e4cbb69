/*
 * Turns each backend request into one HTTP call and its answer into a typed result. The public
 * methods check their argument, build a relative path or a JSON body and hand it to SendAsync,
 * which adds the headers, applies the deadline and maps the answer to a success or an error. The
 * session ticket is the state the calls share: LoginWithDeviceAsync stores it, SendAsync attaches
 * it to authenticated calls and ForgetSession clears it. A call made before login is still sent,
 * only without the ticket header.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BackendClient.Models;

namespace BackendClient;

/// <summary>
/// One method per backend request. Each returns the result or a <see cref="BackendError"/> and
/// never throws for anything the network or the service does; only the caller's own cancellation
/// ends a call with <see cref="OperationCanceledException"/>. After a successful login the session
/// ticket is kept and sent with every later request. Safe to use from several threads.
/// </summary>
public sealed class BackendApi : IDisposable
{
    public const string TitleIdHeader = "X-Title-Id";
    public const string SessionTicketHeader = "X-Session-Ticket";

    private readonly HttpClient _http;
    /// <summary>
    /// Volatile so that a ticket stored by a login on one thread is seen by requests starting on
    /// others.
    /// </summary>
    private volatile string? _sessionTicket;

    /// <summary>
    /// The handler is created here, so it is disposed with the client. Connections are replaced
    /// after two minutes, which lets a long-lived client notice a changed DNS entry.
    /// </summary>
    public BackendApi(BackendClientSettings settings)
        : this(settings, new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }, disposeHandler: true)
    {
    }

    /// <summary>
    /// With disposeHandler false the handler outlives this object and stays the caller's to
    /// dispose.
    /// </summary>
    public BackendApi(BackendClientSettings settings, HttpMessageHandler handler, bool disposeHandler)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // An answer larger than 16 MiB (16,777,216 bytes) makes the send fail, and SendAsync
        // reports that as a transport failure.
        _http = new HttpClient(handler, disposeHandler)
        {
            // Each request gets its own deadline from the settings instead.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = 16 * 1024 * 1024,
        };
    }

    public BackendClientSettings Settings { get; }

    /// <summary>The ticket of the last successful login, or null.</summary>
    public string? SessionTicket => _sessionTicket;

    public bool IsLoggedIn => _sessionTicket is not null;

    /// <summary>Forgets the session; later requests go out without a ticket.</summary>
    public void ForgetSession() => _sessionTicket = null;

    public async Task<BackendResult<LoginResult>> LoginWithDeviceAsync(LoginWithDeviceRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Sent without the current ticket, since a login does not depend on an earlier session. A
        // failed login leaves that earlier ticket in place.
        var result = await SendAsync(HttpMethod.Post, "client/login/device", request, Json.LoginWithDeviceRequest, Json.LoginResult,
            authenticated: false, cancellationToken).ConfigureAwait(false);
        if (result.IsSuccess)
        {
            // LoginResult starts with an empty ticket, so an answer lacking the field also lands
            // here. It becomes a failure because later calls could not be authenticated.
            if (string.IsNullOrEmpty(result.Value.SessionTicket))
            {
                return BackendResult<LoginResult>.Failure(BackendError.Transport("The login answer held no session ticket."));
            }

            _sessionTicket = result.Value.SessionTicket;
        }

        return result;
    }

    public Task<BackendResult<GetUserDataResult>> GetUserDataAsync(GetUserDataRequest request, CancellationToken cancellationToken = default)
    {
        // This method is not async, so a null request throws at the call itself and not through
        // the returned task.
        ArgumentNullException.ThrowIfNull(request);
        if (request.Keys is { Count: 0 })
        {
            // No keys asked for: nothing to fetch, and the service would read an empty list as "all keys".
            return Task.FromResult(BackendResult<GetUserDataResult>.Success(new GetUserDataResult { Data = [] }));
        }

        // Repeats the parameter once per key: "a b" and "c" give
        // client/user-data?keys=a%20b&keys=c. Null keys add no query at all, which asks for all of
        // them.
        var path = new StringBuilder("client/user-data");
        var separator = '?';
        foreach (var key in request.Keys ?? [])
        {
            path.Append(separator).Append("keys=").Append(Uri.EscapeDataString(key));
            separator = '&';
        }

        // The object type argument only fills the request slot; the null body and null type leave
        // the message without content.
        return SendAsync<object, GetUserDataResult>(HttpMethod.Get, path.ToString(), null, null, Json.GetUserDataResult,
            authenticated: true, cancellationToken);
    }

    public Task<BackendResult<UpdateUserDataResult>> UpdateUserDataAsync(UpdateUserDataRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendAsync(HttpMethod.Post, "client/user-data", request, Json.UpdateUserDataRequest, Json.UpdateUserDataResult,
            authenticated: true, cancellationToken);
    }

    public Task<BackendResult<GetCatalogItemsResult>> GetCatalogItemsAsync(GetCatalogItemsRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A null version is sent as an empty one; escaping keeps characters such as '&' inside the
        // value.
        var path = "client/catalog?version=" + Uri.EscapeDataString(request.CatalogVersion ?? "");
        return SendAsync<object, GetCatalogItemsResult>(HttpMethod.Get, path, null, null, Json.GetCatalogItemsResult,
            authenticated: true, cancellationToken);
    }

    public Task<BackendResult<GetInventoryResult>> GetInventoryAsync(CancellationToken cancellationToken = default) =>
        SendAsync<object, GetInventoryResult>(HttpMethod.Get, "client/inventory", null, null, Json.GetInventoryResult,
            authenticated: true, cancellationToken);

    public Task<BackendResult<ConsumeItemResult>> ConsumeItemAsync(ConsumeItemRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendAsync(HttpMethod.Post, "client/inventory/consume", request, Json.ConsumeItemRequest, Json.ConsumeItemResult,
            authenticated: true, cancellationToken);
    }

    public Task<BackendResult<WritePlayerEventResult>> WritePlayerEventAsync(WritePlayerEventRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendAsync(HttpMethod.Post, "client/events", request, Json.WritePlayerEventRequest, Json.WritePlayerEventResult,
            authenticated: true, cancellationToken);
    }

    public void Dispose() => _http.Dispose();

    private static BackendClientJsonContext Json => BackendClientJsonContext.Default;

    /// <summary>
    /// The single path to the network for all requests. The path must have no leading slash, or it
    /// would replace any path in the base address.
    /// </summary>
    private async Task<BackendResult<TResult>> SendAsync<TRequest, TResult>(
        HttpMethod method,
        string path,
        TRequest? body,
        JsonTypeInfo<TRequest>? bodyType,
        JsonTypeInfo<TResult> resultType,
        bool authenticated,
        CancellationToken cancellationToken)
        where TResult : class
    {
        // Settings are read once, before the first await, so a request uses one consistent set.
        var baseAddress = Settings.BaseAddress;
        var titleId = Settings.TitleId;
        var timeout = Settings.RequestTimeout;
        // The local copy keeps one ticket for the whole request, even if ForgetSession or a new
        // login runs meanwhile.
        var ticket = authenticated ? _sessionTicket : null;
        if (baseAddress is null)
        {
            return BackendResult<TResult>.Failure(BackendError.Transport("No backend address is set."));
        }

        // Cancelled by the caller or by the timeout, whichever comes first; the catch clauses
        // below tell the two apart by looking at the caller's own token.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(method, new Uri(WithTrailingSlash(baseAddress), path));
            message.Headers.TryAddWithoutValidation(TitleIdHeader, titleId);
            if (ticket is not null)
            {
                message.Headers.TryAddWithoutValidation(SessionTicketHeader, ticket);
            }

            if (body is not null && bodyType is not null)
            {
                message.Content = JsonContent.Create(body, bodyType);
            }

            // ResponseContentRead buffers the whole body before the call returns, so the deadline
            // and the size limit cover the body as well as the headers.
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                // Null stands for an empty body, malformed JSON or the JSON literal null; each is
                // a failure despite the success status.
                var value = TryDeserialize(bytes, resultType);
                return value is null
                    ? BackendResult<TResult>.Failure(BackendError.Transport($"HTTP {status.ToString(CultureInfo.InvariantCulture)} answer is not a valid {typeof(TResult).Name}."))
                    : BackendResult<TResult>.Success(value);
            }

            // Only a body with a numeric Code counts as the service's own error. Otherwise, say a
            // proxy's HTML page with 502, the status survives only in the message text and
            // HttpStatus stays 0.
            var error = TryDeserialize(bytes, Json.ErrorBody);
            return BackendResult<TResult>.Failure(error?.Code is { } code
                ? new BackendError(code, error.Name, error.Message ?? "", status)
                : BackendError.Transport($"HTTP {status.ToString(CultureInfo.InvariantCulture)} answer without a backend error."));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // Tested before the timeout clause, so the caller's cancellation wins when both have
            // fired.
            throw;
        }
        catch (OperationCanceledException)
        {
            return BackendResult<TResult>.Failure(BackendError.Transport(
                $"No answer within {timeout.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms."));
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            return BackendResult<TResult>.Failure(BackendError.Transport("The backend could not be reached: " + ex.Message));
        }
    }

    private static T? TryDeserialize<T>(byte[] bytes, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            // The parser throws on zero bytes, so an empty body is answered with null directly.
            return bytes.Length == 0 ? null : JsonSerializer.Deserialize(bytes, type);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Uri WithTrailingSlash(Uri address) =>
        address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
}
