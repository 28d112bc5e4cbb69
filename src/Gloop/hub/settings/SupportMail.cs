using System.Text;
using System.Web;

/// <summary>
/// The support mail and the store link. The mail is pre-filled with what support needs to find the player and
/// the build (the player id, the version, the operating system and the device), below five empty lines left
/// for the player's own message.
/// </summary>
public static class SupportMail
{
    public const string Subject = "Feedback/Support";

    /// <summary>
    /// Escapes a text for a mail link: form-style URL escaping of its UTF-8 bytes (reserved, control and
    /// non-ASCII characters as %-escapes, a space as "+"), then every "+" as "%20", because mail programs do
    /// not read "+" as a space. A "+" in the text was already escaped, so it stays a "+" for the mail program.
    /// </summary>
    public static string MyEscapeURL(string text) => HttpUtility.UrlEncode(text, Encoding.UTF8).Replace("+", "%20", StringComparison.Ordinal);

    public static string Body(string playerId, string version, string osName, string device) =>
        "\n\n\n\n\nPlayer ID: " + playerId + "\nVersion: " + version + "\nOS Name: " + osName + "\nDevice: " + device + "\n";

    public static string Url(string address, string playerId, string version, string osName, string device) =>
        "mailto:" + address + "?subject=" + MyEscapeURL(Subject) + "&body=" + MyEscapeURL(Body(playerId, version, osName, device));

    public static string StoreUrl(string packageId) => "market://details?id=" + packageId;
}
