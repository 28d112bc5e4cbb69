using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine;

internal enum PrefKind { Int, Float, String }

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0, value);
}

/// <summary>
/// The stored form of the preferences: one JSON object,
/// <c>{"format":1,"entries":{"key":{"int":5},"other":{"float":0.5},"name":{"string":"x"}}}</c>.
/// Each entry carries its type, so a value reads back as the type it was written with. Floats that JSON
/// cannot hold as numbers (NaN, infinities) are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefsFile
{
    public const int Format = 1;

    /// <summary>
    /// What one store keeps between its saves: the file's bytes, the keys in their written order and the writer.
    /// A save (the tutorial's end, a changed setting) then writes the file without making its text anew.
    /// </summary>
    internal sealed class Scratch
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(1024);
        public readonly List<string> Keys = new();
        public Utf8JsonWriter? Writer;
    }

    public static byte[] Write(Dictionary<string, PrefValue> entries) => Write(entries, new Scratch()).ToArray();

    /// <summary>The file for <paramref name="entries"/>, keys in ordinal order, in <paramref name="kept"/>'s buffer (valid until its next use).</summary>
    public static ReadOnlySpan<byte> Write(Dictionary<string, PrefValue> entries, Scratch kept)
    {
        kept.Bytes.ResetWrittenCount();
        var writer = kept.Writer ??= new Utf8JsonWriter(kept.Bytes, new JsonWriterOptions { Indented = true });
        writer.Reset(kept.Bytes);
        kept.Keys.Clear();
        foreach (var key in entries.Keys) kept.Keys.Add(key);
        kept.Keys.Sort(string.CompareOrdinal); // a static method: the compiler keeps one delegate for it

        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        writer.WriteStartObject("entries");
        foreach (var key in kept.Keys)
        {
            var value = entries[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.Int: writer.WriteNumber("int", value.Int); break;
                case PrefKind.Float when float.IsFinite(value.Float): writer.WriteNumber("float", value.Float); break;
                case PrefKind.Float: writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: writer.WriteString("string", value.String); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return kept.Bytes.WrittenSpan;
    }

    /// <summary>Reads a stored file; throws <see cref="FormatException"/> naming the first fault of a file that is not one.</summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f))
                throw new FormatException("\"format\" is missing");
            if (f != Format) throw new FormatException($"format {f} is not supported");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("\"entries\" is missing");

            var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                if (result.ContainsKey(entry.Name)) throw new FormatException($"the key '{entry.Name}' appears twice");
                result[entry.Name] = ReadEntry(entry.Name, entry.Value);
            }
            return result;
        }
    }

    static PrefValue ReadEntry(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"the entry '{key}' is not an object");
        PrefValue? value = null;
        foreach (var p in element.EnumerateObject())
        {
            if (value is not null) throw new FormatException($"the entry '{key}' has more than one value");
            value = p.Name switch
            {
                "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) => PrefValue.Of(i),
                "float" when ReadFloat(p.Value) is { } x => PrefValue.Of(x),
                "string" when p.Value.ValueKind == JsonValueKind.String => PrefValue.Of(p.Value.GetString()!),
                _ => throw new FormatException($"the entry '{key}' has an unreadable value '{p.Name}'"),
            };
        }
        return value ?? throw new FormatException($"the entry '{key}' has no value");
    }

    static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null;
        return e.ValueKind == JsonValueKind.String ? e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        } : null;
    }
}
