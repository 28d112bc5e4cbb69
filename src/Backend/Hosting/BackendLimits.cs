namespace Backend.Hosting;

/// <summary>
/// Limits the service enforces. The defaults suit one game client comfortably (it keeps three keys of
/// a few kilobytes and sends an event per fling); tests shrink them.
/// </summary>
public sealed record BackendLimits
{
    /// <summary>Longest session lifetime accepted: a ticket is a credential, and a year is already generous.</summary>
    public static readonly TimeSpan MaxSessionLifetime = TimeSpan.FromDays(366);

    /// <summary>Longest rate window accepted; limiter state is kept in memory for a window.</summary>
    public static readonly TimeSpan MaxWindow = TimeSpan.FromDays(1);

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

    /// <summary>Most user-data keys one player may keep (answer: 2013).</summary>
    public int MaxKeysPerPlayer { get; init; } = 100;

    /// <summary>Most bytes of user data one player may keep, keys and values in UTF-8 (answer: 2014).</summary>
    public int MaxUserDataBytesPerPlayer { get; init; } = 256 * 1024;

    /// <summary>Most user-data updates one player may make per <see cref="UpdateWindow"/> (answer: 1287).</summary>
    public int MaxUpdatesPerWindow { get; init; } = 15;

    public TimeSpan UpdateWindow { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest event body, in UTF-8 bytes of its JSON (answer: 2016).</summary>
    public int MaxEventBodyBytes { get; init; } = 4 * 1024;

    /// <summary>Most events one player may write in any 24 hours (answer: 2015).</summary>
    public int MaxEventsPerDay { get; init; } = 20_000;

    /// <summary>Most requests one player (or one device logging in) may make per second (answer: 1199).</summary>
    public int MaxRequestsPerSecond { get; init; } = 10;

    /// <summary>Most accounts created from one client address per <see cref="AccountCreationWindow"/> (answer: 2017).</summary>
    public int MaxAccountsPerAddress { get; init; } = 10;

    public TimeSpan AccountCreationWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Most refused session tickets from one client address per <see cref="InvalidTicketWindow"/>; past it
    /// the address's requests are refused before any ticket is looked up (answer: 2018).
    /// </summary>
    public int MaxInvalidTicketsPerAddress { get; init; } = 20;

    public TimeSpan InvalidTicketWindow { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Most live sessions per player; a login beyond it ends the oldest.</summary>
    public int MaxSessionsPerPlayer { get; init; } = 10;

    /// <summary>Throws when a limit cannot work, so a bad setting fails at start, not per request.</summary>
    public void Validate()
    {
        Positive(MaxRequestBodyBytes, nameof(MaxRequestBodyBytes));
        Positive(MaxValueBytes, nameof(MaxValueBytes));
        Positive(MaxKeysPerUpdate, nameof(MaxKeysPerUpdate));
        Positive(MaxKeysPerRead, nameof(MaxKeysPerRead));
        Positive(MaxKeyLength, nameof(MaxKeyLength));
        Positive(MaxKeysPerPlayer, nameof(MaxKeysPerPlayer));
        Positive(MaxUserDataBytesPerPlayer, nameof(MaxUserDataBytesPerPlayer));
        Positive(MaxUpdatesPerWindow, nameof(MaxUpdatesPerWindow));
        Positive(MaxEventBodyBytes, nameof(MaxEventBodyBytes));
        Positive(MaxEventsPerDay, nameof(MaxEventsPerDay));
        Positive(MaxRequestsPerSecond, nameof(MaxRequestsPerSecond));
        Positive(MaxAccountsPerAddress, nameof(MaxAccountsPerAddress));
        Positive(MaxInvalidTicketsPerAddress, nameof(MaxInvalidTicketsPerAddress));
        Positive(MaxSessionsPerPlayer, nameof(MaxSessionsPerPlayer));
        Window(UpdateWindow, nameof(UpdateWindow));
        Window(AccountCreationWindow, nameof(AccountCreationWindow));
        Window(InvalidTicketWindow, nameof(InvalidTicketWindow));
        if (SessionLifetime <= TimeSpan.Zero || SessionLifetime > MaxSessionLifetime)
        {
            throw new ArgumentException(
                $"Backend limit {nameof(SessionLifetime)} must be positive and at most {MaxSessionLifetime.TotalHours:0} hours.");
        }
    }

    private static void Positive(int value, string name)
    {
        if (value <= 0)
        {
            throw new ArgumentException($"Backend limit {name} must be positive.");
        }
    }

    private static void Window(TimeSpan value, string name)
    {
        if (value < TimeSpan.FromSeconds(1) || value > MaxWindow)
        {
            throw new ArgumentException($"Backend limit {name} must be from 1 second to {MaxWindow.TotalHours:0} hours.");
        }
    }
}
