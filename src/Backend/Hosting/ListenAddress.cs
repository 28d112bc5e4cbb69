/*
 * Turns a semicolon-separated list of URLs into records of scheme, IP address and port. ParseAll
 * splits the list and hands each piece to Parse, which matches it against UrlPattern and then
 * works out port and host. Input that fails a check raises an ArgumentException, so one bad URL
 * rejects the whole list.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Backend.Hosting;

/// <summary>
/// One address to listen on, from a URL such as <c>http://127.0.0.1:5080</c>,
/// <c>https://0.0.0.0:443</c>, <c>http://[::1]:0</c> or <c>http://*:5080</c>.
/// </summary>
internal sealed partial record ListenAddress(bool Https, IPAddress? Ip, int Port)
{
    /// <summary>Parses <c>;</c>-separated URLs; throws with the reason for one that cannot be listened on.</summary>
    public static IReadOnlyList<ListenAddress> ParseAll(string urls)
    {
        var parts = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            throw new ArgumentException("The service needs an address to listen on.");
        }

        return parts.Select(Parse).ToList();
    }

    public static ListenAddress Parse(string url)
    {
        var match = UrlPattern().Match(url);
        if (!match.Success)
        {
            throw new ArgumentException($"'{url}' is not an address to listen on; use a form like http://127.0.0.1:5080 or https://0.0.0.0:443.");
        }

        var https = match.Groups["scheme"].Value.Equals("https", StringComparison.OrdinalIgnoreCase);
        // Without a port the scheme decides: 443 for https, 80 for http. The pattern allows at
        // most five digits, so the number cannot overflow an int, but 70000 gets this far and is
        // refused by the range check.
        var port = match.Groups["port"].Success ? int.Parse(match.Groups["port"].Value, System.Globalization.CultureInfo.InvariantCulture) : https ? 443 : 80;
        if (port > IPEndPoint.MaxPort)
        {
            throw new ArgumentException($"'{url}': port {port} is out of range.");
        }

        var host = match.Groups["host"].Value.Trim('[', ']');
        IPAddress? ip = host switch
        {
            "*" or "+" => null,
            _ when host.Equals("localhost", StringComparison.OrdinalIgnoreCase) => IPAddress.Loopback,
            _ when IPAddress.TryParse(host, out var parsed) => parsed,
            _ => throw new ArgumentException($"'{url}': listen on an IP address (127.0.0.1, 0.0.0.0, [::1], *), not the host name '{host}'."),
        };
        return new ListenAddress(https, ip, port);
    }

    /// <summary>
    /// An IPv6 address needs its brackets, since a bare host may not contain a colon; any path
    /// beyond one closing slash fails the match.
    /// </summary>
    [GeneratedRegex(@"^(?<scheme>https?)://(?<host>\[[0-9A-Fa-f:.]+\]|[^:/\[\]]+)(:(?<port>\d{1,5}))?/?$", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}
