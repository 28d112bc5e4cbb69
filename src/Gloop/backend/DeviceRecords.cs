using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Tally;

/// <summary>
/// The device's copy of the player's records, one file in the data folder, so that progress made while
/// the backend cannot be reached survives the end of the program and goes out after a later login.
/// </summary>
/// <remarks>
/// For each record key the file keeps the record's text, whether that text still has to be sent
/// (<see cref="DeviceRecord.Unsent"/>), and its base: the SHA-256 of the backend's text the record grew
/// from ("" when the backend held none). After a login the account manager sends an unsent record only
/// while the backend's copy is still that base (or the backend has none); if the backend's copy has changed
/// meanwhile (another device, an operator), the backend's copy wins and the device's file is set aside
/// for support. The file is replaced whole through a flushed temporary file, so a crash leaves the old one
/// or the new one, never a mixture.
/// </remarks>
public sealed class DeviceRecords
{
    public const string FileName = "player-records.json";

    // Readable by a person helping the player: record texts keep their quotes instead of \u0022.
    static readonly DeviceRecordsJsonContext Json = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    });

    readonly Dictionary<string, DeviceRecord> records = new(StringComparer.Ordinal);
    string? lastWritten;

    DeviceRecords(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>Reads the file in <paramref name="dataDir"/>; a missing one is empty, an unreadable one is set aside and empty.</summary>
    public static DeviceRecords Load(string dataDir)
    {
        var copy = new DeviceRecords(Path.Combine(Path.GetFullPath(dataDir), FileName));
        if (!File.Exists(copy.FilePath)) return copy;
        try
        {
            var text = File.ReadAllText(copy.FilePath);
            var stored = JsonSerializer.Deserialize(text, Json.DictionaryStringDeviceRecord);
            if (stored is null) throw new JsonException("the file holds null");
            foreach (var (key, record) in stored)
            {
                if (record is not null) copy.records[key] = record;
            }
            copy.lastWritten = text;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = copy.SetAside("broken");
            Log.Error("[DeviceRecords.Load] The device's copy of the records cannot be read (" + e.Message + "); "
                + (aside is null ? "it is left where it is." : "it was moved to " + aside + "."));
        }
        return copy;
    }

    public bool IsEmpty => records.Count == 0;

    public bool AnyUnsent => records.Values.Any(r => r.Unsent);

    public DeviceRecord? Get(string key) => records.GetValueOrDefault(key);

    public void Set(string key, string text, string baseHash, bool unsent) =>
        records[key] = new DeviceRecord { Text = text, Base = baseHash, Unsent = unsent };

    /// <summary>Writes the file if its content changed. False, after logging, when it could not be written.</summary>
    public bool Save()
    {
        var text = JsonSerializer.Serialize(records, Json.DictionaryStringDeviceRecord);
        if (text == lastWritten) return true;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            lastWritten = text;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[DeviceRecords.Save] The device's copy of the records could not be written to " + FilePath + ": " + e.Message);
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Copies the file as it stands to "&lt;name&gt;.&lt;why&gt;-&lt;UTC time&gt;" beside it; the path, or null.</summary>
    public string? KeepCopyAside(string why) => Aside(why, move: false);

    string? SetAside(string why) => Aside(why, move: true);

    string? Aside(string why, bool move)
    {
        if (!File.Exists(FilePath)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.{why}-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.{why}-{stamp}-{n}";
        try
        {
            if (move) File.Move(FilePath, target);
            else File.Copy(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[DeviceRecords] Could not keep a copy of " + FilePath + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The base of a backend text: its SHA-256 in hex, or "" for no text.</summary>
    public static string BaseOf(string? backendText) =>
        backendText is null ? "" : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(backendText)));
}

/// <summary>One record as the device keeps it.</summary>
public sealed class DeviceRecord
{
    /// <summary>The record's JSON text.</summary>
    public string Text { get; set; } = "";

    /// <summary>SHA-256 of the backend's text the record grew from; "" when the backend held none.</summary>
    public string Base { get; set; } = "";

    /// <summary>The text holds changes the backend has not accepted yet.</summary>
    public bool Unsent { get; set; }
}

[JsonSerializable(typeof(Dictionary<string, DeviceRecord>))]
internal sealed partial class DeviceRecordsJsonContext : JsonSerializerContext
{
}
