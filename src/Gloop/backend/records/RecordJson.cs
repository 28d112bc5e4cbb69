using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// Converts records to and from the JSON text stored under one backend key. Members are named
/// exactly as the fields (case-sensitive) in declared order; missing members keep the constructor's
/// defaults (lists included: a present list replaces the default, it is not appended to) and
/// unknown members are ignored. A null member of a field that cannot hold null (an older writer stored
/// "ActiveUpgrade":null) reads as if it were missing, so it keeps the field's default; the caller hears
/// which members were read that way. Reading never throws on bad text: it reports why instead, so that a
/// broken record fails a login with a message rather than an exception.
/// </summary>
public static class RecordJson
{
    /// <summary>Writes a record of a type registered in <see cref="RecordJsonContext"/>.</summary>
    /// <exception cref="ArgumentException">A float field is NaN or infinite.</exception>
    public static string Write<T>(T record) where T : class => Write(record, TypeInfo<T>());

    public static string Write<T>(T record, JsonTypeInfo<T> typeInfo) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, typeInfo);
    }

    public static bool TryWrite<T>(T? record, [NotNullWhen(true)] out string? json, out string error) where T : class =>
        TryWrite(record, TypeInfo<T>(), out json, out error);

    public static bool TryWrite<T>(T? record, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out string? json, out string error)
        where T : class
    {
        json = null;
        if (record is null)
        {
            error = $"{typeof(T).Name}: there is no record to write.";
            return false;
        }
        try
        {
            json = JsonSerializer.Serialize(record, typeInfo);
            error = "";
            return true;
        }
        catch (Exception e) when (e is ArgumentException or JsonException or NotSupportedException)
        {
            error = $"{typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record, out string error) where T : class =>
        TryRead(text, TypeInfo<T>(), out record, out error);

    public static bool TryRead<T>(string? text, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? record, out string error)
        where T : class =>
        TryRead(text, typeInfo, out record, out error, out _);

    /// <param name="defaultedMembers">The null members read as their field's default, by path ("Customizations[0].ID").</param>
    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record, out string error, out IReadOnlyList<string> defaultedMembers)
        where T : class =>
        TryRead(text, TypeInfo<T>(), out record, out error, out defaultedMembers);

    /// <inheritdoc cref="TryRead{T}(string?, out T?, out string, out IReadOnlyList{string})"/>
    public static bool TryRead<T>(string? text, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? record, out string error,
        out IReadOnlyList<string> defaultedMembers)
        where T : class
    {
        defaultedMembers = [];
        if (TryReadExact(text, typeInfo, out record, out error)) return true;
        // Only a text that fails as it stands is looked at again, so a good record is parsed once.
        var dropped = new List<string>();
        if (WithoutNullMembers(text!, typeInfo, dropped) is not { } cleaned || dropped.Count == 0) return false;
        if (!TryReadExact(cleaned, typeInfo, out record, out _)) return false;
        defaultedMembers = dropped;
        error = "";
        return true;
    }

    static bool TryReadExact<T>(string? text, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? record, out string error)
        where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{typeof(T).Name}: the JSON text is empty.";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize(text, typeInfo);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            error = $"{typeof(T).Name}: {e.Message}";
            return false;
        }
        if (record is null)
        {
            error = $"{typeof(T).Name}: the JSON text is null, not an object.";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The text with every null member removed whose field cannot hold null; none when it is no JSON object.</summary>
    static string? WithoutNullMembers(string text, JsonTypeInfo typeInfo, List<string> dropped)
    {
        try
        {
            var root = JsonNode.Parse(text);
            if (root is not JsonObject) return null;
            DropNullMembers(root, typeInfo, "", dropped);
            return root.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    static void DropNullMembers(JsonNode node, JsonTypeInfo typeInfo, string path, List<string> dropped)
    {
        if (typeInfo.Kind == JsonTypeInfoKind.Object && node is JsonObject obj)
        {
            foreach (var property in typeInfo.Properties)
            {
                if (!obj.TryGetPropertyValue(property.Name, out var value)) continue;
                var memberPath = path.Length == 0 ? property.Name : path + "." + property.Name;
                if (value is null)
                {
                    if (property.IsSetNullable) continue;
                    obj.Remove(property.Name);
                    dropped.Add(memberPath);
                }
                else DropNullMembers(value, typeInfo.Options.GetTypeInfo(property.PropertyType), memberPath, dropped);
            }
        }
        else if (typeInfo.Kind == JsonTypeInfoKind.Enumerable && typeInfo.ElementType is { } elementType && node is JsonArray array)
        {
            // A null entry is left alone: it is no member, and the record's own check rejects it.
            var elementInfo = typeInfo.Options.GetTypeInfo(elementType);
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is { } element) DropNullMembers(element, elementInfo, path + "[" + i + "]", dropped);
            }
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>() =>
        RecordJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new InvalidOperationException(
            $"{typeof(T).Name} is not registered for JSON; add [JsonSerializable(typeof({typeof(T).Name}))] to RecordJsonContext.");
}
