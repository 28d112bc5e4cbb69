namespace Tally;

public enum BackendModeKind
{
    /// <summary>A copy of the service inside the game, on loopback, with its database in the data folder.</summary>
    Embedded,

    /// <summary>A service already running elsewhere.</summary>
    Remote,

    /// <summary>No backend at all: the game never logs in.</summary>
    Offline,
}

/// <summary>Which backend a game session talks to.</summary>
public sealed record BackendMode
{
    BackendMode(BackendModeKind kind, string? dataDir, Uri? url)
    {
        Kind = kind;
        DataDir = dataDir;
        Url = url;
    }

    public BackendModeKind Kind { get; }

    /// <summary>The game's data folder: the embedded service's database, and the device's copy of the records.</summary>
    public string? DataDir { get; }

    /// <summary>The service's address (remote service only).</summary>
    public Uri? Url { get; }

    public static BackendMode Embedded(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        return new BackendMode(BackendModeKind.Embedded, Path.GetFullPath(dataDir), null);
    }

    /// <param name="dataDir">Where the device keeps its copy of the records; none to keep no copy.</param>
    /// <exception cref="ArgumentException">Not an absolute http or https address.</exception>
    public static BackendMode Remote(Uri url, string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The backend address '{url}' is not an absolute http or https address.", nameof(url));
        return new BackendMode(BackendModeKind.Remote, string.IsNullOrEmpty(dataDir) ? null : Path.GetFullPath(dataDir), url);
    }

    /// <inheritdoc cref="Remote(Uri, string?)"/>
    public static BackendMode Remote(string url, string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new ArgumentException($"The backend address '{url}' is not an absolute http or https address.", nameof(url));
        return Remote(uri, dataDir);
    }

    public static BackendMode Offline { get; } = new(BackendModeKind.Offline, null, null);
}
