namespace Backend.Storage;

/// <summary>
/// Everything the routes and operator commands persist. Each method is one atomic unit: when it
/// returns, its write is durable; when it throws, nothing of it is stored. A write that finds no
/// room throws <see cref="StoreFullException"/>; reads keep working then.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>What the latest write found; the health check reports it.</summary>
    StoreCondition Condition { get; }

    // Accounts and sessions
    Task<PlayerAccount?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default);

    /// <summary>
    /// The whole of a device login as one unit: finds the device's player (creating it when asked),
    /// refuses a deleted or banned one, and otherwise opens the session, records the login, ends the
    /// player's expired sessions and, beyond <see cref="DeviceLogin.MaxLiveSessions"/>, its oldest ones.
    /// A login that is refused stores nothing, not even a new account.
    /// </summary>
    Task<LoginOutcome> LogInWithDeviceAsync(DeviceLogin login, CancellationToken ct = default);

    Task<PlayerAccount?> GetPlayerAsync(string playerId, CancellationToken ct = default);

    Task<IReadOnlyList<PlayerAccount>> ListPlayersAsync(CancellationToken ct = default);

    Task<SessionInfo?> FindSessionAsync(string ticketHash, CancellationToken ct = default);

    /// <summary>Ends one session (logout).</summary>
    /// <returns>false when there was no such session.</returns>
    Task<bool> RevokeSessionAsync(string ticketHash, CancellationToken ct = default);

    /// <summary>
    /// Deletes every session that expired at or before <paramref name="now"/>, and forgets the consume
    /// request ids older than <see cref="ConsumeRequestMemory"/>, which a client resends within seconds.
    /// </summary>
    /// <returns>How many sessions were deleted.</returns>
    Task<int> PruneExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default);

    /// <summary>How long a consume's request id is kept so that a resend gets the first answer.</summary>
    static readonly TimeSpan ConsumeRequestMemory = TimeSpan.FromDays(7);

    /// <returns>false when there is no such player.</returns>
    Task<bool> SetBannedUntilAsync(string playerId, DateTimeOffset? until, CancellationToken ct = default);

    /// <summary>Marks the player deleted and ends its sessions; its data stays for the operator.</summary>
    /// <returns>false when there is no such player.</returns>
    Task<bool> MarkPlayerDeletedAsync(string playerId, DateTimeOffset now, CancellationToken ct = default);

    // Per-player data
    /// <param name="keys">The keys wanted, or null for all of the player's keys.</param>
    Task<IReadOnlyDictionary<string, StoredValue>> GetUserDataAsync(
        string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default);

    /// <summary>
    /// Writes all changes or none; a null value removes the key. Nothing is written when the player
    /// would then keep more than the quota allows, unless the update shrinks what is kept.
    /// </summary>
    Task<UserDataUpdateStatus> UpdateUserDataAsync(
        string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, UserDataQuota quota, CancellationToken ct = default);

    // Title data
    /// <param name="keys">The keys wanted, or null for all.</param>
    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default);

    Task SetTitleDataAsync(string key, string value, DateTimeOffset now, CancellationToken ct = default);

    // Catalogs
    /// <returns>null when the catalog version does not exist.</returns>
    Task<IReadOnlyList<CatalogItemRecord>?> GetCatalogAsync(string catalogVersion, CancellationToken ct = default);

    /// <summary>Replaces the whole catalog version.</summary>
    Task SetCatalogAsync(string catalogVersion, IReadOnlyList<CatalogItemRecord> items, DateTimeOffset now, CancellationToken ct = default);

    // Inventory
    /// <summary>The player's item instances that still count: spent consumables are left out.</summary>
    Task<IReadOnlyList<ItemInstanceRecord>> GetInventoryAsync(string playerId, CancellationToken ct = default);

    Task<ItemInstanceRecord> GrantItemAsync(
        string playerId, string newInstanceId, string catalogVersion, CatalogItemRecord item, int? uses, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Takes <paramref name="count"/> uses off the player's own instance, or changes nothing.</summary>
    Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, CancellationToken ct = default);

    /// <summary>
    /// The same, safe to resend: a consume that succeeded under <paramref name="requestId"/> is kept with its
    /// result, and the same request arriving again (its answer was lost) gets that result without taking more
    /// uses. The same id for another instance or count is <see cref="ConsumeStatus.RequestReused"/>.
    /// </summary>
    Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, string requestId, DateTimeOffset now, CancellationToken ct = default);

    // Player events
    /// <summary>
    /// Stores the event unless the player already wrote <paramref name="maxPerDay"/> events in the last
    /// 24 hours (counted per UTC day, the day before weighted by how much of it is still within 24 hours).
    /// </summary>
    /// <returns>The event's id, or null when the daily allowance is used up and nothing was stored.</returns>
    Task<long?> AddPlayerEventAsync(
        string playerId, string eventName, string bodyJson, DateTimeOffset now, int maxPerDay, CancellationToken ct = default);

    IAsyncEnumerable<PlayerEventRecord> ReadPlayerEventsAsync(string? playerId, DateTimeOffset? since, CancellationToken ct = default);
}
