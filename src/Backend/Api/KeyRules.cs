using Backend.Errors;
using Backend.Hosting;

namespace Backend.Api;

/// <summary>What a user-data or title-data key may look like, and how many a request may name.</summary>
internal static class KeyRules
{
    public static void CheckReadKeys(IReadOnlyCollection<string>? keys, string what, BackendLimits limits)
    {
        if (keys is null)
        {
            return;
        }

        if (keys.Count > limits.MaxKeysPerRead)
        {
            throw new BackendException(ErrorCode.TooManyKeys, $"{what} names {keys.Count} keys; at most {limits.MaxKeysPerRead} are allowed.");
        }

        foreach (var key in keys)
        {
            CheckKey(key, limits);
        }
    }

    public static void CheckKey(string? key, BackendLimits limits)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new BackendException(ErrorCode.InvalidParams, "Keys must not be empty.");
        }

        if (key.Length > limits.MaxKeyLength)
        {
            throw new BackendException(ErrorCode.InvalidParams, $"Keys are limited to {limits.MaxKeyLength} characters.");
        }

        if (key.Any(char.IsControl))
        {
            throw new BackendException(ErrorCode.InvalidParams, "Keys must not hold control characters.");
        }
    }
}
