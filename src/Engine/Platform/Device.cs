using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Engine;

/// <summary>What the game may know about the machine it runs on.</summary>
public static class Device
{
    /// <summary>Name of the file, in the data directory, that keeps the identifier of this installation.</summary>
    public const string IdentifierFileName = "device-id";

    static readonly object gate = new();
    static string? uniqueIdentifier;
    static string? model;

    /// <summary>The machine and its processor, for example "LENOVO 20XW (Intel(R) Core(TM) i7-1165G7 CPU @ 2.80GHz)".</summary>
    public static string Model
    {
        get
        {
            lock (gate) return model ??= DeviceModel.Describe();
        }
    }

    /// <summary>The operating system as the runtime describes it.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// A random 128-bit identifier in lower-case hex, made once per installation and kept in
    /// <see cref="IdentifierFileName"/> under the directory given to <see cref="Initialize"/>. It is the
    /// device's login to the game backend, so it comes from a cryptographic generator and its file is
    /// readable by the user alone. Without <see cref="Initialize"/>, an identifier lasts for this run only.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            lock (gate)
            {
                if (uniqueIdentifier is null)
                {
                    Log.Warning("[Device] Device.Initialize was not called; the device identifier lasts for this run only.");
                    uniqueIdentifier = NewIdentifier();
                }
                return uniqueIdentifier;
            }
        }
    }

    /// <summary>Reads this installation's identifier from <paramref name="dataDirectory"/>, creating it on first use.</summary>
    public static void Initialize(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), IdentifierFileName);
        lock (gate) uniqueIdentifier = LoadOrCreate(path);
    }

    static string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            try
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsIdentifier(stored)) return stored;
                Log.Warning($"[Device] '{path}' does not hold a device identifier; replacing it with a new one.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Device] '{path}' cannot be read ({e.Message}); replacing it with a new identifier.");
            }
        }
        var id = NewIdentifier();
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Device] Could not store the device identifier in '{path}': {e.Message}; it lasts for this run only.");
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
