/*
 * Speaks the service's client protocol for the trials: device login, saving one record and reading
 * it back. LoginAsync must come first, since the ticket it returns identifies the player in the
 * other two calls. All of them go through SendAsync, which adds the headers and returns status and
 * text without judging them; each caller decides what a failure means. The HttpClient is passed in
 * and is not disposed here.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace BackendTrials;

/// <summary>The few client calls the trials make, over raw HTTP as any client would.</summary>
internal sealed class Players(HttpClient http)
{
    public const string TitleId = "GLOOP-TRIALS";

    /// <summary>
    /// Any status but OK is retried, up to 21 attempts with 250 ms between them, so about 5 s of
    /// waiting before it gives up. Connection errors are not caught and end the login at once.
    /// </summary>
    public async Task<string> LoginAsync(Uri service, string deviceId)
    {
        var body = $$"""{"DeviceId":"{{deviceId}}","DeviceModel":"Trial","OperatingSystem":"Linux","CreateAccount":true}""";
        for (var attempt = 0; ; attempt++)
        {
            var (status, text) = await SendAsync(HttpMethod.Post, new Uri(service, "client/login/device"), body, null).ConfigureAwait(false);
            if (status == HttpStatusCode.OK)
            {
                return JsonDocument.Parse(text).RootElement.GetProperty("SessionTicket").GetString()!;
            }

            // Logins are rate limited per device; a trial only logs each device in once or twice.
            if (attempt >= 20)
            {
                throw new InvalidOperationException($"Login of {deviceId} failed: {(int)status} {text}");
            }

            await Task.Delay(250).ConfigureAwait(false);
        }
    }

    /// <returns>0 when the save was acknowledged, else the error code (or -1 without an error body).</returns>
    public async Task<int> SaveAsync(Uri service, string ticket, string key, string value, CancellationToken ct = default)
    {
        // The value is itself JSON but travels as a string inside the Data object. The serializer
        // escapes its quotes, and ReadAsync gets the same text back through GetString.
        var body = JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>> { ["Data"] = new() { [key] = value } });
        var (status, text) = await SendAsync(HttpMethod.Post, new Uri(service, "client/user-data"), body, ticket, ct).ConfigureAwait(false);
        return status == HttpStatusCode.OK ? 0 : CodeOf(text);
    }

    public async Task<string?> ReadAsync(Uri service, string ticket, string key)
    {
        var (status, text) = await SendAsync(HttpMethod.Get, new Uri(service, "client/user-data?keys=" + Uri.EscapeDataString(key)), null, ticket)
            .ConfigureAwait(false);
        // Unlike a save, a failed read throws: returning null would look like a missing record,
        // and KillTrial would count it as a lost write.
        if (status != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"Read failed: {(int)status} {text}");
        }

        var data = JsonDocument.Parse(text).RootElement.GetProperty("Data");
        return data.TryGetProperty(key, out var entry) ? entry.GetProperty("Value").GetString() : null;
    }

    /// <summary>
    /// Only the login passes no ticket, and only reads pass no body. The token covers both sending
    /// and reading the answer, so cancelling can end a save at either point; connection failures
    /// reach the caller as exceptions.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> SendAsync(
        HttpMethod method, Uri uri, string? body, string? ticket, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(method, uri);
        request.Headers.Add("X-Title-Id", TitleId);
        if (ticket is not null)
        {
            request.Headers.Add("X-Session-Ticket", ticket);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var response = await http.SendAsync(request, ct).ConfigureAwait(false);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Yields -1 when the text is not JSON, has no Code, or holds something other than a number
    /// there, so an unexpected error page counts as a refused save instead of stopping the trial.
    /// </summary>
    private static int CodeOf(string text)
    {
        try
        {
            return JsonDocument.Parse(text).RootElement.GetProperty("Code").GetInt32();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return -1;
        }
    }

    /// <summary>A PlayerData record of about the size the game saves.</summary>
    public static string PlayerData(int player, long counter) =>
        $$"""{"player":{{player}},"counter":{{counter}},"firstTime":false,"inkCoins":{{counter * 7 % 10000}},"skins":["default","unicorn"],"pad":"{{new string('x', 480)}}"}""";
}
