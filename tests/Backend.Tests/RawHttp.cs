/*
 * Sends a request as raw text over TCP, or over TLS for an https address, and turns the bytes that
 * come back into a status, a head and a body. SendAsync adds nothing to the request, so the caller
 * supplies the line ends and headers. While reading, it asks RawAnswer.TryParse after each chunk
 * whether the answer is complete, and at the end parses once more with looser demands.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>
/// Bytes on a socket, for requests no HTTP client library would send: broken request lines,
/// oversized heads, missing headers. Reads until the service closes or a few seconds pass.
/// </summary>
internal static class RawHttp
{
    public static async Task<RawAnswer> SendAsync(Uri service, string request, string? pinnedThumbprint = null)
    {
        // One ten-second budget covers connecting, the handshake, sending and all reading. When it
        // runs out the cancellation reaches the caller, since only IOException is caught below.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var client = new TcpClient();
        await client.ConnectAsync(service.Host, service.Port, timeout.Token);
        Stream stream = client.GetStream();
        if (service.Scheme == Uri.UriSchemeHttps)
        {
            // Trust rests on the thumbprint alone: chain and name errors are ignored, and without
            // a thumbprint a presented certificate is refused. The comparison is case-sensitive
            // and GetCertHashString returns upper-case hex.
            var tls = new SslStream(stream, leaveInnerStreamOpen: false, (_, certificate, _, _) => certificate?.GetCertHashString() == pinnedThumbprint);
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = service.Host }, timeout.Token);
            stream = tls;
        }

        await using (stream)
        {
            // Latin-1 turns each character up to U+00FF into the one byte of the same value, so a
            // test can send bytes that are not valid UTF-8.
            await stream.WriteAsync(Encoding.Latin1.GetBytes(request), timeout.Token);
            await stream.FlushAsync(timeout.Token);
            var received = new MemoryStream();
            var buffer = new byte[16 * 1024];
            try
            {
                int read;
                while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
                {
                    received.Write(buffer, 0, read);
                    // A service that keeps the connection open would otherwise hold the loop until
                    // the timeout.
                    if (RawAnswer.TryParse(received.ToArray(), out _, complete: true))
                    {
                        break;
                    }
                }
            }
            catch (IOException)
            {
                // The service may reset the connection right after its answer.
            }

            // An answer without Content-Length, or one cut short by a reset, is accepted here as
            // long as its head arrived.
            Assert.True(RawAnswer.TryParse(received.ToArray(), out var answer, complete: false), "no answer: " + Encoding.Latin1.GetString(received.ToArray()));
            return answer!;
        }
    }
}

internal sealed record RawAnswer(int Status, string Head, string Body)
{
    /// <summary>
    /// Returns the first match without regard to case, or null when the header is absent.
    /// </summary>
    public string? Header(string name) => Head.Split("\r\n")
        .FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))?[(name.Length + 1)..].Trim();

    public JsonElement Json => JsonDocument.Parse(Body).RootElement.Clone();

    /// <summary>Parses one answer; with <paramref name="complete"/> only once its whole body (by Content-Length) is there.</summary>
    public static bool TryParse(byte[] bytes, out RawAnswer? answer, bool complete)
    {
        answer = null;
        var text = Encoding.UTF8.GetString(bytes);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0 || !text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal))
        {
            return false;
        }

        var head = text[..end];
        var body = text[(end + 4)..];
        // "HTTP/1.1 " is nine characters long, so the three digits of the status start at index 9.
        var parsed = new RawAnswer(int.Parse(head.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture), head, body);
        // Content-Length counts bytes, so the decoded body is measured in UTF-8 again: "é" is one
        // character but two bytes.
        if (complete && (!int.TryParse(parsed.Header("Content-Length"), out var length) || Encoding.UTF8.GetByteCount(body) < length))
        {
            return false;
        }

        answer = parsed;
        return true;
    }
}
