using System.Buffers;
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

    // A writer formats by its own options, not the serializer's: the same layout as the serializer's text.
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = Json.Options.Encoder,
        Indented = Json.Options.WriteIndented,
        IndentCharacter = Json.Options.IndentCharacter,
        IndentSize = Json.Options.IndentSize,
        NewLine = Json.Options.NewLine,
        MaxDepth = Json.Options.MaxDepth,
    };

    readonly Dictionary<string, DeviceRecord> records = new(StringComparer.Ordinal);
    readonly string directory;
    readonly string tempPath;
    // The file's bytes are made in one kept buffer and compared with the last ones written, kept in another: a
    // save (every tutorial step, every run's end) then costs the game's frame next to nothing to make.
    readonly ArrayBufferWriter<byte> content = new(4096);
    readonly ArrayBufferWriter<byte> lastWritten = new(4096);
    Utf8JsonWriter? writer;

    DeviceRecords(string path)
    {
        FilePath = path;
        directory = Path.GetDirectoryName(path)!;
        tempPath = path + ".tmp";
    }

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
            copy.lastWritten.Write(Encoding.UTF8.GetBytes(text));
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

    /// <summary>Sets a record; a record already kept under <paramref name="key"/> takes the new values.</summary>
    public void Set(string key, string text, string baseHash, bool unsent)
    {
        if (!records.TryGetValue(key, out var record)) records[key] = record = new DeviceRecord();
        record.Text = text;
        record.Base = baseHash;
        record.Unsent = unsent;
    }

    /// <summary>Writes the file if its content changed. False, after logging, when it could not be written.</summary>
    public bool Save()
    {
        content.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(content, WriterOptions);
        else writer.Reset(content);
        Write(writer, records);
        var bytes = content.WrittenSpan;
        if (bytes.SequenceEqual(lastWritten.WrittenSpan)) return true;
        var temp = tempPath;
        try
        {
            if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, FilePath, overwrite: true);
            lastWritten.ResetWrittenCount();
            lastWritten.Write(bytes);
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

    /// <summary>
    /// The records as the serializer writes them (one object by key, each with its properties in their order), but
    /// without the serializer's working state, which it makes anew at every call.
    /// </summary>
    static void Write(Utf8JsonWriter json, Dictionary<string, DeviceRecord> records)
    {
        json.WriteStartObject();
        foreach (var (key, record) in records)
        {
            json.WriteStartObject(key);
            json.WriteString(nameof(DeviceRecord.Text), record.Text);
            json.WriteString(nameof(DeviceRecord.Base), record.Base);
            json.WriteBoolean(nameof(DeviceRecord.Unsent), record.Unsent);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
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
    public static string BaseOf(string? backendText)
    {
        if (backendText is null) return "";
        // The text's bytes in a borrowed buffer: a record is hashed at every accepted save.
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(backendText.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(backendText, buffer);
            Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(buffer.AsSpan(0, length), hash);
            return Convert.ToHexStringLower(hash);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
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
