using System.Text.Json.Serialization;

namespace Backend.Storage.Sqlite;

[JsonSerializable(typeof(List<string>))]
internal sealed partial class StoreJsonContext : JsonSerializerContext;
