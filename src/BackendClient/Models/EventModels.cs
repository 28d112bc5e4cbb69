using System.Text.Json.Nodes;

namespace BackendClient.Models;

public sealed class WritePlayerEventRequest
{
    /// <summary>1 to 64 letters, digits, '_', '-' or '.'.</summary>
    public string EventName { get; set; } = "";

    /// <summary>The event's body, any JSON object; stored as sent.</summary>
    public JsonObject Body { get; set; } = [];
}

public sealed class WritePlayerEventResult
{
    public string EventId { get; set; } = "";
}
