namespace Engine;

/// <summary>
/// Persistent key/value preferences of a game (int, float, string); game code reaches the running game's
/// through <see cref="Prefs"/>. Values live in memory and are
/// written as one JSON file by <see cref="Save"/> (and by the host at shutdown); before <see cref="Open"/>
/// they live in memory only.
/// <para>
/// Each key holds one value of one type: setting a key replaces its value and its type, and reading it as
/// another type returns the default given (a key set with <see cref="SetInt"/> reads as the default in
/// <see cref="GetFloat"/> and <see cref="GetString"/>).
/// </para>
/// <para>
/// The file is replaced atomically, so a crash during a save leaves the last saved file intact. A file that
/// cannot be read at <see cref="Open"/> is renamed to "&lt;name&gt;.broken-&lt;UTC time&gt;" with a warning,
/// and the game starts with defaults. All members are safe to call from any thread.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    readonly object gate = new();
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly LogSink log;
    readonly PrefsFile.Scratch scratch = new();
    string? filePath;
    bool dirty;

    /// <summary>Preferences that report their file problems to <paramref name="log"/>.</summary>
    public PreferenceStore(LogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>The file the preferences are stored in; null while they live in memory only.</summary>
    public string? FilePath { get { lock (gate) return filePath; } }

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, PrefKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    /// <summary>
    /// Loads the preferences from <paramref name="path"/> (a missing file means none are stored yet) and saves
    /// there from now on. Preferences opened earlier are saved and closed first.
    /// </summary>
    public void Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (filePath is not null) CloseLocked();
            values.Clear();
            dirty = false;
            filePath = full;
            Load(full);
        }
    }

    /// <summary>Saves pending changes, then forgets every value and goes back to memory-only preferences.</summary>
    public void Close()
    {
        lock (gate) CloseLocked();
    }

    /// <summary>
    /// Writes the preferences to their file if anything changed since the last save. A failed write is
    /// logged as an error and leaves the old file in place; the values stay in memory for the next attempt.
    /// </summary>
    public void Save()
    {
        lock (gate) SaveLocked();
    }

    bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            dirty = true;
        }
    }

    void CloseLocked()
    {
        SaveLocked();
        filePath = null;
        values.Clear();
        dirty = false;
    }

    void SaveLocked()
    {
        if (filePath is null || !dirty) return;
        try
        {
            AtomicFile.WriteAllBytes(filePath, PrefsFile.Write(values, scratch));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Prefs.Save] Could not write '{filePath}': {e.Message}");
        }
    }

    void Load(string path)
    {
        // A temporary file means a save was cut short before it replaced the file; the file is what counts.
        var temp = AtomicFile.TempPathFor(path);
        if (File.Exists(temp))
        {
            log.Warning($"[Prefs.Open] Removing '{temp}' left by an interrupted save.");
            AtomicFile.TryDelete(temp);
        }
        if (!File.Exists(path)) return;

        string problem;
        try
        {
            foreach (var (key, value) in PrefsFile.Read(File.ReadAllBytes(path))) values[key] = value;
            return;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }

        values.Clear();
        var aside = AtomicFile.SetAside(path);
        log.Warning(aside is null
            ? $"[Prefs.Open] '{path}' cannot be read ({problem}); starting with default preferences."
            : $"[Prefs.Open] '{path}' cannot be read ({problem}); kept as '{aside}', starting with default preferences.");
    }
}
