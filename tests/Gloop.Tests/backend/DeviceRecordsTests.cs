using Engine;

namespace Gloop.Tests.Backend;

public sealed class DeviceRecordsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gloop-device-records", Guid.NewGuid().ToString("N"));

    public DeviceRecordsTests() => Directory.CreateDirectory(dir);

    string FilePath => Path.Combine(dir, DeviceRecords.FileName);

    [Fact]
    public void What_is_saved_reads_back_and_leaves_no_temporary_file()
    {
        var copy = DeviceRecords.Load(dir);
        Assert.True(copy.IsEmpty);
        copy.Set("PlayerData", "{\"PlayerTotalInkCoin\":5}", DeviceRecords.BaseOf("{}"), unsent: true);
        Assert.True(copy.Save());

        var again = DeviceRecords.Load(dir);
        var record = again.Get("PlayerData")!;
        Assert.Equal("{\"PlayerTotalInkCoin\":5}", record.Text);
        Assert.Equal(DeviceRecords.BaseOf("{}"), record.Base);
        Assert.True(record.Unsent);
        Assert.True(again.AnyUnsent);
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
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, DeviceRecords.FileName + ".broken-*"))));
    }

    [Fact]
    public void A_base_is_the_backend_texts_hash_and_empty_for_no_text()
    {
        Assert.Equal("", DeviceRecords.BaseOf(null));
        Assert.Equal(64, DeviceRecords.BaseOf("").Length);
        Assert.NotEqual(DeviceRecords.BaseOf("{\"a\":1}"), DeviceRecords.BaseOf("{\"a\":2}"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
