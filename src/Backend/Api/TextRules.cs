using System.Globalization;
using System.Text.Json;
using Backend.Errors;

namespace Backend.Api;

/// <summary>
/// What stored text must be so that every strict reader of it, the export included, can read it back:
/// well-formed UTF-16 (no lone surrogate), and in JSON only finite numbers and no repeated member.
/// </summary>
internal static class TextRules
{
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Throws 1000 naming <paramref name="what"/> when the JSON value holds anything a strict reader refuses.</summary>
    public static void EnsureStrictJson(JsonElement element, string what)
    {
        if (Problem(element) is { } problem)
        {
            throw new BackendException(ErrorCode.InvalidParams, $"{what} is not strict JSON: {problem}.");
        }
    }

    private static string? Problem(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (!IsWellFormed(member.Name))
                    {
                        return "a member name holds a lone surrogate";
                    }

                    if (!names.Add(member.Name))
                    {
                        return $"the member \"{member.Name}\" appears twice";
                    }

                    if (Problem(member.Value) is { } inner)
                    {
                        return inner;
                    }
                }

                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Problem(item) is { } inner)
                    {
                        return inner;
                    }
                }

                return null;
            case JsonValueKind.String:
                return StringOf(element) is { } text && IsWellFormed(text) ? null : "a string holds a lone surrogate";
            case JsonValueKind.Number:
                return double.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
                    ? null
                    : $"the number {element.GetRawText()} is out of range";
            default:
                return null;
        }
    }

    /// <summary>The string, or null when the reader itself refuses to unescape it.</summary>
    private static string? StringOf(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
