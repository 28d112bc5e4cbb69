/*
 * Checks the store of device records by driving it against real files in a temporary folder. Each
 * test loads a copy from the folder, sets records in it, saves, and then judges the outcome by
 * loading a second copy or by reading the file itself. A record carries a text, a base hash and an
 * unsent flag, and the three must survive the round trip together. The tests also pin what happens
 * around the file: damaged content is moved aside, and a save with nothing changed touches neither
 * disk nor heap.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Gloop.Tests.Backend;

public sealed class DeviceRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid gives each
    /// case a folder of its own and file listings hold only what that case wrote.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gloop-device-records", Guid.NewGuid().ToString("N"));

    public DeviceRecordsTests() => Directory.CreateDirectory(dir);

    string FilePath => Path.Combine(dir, DeviceRecords.FileName);

    [Fact]
    public void What_is_saved_reads_back_and_leaves_no_temporary_file()
    {
        var copy = DeviceRecords.Load(dir);
        Assert.True(copy.IsEmpty);
        // The base is the hash of a different text than the one stored, so a store that computed
        // the base from the record's own text would fail below.
        copy.Set("PlayerData", "{\"PlayerTotalInkCoin\":5}", DeviceRecords.BaseOf("{}"), unsent: true);
        Assert.True(copy.Save());

        var again = DeviceRecords.Load(dir);
        var record = again.Get("PlayerData")!;
        Assert.Equal("{\"PlayerTotalInkCoin\":5}", record.Text);
        Assert.Equal(DeviceRecords.BaseOf("{}"), record.Base);
        Assert.True(record.Unsent);
        Assert.True(again.AnyUnsent);
        // The whole folder listing is compared, so a temporary file left behind by the save would
        // show up as a second entry.
        Assert.Equal([FilePath], Directory.GetFiles(dir));
        // Readable by a person: the record's quotes are not escaped as \u0022.
        Assert.Contains("\\\"PlayerTotalInkCoin\\\":5", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void An_unreadable_file_is_set_aside_and_the_copy_starts_empty(string text)
    {
        File.WriteAllText(FilePath, text);
        // The console switch is static and shared with other tests, so its earlier value is kept
        // and put back in the finally block even when the assertion fails.
        var consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Assert.True(DeviceRecords.Load(dir).IsEmpty);
        }
        finally
        {
            Log.ConsoleEnabled = consoleWas;
        }

        Assert.False(File.Exists(FilePath));
        // Assert.Single fails on zero matches as well as on two, so this proves that one file was
        // set aside and that its content was kept unchanged.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, DeviceRecords.FileName + ".broken-*"))));
    }

    [Fact]
    public void A_base_is_the_backend_texts_hash_and_empty_for_no_text()
    {
        Assert.Equal("", DeviceRecords.BaseOf(null));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", DeviceRecords.BaseOf(""));
        Assert.NotEqual(DeviceRecords.BaseOf("{\"a\":1}"), DeviceRecords.BaseOf("{\"a\":2}"));
        // The expected base is worked out independently here: UTF-8 bytes, SHA-256, lowercase hex.
        foreach (var text in Texts)
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text))), DeviceRecords.BaseOf(text));
    }

    /// <summary>
    /// Texts that stress escaping: quotes, backslashes, markup, an emoji outside the basic plane,
    /// raw control characters, and backslash sequences that are plain characters and must not be
    /// decoded on reading. The long one exercises a text of 20,000 characters.
    /// </summary>
    static readonly string[] Texts =
    [
        "{\"PlayerTotalInkCoin\":5}",
        "{\"name\":\"Zoë \\\"the\\\" Gloop 🎈\",\"path\":\"a\\\\b\",\"markup\":\"<b>&amp;</b>\"}",
        "tab\tnewline\ncontrol\u0001 escaped \\ud800 \\u0022",
        new string('x', 20_000),
        "",
    ];

    /// <summary>
    /// Positions in Texts, passed in place of the texts themselves. A text added there is not
    /// tested by the theory until its index is added here.
    /// </summary>
    public static TheoryData<int> TextIndexes => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(TextIndexes))]
    public void The_file_holds_the_records_as_the_serializer_writes_them_readable_and_indented(int index)
    {
        var text = Texts[index];
        var copy = DeviceRecords.Load(dir);
        copy.Set("PlayerData", text, DeviceRecords.BaseOf(text), unsent: true);
        copy.Set("FTUEs", "{\"TUT101\":true}", "", unsent: false);
        Assert.True(copy.Save());

        // The file is compared byte for byte, so the dictionary lists its entries in the order of
        // the Set calls above. GetBytes adds no byte order mark, so the file must not start with
        // one either.
        var expected = JsonSerializer.Serialize(
            new Dictionary<string, DeviceRecord>
            {
                ["PlayerData"] = new() { Text = text, Base = DeviceRecords.BaseOf(text), Unsent = true },
                ["FTUEs"] = new() { Text = "{\"TUT101\":true}", Base = "", Unsent = false },
            },
            new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = true });
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(FilePath));
        Assert.Equal(text, DeviceRecords.Load(dir).Get("PlayerData")!.Text);
    }

    [Fact]
    public void A_record_set_again_replaces_its_values_and_an_unchanged_copy_is_not_written_again()
    {
        var copy = DeviceRecords.Load(dir);
        copy.Set("PlayerData", "{\"a\":1}", "", unsent: true);
        Assert.True(copy.Save());
        copy.Set("PlayerData", "{\"a\":2}", DeviceRecords.BaseOf("{\"a\":2}"), unsent: false);
        Assert.True(copy.Save());
        var record = DeviceRecords.Load(dir).Get("PlayerData")!;
        Assert.Equal(("{\"a\":2}", DeviceRecords.BaseOf("{\"a\":2}"), false), (record.Text, record.Base, record.Unsent));

        // Nothing changed since: the file is left alone (here: not made again once removed).
        File.Delete(FilePath);
        // The counter covers this thread alone, so a difference of zero shows that an unchanged
        // save builds nothing here, not even the text to compare.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(copy.Save());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(File.Exists(FilePath));

        // Nor is a copy just read, until something in it changes.
        var other = DeviceRecords.Load(dir);
        // The file was deleted above, so this copy starts without records and its save creates the
        // file anew for the next check.
        other.Set("PlayerData", "{\"a\":2}", "", unsent: false);
        Assert.True(other.Save());
        var read = DeviceRecords.Load(dir);
        // Moving the write time back an hour makes any rewrite visible, however coarse the file
        // system's clock is.
        var past = File.GetLastWriteTimeUtc(FilePath).AddHours(-1);
        File.SetLastWriteTimeUtc(FilePath, past);
        Assert.True(read.Save());
        Assert.Equal(past, File.GetLastWriteTimeUtc(FilePath));
        read.Set("PlayerData", "{\"a\":3}", "", unsent: true);
        Assert.True(read.Save());
        Assert.Equal("{\"a\":3}", DeviceRecords.Load(dir).Get("PlayerData")!.Text);
    }

    public void Dispose()
    {
        // A folder that is still in use is left behind rather than failing a test that has already
        // passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
