using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// Floats are written in the serialiser's own invariant, shortest round-trip form (0.1f as 0.1).
/// Reading refuses numbers beyond float range: they would otherwise become infinity, and a record
/// holding infinity can never be written back.
/// </summary>
internal sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float value = reader.GetSingle();
        if (!float.IsFinite(value))
            throw new JsonException("The number is outside the range of a float.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
