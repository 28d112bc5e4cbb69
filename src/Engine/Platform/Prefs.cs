namespace Engine;

/// <summary>
/// The running game's preferences (<see cref="EngineServices.Prefs"/> of the game in effect); see
/// <see cref="PreferenceStore"/> for how values are typed, stored and recovered.
/// </summary>
public static class Prefs
{
    static PreferenceStore Store => EngineServices.Current.Prefs;

    /// <inheritdoc cref="PreferenceStore.FilePath"/>
    public static string? FilePath => Store.FilePath;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Open"/>
    public static void Open(string path) => Store.Open(path);

    /// <inheritdoc cref="PreferenceStore.Close"/>
    public static void Close() => Store.Close();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static void Save() => Store.Save();
}
