using System.Globalization;
using Engine;

namespace Tally;

/// <summary>
/// The engine's preferences with scrambled key names and values. <c>key</c> is always the plain name.
/// Typed values are stored as text: "True"/"False" and decimal integers. Nothing here forces a save.
/// </summary>
public static class KryptonitePlayerPrefs
{
    public static bool HasKey(string key) => Prefs.HasKey(EntryName(key));

    public static void SetString(string key, string value) => Prefs.SetString(EntryName(key), Kryptonite.Encrypt(value, false));

    /// <summary>A missing entry reads as the empty text.</summary>
    public static string GetStringDecrypted(string key) => Kryptonite.Decrypt(GetRawString(key), false);

    /// <summary>The decrypted value, or <paramref name="defaultValue"/> when there is none (nothing is written).</summary>
    public static string GetStringDecrypted(string key, string defaultValue) =>
        HasKey(key) ? GetStringDecrypted(key) : defaultValue;

    /// <summary>The stored value still scrambled; the empty text when missing.</summary>
    public static string GetRawString(string key) => Prefs.GetString(EntryName(key), "");

    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    /// <summary>A missing entry is first stored with <paramref name="defaultValue"/>.</summary>
    /// <exception cref="FormatException">The stored text is not a boolean.</exception>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (!HasKey(key)) SetBool(key, defaultValue);
        return bool.Parse(GetStringDecrypted(key));
    }

    public static long SetLong(string key, long value)
    {
        SetString(key, value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    /// <summary>A missing entry is stored with <paramref name="valueToBeSetIfKeyDoesNotExist"/>, which is returned.</summary>
    /// <exception cref="FormatException">The stored text is not a decimal integer.</exception>
    public static long GetLong(string key, long valueToBeSetIfKeyDoesNotExist)
    {
        if (!HasKey(key)) return SetLong(key, valueToBeSetIfKeyDoesNotExist);
        return long.Parse(GetStringDecrypted(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public static void DeleteKey(string key) => Prefs.DeleteKey(EntryName(key));

    static string EntryName(string key) => Kryptonite.Encrypt(key, false);
}
