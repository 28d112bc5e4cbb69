using System.Text.Json;

/// <summary>
/// The serialiser honours nullability of fields but not of list elements, so a stored "[null]"
/// would otherwise come back as a null entry and fail later, far from the bad text.
/// </summary>
internal static class RecordListCheck
{
    public static void NoNullEntries<T>(List<T>? list, string member) where T : class
    {
        if (list is null)
            return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
                throw new JsonException($"'{member}' holds null at index {i}.");
        }
    }
}
