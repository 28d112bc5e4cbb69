using System.Text.Json.Nodes;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>
/// Writes the game's analytics events to the backend as player events, each with the body
/// {"data": payload}. Off until the backend manager has started. Events go straight to the client,
/// outside the call queue: they are neither spaced nor retried, and a failure is not reported.
/// </summary>
public sealed class AnalyticsManager : SingletonBehaviour<AnalyticsManager>
{
    public const int MinEventIdLength = 2;
    public const int MaxEventIdLength = 63;

    public bool isEnabled;

    public void EnableAnalytics(bool be) => isEnabled = be;

    /// <summary>Whether an event sent now would go anywhere: callers skip building a report that would be dropped.</summary>
    public bool WillSend => isEnabled && ServerManager.HasInstance && ServerManager.Instance?.Transport is { KeepsEvents: true };

    /// <param name="param">The JSON text of a payload record, a message, the empty text, or an integer.</param>
    public void Send(string? id, object? param)
    {
        if (!isEnabled || string.IsNullOrEmpty(id)) return;
        if (id.Length < MinEventIdLength || id.Length > MaxEventIdLength)
        {
            Log.Error("Illegal event id:" + id);
            return;
        }
        var body = new JsonObject { ["data"] = ToNode(param) };
        var transport = ServerManager.HasInstance ? ServerManager.Instance?.Transport : null;
        transport?.WritePlayerEvent(new WritePlayerEventRequest { EventName = id, Body = body });
    }

    static JsonNode ToNode(object? param) => param switch
    {
        null => JsonValue.Create(""),
        string text => JsonValue.Create(text),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number when float.IsFinite(number) => JsonValue.Create(number),
        double number when double.IsFinite(number) => JsonValue.Create(number),
        bool flag => JsonValue.Create(flag),
        _ => JsonValue.Create(Convert.ToString(param, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
    };
}
