namespace Backend.Storage;

public sealed record PlayerAccount(
    string PlayerId,
    string EntityId,
    DateTimeOffset CreatedAt,
    DateTimeOffset? LastLoginAt,
    DateTimeOffset? BannedUntil,
    DateTimeOffset? DeletedAt,
    string? DeviceModel,
    string? OperatingSystem);

/// <summary>A live or expired session as found by its ticket hash, with the player state every call checks.</summary>
public sealed record SessionInfo(
    string PlayerId,
    DateTimeOffset ExpiresAt,
    DateTimeOffset? BannedUntil,
    DateTimeOffset? DeletedAt);

public sealed record StoredValue(string Value, DateTimeOffset UpdatedAt);

public sealed record CatalogItemRecord(
    string ItemId,
    string? DisplayName,
    string? Description,
    string? CustomData,
    IReadOnlyList<string>? BundledItemIds,
    int? UsageCount);

public sealed record ItemInstanceRecord(
    string ItemInstanceId,
    string ItemId,
    string CatalogVersion,
    string? DisplayName,
    int? RemainingUses,
    DateTimeOffset GrantedAt);

public sealed record PlayerEventRecord(
    long EventId,
    string PlayerId,
    string EventName,
    string BodyJson,
    DateTimeOffset CreatedAt);

public enum ConsumeStatus
{
    Consumed,
    NotFound,
    NotConsumable,
    InsufficientUses,
    /// <summary>The request id was already used by the player for a consume of another instance or count.</summary>
    RequestReused,
}

public sealed record ConsumeOutcome(ConsumeStatus Status, int RemainingUses)
{
    /// <summary>
    /// What every store answers once it has read an instance's remaining uses: the refusal, or null when
    /// <paramref name="count"/> uses may be taken.
    /// </summary>
    public static ConsumeOutcome? Refusal(int? remaining, int count) => remaining switch
    {
        null => new ConsumeOutcome(ConsumeStatus.NotConsumable, 0),
        { } uses when uses < count => new ConsumeOutcome(ConsumeStatus.InsufficientUses, uses),
        _ => null,
    };
}

/// <summary>What a new session needs; the ticket itself never reaches the store, only its hash.</summary>
public sealed record NewSession(
    string TicketHash,
    DateTimeOffset CreatedAt,
    DateTimeOffset ExpiresAt,
    string? DeviceModel,
    string? OperatingSystem);

/// <summary>A device login; the new ids are used only when the account is created.</summary>
public sealed record DeviceLogin(
    string DeviceHash,
    bool CreateAccount,
    string NewPlayerId,
    string NewEntityId,
    NewSession Session,
    int MaxLiveSessions);

public enum LoginStatus
{
    LoggedIn,
    AccountNotFound,
    AccountDeleted,
    AccountBanned,
}

/// <summary>
/// How a login went. <c>Player</c> is the account as it was before this login (null only for
/// <see cref="LoginStatus.AccountNotFound"/>); <c>Created</c> tells that this login made it.
/// </summary>
public sealed record LoginOutcome(LoginStatus Status, PlayerAccount? Player, bool Created);

/// <summary>How much user data one player may keep: keys, and bytes of keys and values in UTF-8.</summary>
public sealed record UserDataQuota(int MaxKeys, int MaxBytes)
{
    /// <summary>For the operator's own writes, which no player quota bounds.</summary>
    public static readonly UserDataQuota Unlimited = new(int.MaxValue, int.MaxValue);
}

public enum UserDataUpdateStatus
{
    Updated,
    TooManyKeys,
    TooManyBytes,
}
