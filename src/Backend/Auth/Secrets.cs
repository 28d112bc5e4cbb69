using System.Security.Cryptography;
using System.Text;

namespace Backend.Auth;

/// <summary>Random identifiers and tickets, and the hashes under which secrets are stored.</summary>
internal static class Secrets
{
    /// <summary>Length of every ticket we issue: 32 bytes in unpadded base64.</summary>
    public const int TicketLength = 43;

    /// <summary>32 random bytes, URL-safe base64: unguessable and header-friendly.</summary>
    public static string NewSessionTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>16 upper-case hex digits, the form of player, entity and item-instance ids.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>Whether the text could be one of our tickets; anything else needs no lookup to be refused.</summary>
    public static bool IsTicketShaped(string ticket) =>
        ticket.Length == TicketLength && ticket.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static string HashTicket(string ticket) => Sha256Hex("ticket:" + ticket);

    public static string HashDeviceId(string deviceId) => Sha256Hex("device:" + deviceId);

    private static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
