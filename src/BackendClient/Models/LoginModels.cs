namespace BackendClient.Models;

public sealed class LoginWithDeviceRequest
{
    /// <summary>The device's unique identifier; the account is bound to it.</summary>
    public string? DeviceId { get; set; }

    public string? DeviceModel { get; set; }

    public string? OperatingSystem { get; set; }

    /// <summary>Create the account when the device has none; otherwise such a login fails with AccountNotFound.</summary>
    public bool CreateAccount { get; set; }

    public CombinedInfoRequest? InfoRequestParameters { get; set; }
}

/// <summary>Which parts of the combined player information the login returns.</summary>
public sealed class CombinedInfoRequest
{
    public bool GetUserAccountInfo { get; set; }
    public bool GetPlayerProfile { get; set; }
    public bool GetUserInventory { get; set; }
    public bool GetUserVirtualCurrency { get; set; }
    public bool GetUserData { get; set; }

    /// <summary>User-data keys wanted; null asks for all.</summary>
    public List<string>? UserDataKeys { get; set; }

    public bool GetTitleData { get; set; }

    /// <summary>Title-data keys wanted; null asks for all.</summary>
    public List<string>? TitleDataKeys { get; set; }
}

public sealed class LoginResult
{
    public string PlayerId { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public string SessionTicket { get; set; } = "";
    public EntityTokenInfo? EntityToken { get; set; }
    public DateTimeOffset? LastLoginTime { get; set; }
    public CombinedInfoPayload? InfoResultPayload { get; set; }
}

public sealed class EntityTokenInfo
{
    public EntityKey? Entity { get; set; }
    public DateTimeOffset? TokenExpiration { get; set; }
}

public sealed class EntityKey
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "";
}

/// <summary>Each member is null when it was not asked for, and empty when asked for but there is nothing.</summary>
public sealed class CombinedInfoPayload
{
    public UserAccountInfo? AccountInfo { get; set; }
    public PlayerProfile? PlayerProfile { get; set; }
    public Dictionary<string, UserDataRecord>? UserData { get; set; }
    public Dictionary<string, string>? TitleData { get; set; }
    public List<ItemInstance>? UserInventory { get; set; }
    public Dictionary<string, int>? UserVirtualCurrency { get; set; }
    public Dictionary<string, VirtualCurrencyRechargeTime>? UserVirtualCurrencyRechargeTimes { get; set; }
}

public sealed class UserAccountInfo
{
    public string PlayerId { get; set; } = "";
    public DateTimeOffset? Created { get; set; }
    public DateTimeOffset? LastLogin { get; set; }
    public string? Origination { get; set; }
    public string? DeviceModel { get; set; }
    public string? OperatingSystem { get; set; }
}

public sealed class PlayerProfile
{
    public string PlayerId { get; set; } = "";
    public DateTimeOffset? Created { get; set; }
    public DateTimeOffset? LastLogin { get; set; }
    public DateTimeOffset? BannedUntil { get; set; }
    public List<ContactEmailInfo>? ContactEmailAddresses { get; set; }
    public List<LocationInfo>? Locations { get; set; }
}

public sealed class ContactEmailInfo
{
    public string? EmailAddress { get; set; }
    public string? Name { get; set; }
}

public sealed class LocationInfo
{
    public string? ContinentCode { get; set; }
    public string? CountryCode { get; set; }
    public string? City { get; set; }
    public DateTimeOffset? LastLogin { get; set; }
}

public sealed class VirtualCurrencyRechargeTime
{
    public int SecondsToRecharge { get; set; }
    public DateTimeOffset? RechargeTime { get; set; }
    public int RechargeMax { get; set; }
}
