namespace Backend.Api.Contracts;

public sealed record UserDataValue(string Value, DateTimeOffset LastUpdated);

public sealed record GetUserDataResponse(Dictionary<string, UserDataValue> Data);

public sealed class UpdateUserDataRequest
{
    /// <summary>Key to new text; a null text removes the key.</summary>
    public Dictionary<string, string?>? Data { get; set; }
}

public sealed record UpdateUserDataResponse(int UpdatedKeys);
