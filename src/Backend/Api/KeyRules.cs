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

    /// <summary>
    /// A key is a name, not free text: keys that only differ by invisible characters or surrounding
    /// spaces would look alike to an operator and be different records.
    /// </summary>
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

        if (char.IsWhiteSpace(key[0]) || char.IsWhiteSpace(key[^1]))
        {
            throw new BackendException(ErrorCode.InvalidParams, "Keys must not start or end with a space.");
        }

        if (!TextRules.IsWellFormed(key) || key.Any(IsInvisible))
        {
            throw new BackendException(ErrorCode.InvalidParams,
                "Keys must not hold control, formatting or bidirectional characters, or lone surrogates.");
        }
    }

    /// <summary>Control characters, and the format class, which holds the bidirectional marks and overrides and zero-width characters.</summary>
    private static bool IsInvisible(char c) => char.GetUnicodeCategory(c) is
        System.Globalization.UnicodeCategory.Control
        or System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.LineSeparator
        or System.Globalization.UnicodeCategory.ParagraphSeparator;
}
