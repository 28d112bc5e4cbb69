namespace Backend.Api.Contracts;

public sealed class LoginWithDeviceRequest
{
    public string? DeviceId { get; set; }
    public string? DeviceModel { get; set; }
    public string? OperatingSystem { get; set; }
    public bool CreateAccount { get; set; }
    public CombinedInfoRequest? InfoRequestParameters { get; set; }
}

/// <summary>Which parts of the combined player information a login returns.</summary>
public sealed class CombinedInfoRequest
{
    public bool GetUserAccountInfo { get; set; }
    public bool GetPlayerProfile { get; set; }
    public bool GetUserInventory { get; set; }
    public bool GetUserVirtualCurrency { get; set; }
    public bool GetUserData { get; set; }

    /// <summary>The user-data keys wanted; null asks for all of them.</summary>
    public List<string>? UserDataKeys { get; set; }

    public bool GetTitleData { get; set; }

    /// <summary>The title-data keys wanted; null asks for all of them.</summary>
    public List<string>? TitleDataKeys { get; set; }
}

public sealed record LoginResponse(
    string PlayerId,
    bool NewlyCreated,
    string SessionTicket,
    EntityTokenInfo EntityToken,
    DateTimeOffset? LastLoginTime,
    CombinedInfoPayload InfoResultPayload);

public sealed record EntityTokenInfo(EntityKey Entity, DateTimeOffset TokenExpiration);

public sealed record EntityKey(string Id, string Type);

/// <summary>Each member is null when it was not asked for, and empty when asked for but there is nothing.</summary>
public sealed record CombinedInfoPayload(
    AccountInfo? AccountInfo,
    PlayerProfile? PlayerProfile,
    Dictionary<string, UserDataValue>? UserData,
    Dictionary<string, string>? TitleData,
    List<ItemInstance>? UserInventory,
    Dictionary<string, int>? UserVirtualCurrency,
    Dictionary<string, VirtualCurrencyRechargeTime>? UserVirtualCurrencyRechargeTimes);

public sealed record AccountInfo(
    string PlayerId,
    DateTimeOffset Created,
    DateTimeOffset? LastLogin,
    string Origination,
    string? DeviceModel,
    string? OperatingSystem);

public sealed record PlayerProfile(
    string PlayerId,
    DateTimeOffset Created,
    DateTimeOffset? LastLogin,
    DateTimeOffset? BannedUntil,
    List<ContactEmail> ContactEmailAddresses,
    List<PlayerLocation> Locations);

public sealed record ContactEmail(string EmailAddress, string? Name);

public sealed record PlayerLocation(string? ContinentCode, string? CountryCode, string? City, DateTimeOffset LastLogin);

public sealed record VirtualCurrencyRechargeTime(int SecondsToRecharge, DateTimeOffset RechargeTime, int RechargeMax);

public sealed record LogoutResponse(bool SessionEnded);
