using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Backend.Api.Contracts;

namespace Backend.Api;

[JsonSourceGenerationOptions(
    NumberHandling = JsonNumberHandling.Strict,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(LoginWithDeviceRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(LogoutResponse))]
[JsonSerializable(typeof(GetUserDataResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResponse))]
[JsonSerializable(typeof(GetCatalogItemsResponse))]
[JsonSerializable(typeof(GetInventoryResponse))]
[JsonSerializable(typeof(ConsumeItemRequest))]
[JsonSerializable(typeof(ConsumeItemResponse))]
[JsonSerializable(typeof(WritePlayerEventRequest))]
[JsonSerializable(typeof(WritePlayerEventResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
internal sealed partial class BackendJsonContext : JsonSerializerContext
{
    /// <summary>
    /// The context every route uses. Its encoder leaves quotes and non-ASCII text as they are, so the
    /// JSON texts stored in title and user data stay readable on the wire; the answers are JSON,
    /// never HTML, so nothing needs escaping for a page.
    /// </summary>
    public static BackendJsonContext Wire { get; } = new(new JsonSerializerOptions
    {
        NumberHandling = JsonNumberHandling.Strict,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowDuplicateProperties = false,
    });
}
