using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// Converts records to and from the JSON text stored under one backend key. Members are named
/// exactly as the fields (case-sensitive) in declared order; missing members keep the constructor's
/// defaults (lists included: a present list replaces the default, it is not appended to) and
/// unknown members are ignored. Reading never throws on bad text: it reports why instead, so that a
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

    private static JsonTypeInfo<T> TypeInfo<T>() =>
        RecordJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new InvalidOperationException(
            $"{typeof(T).Name} is not registered for JSON; add [JsonSerializable(typeof({typeof(T).Name}))] to RecordJsonContext.");
}
