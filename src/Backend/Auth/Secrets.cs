using System.Security.Cryptography;
using System.Text;

namespace Backend.Auth;

/// <summary>Random identifiers and tickets, and the hashes under which secrets are stored.</summary>
internal static class Secrets
{
    /// <summary>Longest ticket worth hashing; anything longer is not one of ours.</summary>
    public const int MaxTicketLength = 128;

    /// <summary>32 random bytes, URL-safe base64: unguessable and header-friendly.</summary>
    public static string NewSessionTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>16 upper-case hex digits, the form of player, entity and item-instance ids.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string HashTicket(string ticket) => Sha256Hex("ticket:" + ticket);

    public static string HashDeviceId(string deviceId) => Sha256Hex("device:" + deviceId);

    private static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
