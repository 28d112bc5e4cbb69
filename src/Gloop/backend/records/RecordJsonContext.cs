using System.Text.Json.Serialization;

/// <summary>
/// Compile-time serialisation metadata for every record that travels as JSON text.
/// To make another type (for example a telemetry payload) readable and writable through
/// <see cref="RecordJson"/>, add one <c>[JsonSerializable(typeof(TheType))]</c> line below.
/// The generator only reads attributes from this one declaration: a second partial declaration
/// carrying its own [JsonSerializable] lines breaks the build. A separate context in another folder
/// works too; give it the same options line and pass its type info to the RecordJson overloads.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    Converters = [typeof(FiniteFloatConverter)])]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(FTUERecords))]
[JsonSerializable(typeof(InGameSettings))]
[JsonSerializable(typeof(Globals))]
[JsonSerializable(typeof(VanitySettings))]
[JsonSerializable(typeof(UpgradeSettings))]
[JsonSerializable(typeof(FlingData))]
[JsonSerializable(typeof(GameStartData))]
[JsonSerializable(typeof(Run_End_Data))]
[JsonSerializable(typeof(FTUEData))]
[JsonSerializable(typeof(AppLinks))]
public partial class RecordJsonContext : JsonSerializerContext
{
}
