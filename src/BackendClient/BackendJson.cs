using System.Text.Json;
using BackendClient.Models;

namespace BackendClient;

/// <summary>The client's own JSON form of its objects, for callers that keep them as text.</summary>
public static class BackendJson
{
    public static string ToJson(ItemInstance item) => JsonSerializer.Serialize(item, BackendClientJsonContext.Default.ItemInstance);
}
