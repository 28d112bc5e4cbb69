using BackendClient.Models;

namespace Tally;

/// <summary>What a login is to fetch besides the session.</summary>
public sealed class UserAccountDataRequest
{
    public bool bCreateNewPlayer;

    // Kept for the account manager's own record; the login always asks for profile, inventory and currencies.
    public bool bGetCurrencies;
    public bool bGetInventories;
    public bool bGetProfile;

    /// <summary>Title-data keys to fetch.</summary>
    public List<string> GlobalKeys = new();

    /// <summary>User-data keys to fetch.</summary>
    public List<string> UserKeys = new();
}

/// <summary>What a login fetched.</summary>
public sealed class UserAccountDataResult
{
    /// <summary>User-data key to its stored text.</summary>
    public Dictionary<string, string> UserDataReceived = new(StringComparer.Ordinal);

    /// <summary>Title-data key to its text.</summary>
    public Dictionary<string, string> TitleDataReceived = new(StringComparer.Ordinal);

    /// <summary>Virtual-currency code to balance.</summary>
    public Dictionary<string, int> Currencies = new(StringComparer.Ordinal);

    /// <summary>Each inventory item instance in the client library's JSON form.</summary>
    public List<string> Items = new();

    public Dictionary<string, VirtualCurrencyRechargeTime> CurrencyRechargeTime = new(StringComparer.Ordinal);
}

/// <summary>One location of the player's profile.</summary>
public sealed class PlayerLocation
{
    public string? Continent;
    public string? Country;
    public string? City;
}
