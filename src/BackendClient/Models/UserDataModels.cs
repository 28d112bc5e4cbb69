namespace BackendClient.Models;

public sealed class UserDataRecord
{
    public string Value { get; set; } = "";
    public DateTimeOffset? LastUpdated { get; set; }
}

public sealed class GetUserDataRequest
{
    /// <summary>Keys wanted; null asks for all of the player's keys.</summary>
    public List<string>? Keys { get; set; }
}

public sealed class GetUserDataResult
{
    /// <summary>The stored records by key; keys never written are absent. Null only when the answer held no map.</summary>
    public Dictionary<string, UserDataRecord>? Data { get; set; }
}

public sealed class UpdateUserDataRequest
{
    /// <summary>Key to new text; a null text removes the key.</summary>
    public Dictionary<string, string?> Data { get; set; } = [];
}

public sealed class UpdateUserDataResult
{
    public int UpdatedKeys { get; set; }
}
