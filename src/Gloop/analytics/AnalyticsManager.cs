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
        var transport = ServerManager.HasInstance ? ServerManager.Instance?.Transport : null;
        // Where events go nowhere, none is built; where a worker builds them, it gets the values as they are.
        if (transport is not { KeepsEvents: true } || transport.TryWriteEvent(id, param)) return;
        transport.WritePlayerEvent(Request(id, param));
    }

    /// <summary>
    /// The "FlingData" event of a fling report, as <c>Send("FlingData", its JSON text)</c> sends it. A transport
    /// that writes events off the main thread takes a copy of the report and writes it there.
    /// </summary>
    public void SendFling(FlingData report)
    {
        if (!isEnabled) return;
        var transport = ServerManager.HasInstance ? ServerManager.Instance?.Transport : null;
        if (transport is not null && transport.TryWriteFling(report)) return;
        if (RecordJson.TryWrite(report, out var json, out var error)) Send("FlingData", json);
        else Log.Error("<PlayerController.ThrustPlayer> " + error);
    }

    /// <summary>The request <see cref="SendFling"/> sends for a report; null when the report cannot be written.</summary>
    public static WritePlayerEventRequest? FlingRequest(FlingData report) =>
        RecordJson.TryWrite(report, out var json, out _) ? Request("FlingData", json) : null;

    /// <summary>The request <see cref="Send"/> sends for an event, on whichever thread builds it.</summary>
    public static WritePlayerEventRequest Request(string id, object? param) =>
        new() { EventName = id, Body = new JsonObject { ["data"] = ToNode(param) } };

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
