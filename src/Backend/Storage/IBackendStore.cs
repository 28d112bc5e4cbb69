namespace Backend.Storage;

/// <summary>
/// Everything the routes and operator commands persist. Each method is one atomic unit: when it
/// returns, its write is durable; when it throws, nothing of it is stored.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    // Accounts and sessions
    Task<PlayerAccount?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default);

    /// <summary>Finds the device's player or creates one; <c>Created</c> tells which.</summary>
    Task<(PlayerAccount Player, bool Created)> GetOrCreatePlayerForDeviceAsync(
        string deviceHash, string newPlayerId, string newEntityId, DateTimeOffset now, CancellationToken ct = default);

    Task<PlayerAccount?> GetPlayerAsync(string playerId, CancellationToken ct = default);

    Task<IReadOnlyList<PlayerAccount>> ListPlayersAsync(CancellationToken ct = default);

    /// <summary>Stores the session, records the login on the player and drops the player's expired sessions.</summary>
    Task CreateSessionAsync(NewSession session, CancellationToken ct = default);

    Task<SessionInfo?> FindSessionAsync(string ticketHash, CancellationToken ct = default);

    /// <returns>false when there is no such player.</returns>
    Task<bool> SetBannedUntilAsync(string playerId, DateTimeOffset? until, CancellationToken ct = default);

    /// <summary>Marks the player deleted and ends its sessions; its data stays for the operator.</summary>
    /// <returns>false when there is no such player.</returns>
    Task<bool> MarkPlayerDeletedAsync(string playerId, DateTimeOffset now, CancellationToken ct = default);

    // Per-player data
    /// <param name="keys">The keys wanted, or null for all of the player's keys.</param>
    Task<IReadOnlyDictionary<string, StoredValue>> GetUserDataAsync(
        string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default);

    /// <summary>Writes all changes or none; a null value removes the key.</summary>
    Task UpdateUserDataAsync(
        string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, CancellationToken ct = default);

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

    // Player events
    Task<long> AddPlayerEventAsync(string playerId, string eventName, string bodyJson, DateTimeOffset now, CancellationToken ct = default);

    IAsyncEnumerable<PlayerEventRecord> ReadPlayerEventsAsync(string? playerId, DateTimeOffset? since, CancellationToken ct = default);
}
