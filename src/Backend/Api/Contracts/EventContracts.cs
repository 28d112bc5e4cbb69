using System.Text.Json;

namespace Backend.Api.Contracts;

public sealed class WritePlayerEventRequest
{
    public string? EventName { get; set; }

    /// <summary>Any JSON object; stored exactly as sent.</summary>
    public JsonElement? Body { get; set; }
}

public sealed record WritePlayerEventResponse(string EventId);
