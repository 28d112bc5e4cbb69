namespace BackendClient;

/// <summary>
/// Where and how the client talks to the backend. Read at the start of every request, so changing
/// a value affects the requests that follow.
/// </summary>
public sealed class BackendClientSettings
{
    /// <summary>The title id the service answers for unless configured otherwise (the service's default too).</summary>
    public const string DefaultTitleId = "GLOOP";

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromMilliseconds(2000);

    /// <summary>
    /// The service's address, e.g. http://127.0.0.1:5080/. While it is unset every request fails
    /// with the transient <see cref="BackendErrorCode.ServiceUnavailable"/>, which suits a caller
    /// whose embedded service is still starting.
    /// </summary>
    public Uri? BaseAddress { get; set; }

    public string TitleId { get; set; } = DefaultTitleId;

    /// <summary>Time allowed for one request, from sending to the whole answer.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;
}
