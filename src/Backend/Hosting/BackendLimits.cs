namespace Backend.Hosting;

/// <summary>
/// Limits the service enforces. The defaults suit one game client comfortably; tests shrink them.
/// </summary>
public sealed record BackendLimits
{
    /// <summary>Largest request body accepted (answer: 1068).</summary>
    public int MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Largest single user-data value, in UTF-8 bytes (answer: 1146).</summary>
    public int MaxValueBytes { get; init; } = 16 * 1024;

    /// <summary>Most keys changed by one update (answer: 2009).</summary>
    public int MaxKeysPerUpdate { get; init; } = 10;

    /// <summary>Most keys asked for by one read (answer: 2009).</summary>
    public int MaxKeysPerRead { get; init; } = 50;

    /// <summary>Longest user-data key, in characters (answer: 1000).</summary>
    public int MaxKeyLength { get; init; } = 64;

    /// <summary>Most user-data updates one player may make per <see cref="UpdateWindow"/> (answer: 1287).</summary>
    public int MaxUpdatesPerWindow { get; init; } = 15;

    public TimeSpan UpdateWindow { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Most requests one player (or one device logging in) may make per second (answer: 1199).</summary>
    public int MaxRequestsPerSecond { get; init; } = 10;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Throws when a limit cannot work, so a bad setting fails at start, not per request.</summary>
    public void Validate()
    {
        Require(MaxRequestBodyBytes > 0, nameof(MaxRequestBodyBytes));
        Require(MaxValueBytes > 0, nameof(MaxValueBytes));
        Require(MaxKeysPerUpdate > 0, nameof(MaxKeysPerUpdate));
        Require(MaxKeysPerRead > 0, nameof(MaxKeysPerRead));
        Require(MaxKeyLength > 0, nameof(MaxKeyLength));
        Require(MaxUpdatesPerWindow > 0, nameof(MaxUpdatesPerWindow));
        Require(UpdateWindow > TimeSpan.Zero, nameof(UpdateWindow));
        Require(MaxRequestsPerSecond > 0, nameof(MaxRequestsPerSecond));
        Require(SessionLifetime > TimeSpan.Zero, nameof(SessionLifetime));
    }

    private static void Require(bool ok, string name)
    {
        if (!ok)
        {
            throw new ArgumentException($"Backend limit {name} must be positive.");
        }
    }
}
