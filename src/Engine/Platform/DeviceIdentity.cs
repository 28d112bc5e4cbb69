using System.Security.Cryptography;

namespace Engine;

/// <summary>The identity of one installation of a game; game code reads the running game's through <see cref="Device"/>.</summary>
public sealed class DeviceIdentity
{
    readonly object gate = new();
    readonly LogSink log;
    string? uniqueIdentifier;

    /// <summary>An identity that reports problems with its file to <paramref name="log"/>.</summary>
    public DeviceIdentity(LogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>
    /// A random 128-bit identifier in lower-case hex, made once per installation and kept in
    /// <see cref="Device.IdentifierFileName"/> under the directory given to <see cref="Initialize"/>. It is the
    /// device's login to the game backend, so it comes from a cryptographic generator and its file is
    /// readable by the user alone. Without <see cref="Initialize"/>, an identifier lasts for this run only.
    /// </summary>
    public string UniqueIdentifier
    {
        get
        {
            lock (gate)
            {
                if (uniqueIdentifier is null)
                {
                    log.Warning("[Device] Device.Initialize was not called; the device identifier lasts for this run only.");
                    uniqueIdentifier = NewIdentifier();
                }
                return uniqueIdentifier;
            }
        }
    }

    /// <summary>Reads this installation's identifier from <paramref name="dataDirectory"/>, creating it on first use.</summary>
    public void Initialize(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), Device.IdentifierFileName);
        lock (gate) uniqueIdentifier = LoadOrCreate(path);
    }

    string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            try
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsIdentifier(stored)) return stored;
                log.Warning($"[Device] '{path}' does not hold a device identifier; replacing it with a new one.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"[Device] '{path}' cannot be read ({e.Message}); replacing it with a new identifier.");
            }
        }
        var id = NewIdentifier();
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Device] Could not store the device identifier in '{path}': {e.Message}; it lasts for this run only.");
        }
        return id;
    }

    static string NewIdentifier() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    static bool IsIdentifier(string text)
    {
        if (text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
