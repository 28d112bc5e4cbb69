using Engine;

namespace Tally;

/// <summary>
/// The key of the scrambled preferences: 10 bytes, given as 16 characters of Base64. It is a setting
/// (the environment variable <see cref="KeySetting"/>) with a fixed default; every build that must read
/// what another stored has to use the same value.
/// </summary>
public static class KryptoniteTangle
{
    public const string KeySetting = "GLOOP_PREFS_SCRAMBLE_KEY";
    public const string DefaultKey = "SW5reUdsb29wIQ==";
    public const int KeyLength = 10;

    static readonly byte[] data = Load(Environment.GetEnvironmentVariable(KeySetting));

    public static byte[] Data() => data;

    internal static byte[] Load(string? setting)
    {
        if (string.IsNullOrEmpty(setting)) return Decode(DefaultKey)!;
        var key = Decode(setting);
        if (key is not null) return key;
        // Never logs the value: it is the key.
        Log.Error("[KryptoniteTangle] " + KeySetting + " is not 16 characters of Base64 holding 10 bytes; the default key is used.");
        return Decode(DefaultKey)!;
    }

    static byte[]? Decode(string text)
    {
        if (text.Length != 16) return null;
        try
        {
            var bytes = Convert.FromBase64String(text);
            return bytes.Length == KeyLength ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
