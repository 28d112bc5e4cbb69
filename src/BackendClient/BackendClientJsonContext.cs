/*
 * Supplies the source-generated JSON metadata that BackendApi and BackendJson pass to the
 * serializer. A type used through Default needs an entry here. No naming policy is set, so
 * renaming a property changes its JSON name.
 */
using System.Text.Json.Serialization;
using BackendClient.Models;

namespace BackendClient;

[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LoginWithDeviceRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(GetUserDataResult))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResult))]
[JsonSerializable(typeof(GetCatalogItemsResult))]
[JsonSerializable(typeof(GetInventoryResult))]
[JsonSerializable(typeof(ConsumeItemRequest))]
[JsonSerializable(typeof(ConsumeItemResult))]
[JsonSerializable(typeof(WritePlayerEventRequest))]
[JsonSerializable(typeof(WritePlayerEventResult))]
[JsonSerializable(typeof(ItemInstance))]
[JsonSerializable(typeof(ErrorBody))]
internal sealed partial class BackendClientJsonContext : JsonSerializerContext;

/// <summary>The error body every failed answer of the service carries.</summary>
internal sealed class ErrorBody
{
    /// <summary>
    /// Nullable so that a body without a code stays distinguishable from code 0.
    /// </summary>
    public int? Code { get; set; }
    public string? Name { get; set; }
    public string? Message { get; set; }
}
