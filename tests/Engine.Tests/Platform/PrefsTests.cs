/*
 * Checks the static Prefs and the PreferenceStore class: typed values, the JSON file they are
 * saved to, and recovery from damaged files and failed saves. Prefs is shared static state, so the
 * constructor closes whatever an earlier test left open. Dispose closes it again before deleting
 * the temporary directory, because closing writes pending changes into it. Tests of stored values
 * close and reopen the file, so that what they read must have come from disk.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Platform;

public class PrefsTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public PrefsTests()
    {
        Prefs.Close();
    }

    public void Dispose()
    {
        Prefs.Close();
        log.Dispose();
        dir.Dispose();
    }

    string PrefsPath => dir.File("prefs.json");

    [Fact]
    public void Values_read_back_only_as_the_type_they_were_written_with()
    {
        Prefs.SetInt("ReviveCredits", 3);
        Prefs.SetFloat("PlayerTotalInkCoin", 12.5f);
        Prefs.SetString("GameStartSource", "TryAgain");

        Assert.Equal(3, Prefs.GetInt("ReviveCredits"));
        Assert.Equal(-1, Prefs.GetInt("GDPRAccept", -1));
        // An entry read as another type counts as missing: the int 3 is not converted to 3f or
        // "3", and the caller's default comes back. Without a default the result is 0 or an empty
        // string, as below.
        Assert.Equal(7f, Prefs.GetFloat("ReviveCredits", 7f));
        Assert.Equal("none", Prefs.GetString("ReviveCredits", "none"));
        Assert.Equal(0, Prefs.GetInt("PlayerTotalInkCoin"));
        Assert.Equal("", Prefs.GetString("PlayerTotalInkCoin"));
        Assert.Equal("TryAgain", Prefs.GetString("GameStartSource"));

        // Writing under an existing key replaces the type along with the value, so the int 3 is no
        // longer reachable.
        Prefs.SetString("ReviveCredits", "many");
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
        Assert.Equal("many", Prefs.GetString("ReviveCredits"));
    }

    [Fact]
    public void Saved_values_survive_close_and_open_with_their_types()
    {
        Prefs.Open(PrefsPath);
        Prefs.SetInt("int", int.MinValue);
        Prefs.SetFloat("third", 1f / 3f);
        Prefs.SetFloat("tiny", 1e-30f);
        // JSON has no number for NaN or infinity, so these values survive only if the file holds
        // them in another form, such as the string "NaN".
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.NegativeInfinity);
        Prefs.SetString("text", "Grüße \"quoted\"\n日本");
        // An empty string is a stored value. GetString returns the same for a missing key, so only
        // HasKey can tell them apart below.
        Prefs.SetString("Boost 1", "");
        Prefs.Save();
        Prefs.Close();
        // Close also empties the memory, so the reads after the next Open come from the file.
        Assert.False(Prefs.HasKey("int"));

        Prefs.Open(PrefsPath);
        Assert.Equal(int.MinValue, Prefs.GetInt("int"));
        Assert.Equal(1f / 3f, Prefs.GetFloat("third"));
        Assert.Equal(1e-30f, Prefs.GetFloat("tiny"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("inf"));
        Assert.Equal("Grüße \"quoted\"\n日本", Prefs.GetString("text"));
        Assert.True(Prefs.HasKey("Boost 1"));
        Assert.Equal("x", Prefs.GetString("int", "x"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Close_saves_pending_changes_and_deletions_are_stored()
    {
        Prefs.Open(PrefsPath);
        Prefs.SetInt("keep", 1);
        Prefs.SetInt("drop", 2);
        // There is no Save before this, so Close alone has to write both values.
        Prefs.Close();

        Prefs.Open(PrefsPath);
        Prefs.DeleteKey("drop");
        Prefs.Close();

        Prefs.Open(PrefsPath);
        Assert.Equal(1, Prefs.GetInt("keep"));
        Assert.False(Prefs.HasKey("drop"));
        // An emptied store still counts as changed; otherwise Close would leave "keep" in the
        // file.
        Prefs.DeleteAll();
        Prefs.Close();

        Prefs.Open(PrefsPath);
        Assert.False(Prefs.HasKey("keep"));
    }

    [Fact]
    public void A_save_writes_a_whole_file_and_leaves_no_temporary_file()
    {
        Prefs.Open(PrefsPath);
        Prefs.SetInt("a", 1);
        Prefs.Save();

        Assert.Equal(new[] { "prefs.json" }, dir.Names());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Each entry is an object whose one property names the type and holds the value:
        // {"a":{"int":1}}.
        Assert.Equal(1, doc.RootElement.GetProperty("entries").GetProperty("a").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_is_discarded_and_the_last_good_values_kept()
    {
        Prefs.Open(PrefsPath);
        Prefs.SetInt("coins", 10);
        Prefs.Close();
        // The crash came while the next save was still writing its temporary file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"entries\":{\"coins\":{\"int\":99");

        // Open must keep the 10 from prefs.json, ignore the cut-off 99 and delete the temporary
        // file.
        Prefs.Open(PrefsPath);

        Assert.Equal(10, Prefs.GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    /// <summary>
    /// A good file is an object with format 1, where each key appears once and holds one value that
    /// fits its type. The cases break these rules in turn, for example with "1" or 1.5 as an int,
    /// or two types under one key.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"entries\":{\"coins\":{\"int\":1")] // cut short
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"format\":2,\"entries\":{}}")]
    [InlineData("{\"format\":1,\"entries\":{\"coins\":{\"int\":\"1\"}}}")]
    [InlineData("{\"format\":1,\"entries\":{\"coins\":{\"int\":1,\"float\":2}}}")]
    [InlineData("{\"format\":1,\"entries\":{\"coins\":{\"int\":1.5}}}")]
    [InlineData("{\"format\":1,\"entries\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}")]
    public void A_broken_file_is_set_aside_and_the_game_starts_with_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);

        Prefs.Open(PrefsPath);

        Assert.False(Prefs.HasKey("coins"));
        Assert.Equal(5, Prefs.GetInt("coins", 5));
        var names = dir.Names();
        // A single name means the bad file was moved, not copied: nothing is left under
        // prefs.json.
        var aside = Assert.Single(names);
        Assert.StartsWith("prefs.json.broken-", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("prefs.json") && m.Contains(aside));

        // The next save writes a good file beside the one kept aside.
        Prefs.SetInt("coins", 2);
        Prefs.Close();
        Prefs.Open(PrefsPath);
        Assert.Equal(2, Prefs.GetInt("coins"));
        // One good file and the one set aside; the later save and open leave the latter alone.
        Assert.Equal(2, dir.Names().Length);
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_succeeds_later()
    {
        // A plain file stands where the directory has to be, so the save can neither create the
        // directory nor write into it.
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where the directory should be");
        Prefs.Open(Path.Combine(blocked, "prefs.json"));
        Prefs.SetInt("coins", 4);

        Prefs.Save();

        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("Prefs.Save"));
        Assert.Equal(4, Prefs.GetInt("coins"));
        // With the obstacle gone, Save must create the directory and write the values, so the
        // failed attempt must have left them marked as unsaved.
        File.Delete(blocked);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(blocked, "prefs.json")));
    }

    [Fact]
    public void The_host_saves_the_preferences_at_shutdown()
    {
        Prefs.Open(PrefsPath);
        using (var host = new Engine.Hosting.HeadlessHost())
        {
            Prefs.SetString("GameStartSource", "GameMenu");
            host.Step();
            host.Shutdown();
        }
        // Read before Dispose closes Prefs. The test itself never calls Save or Close, so the text
        // can only have been written by the host.
        var stored = Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath));
        Assert.Contains("GameMenu", stored);
    }

    [Fact]
    public void Without_open_values_live_in_memory_only()
    {
        // The constructor's Close left no file open, so Save has nowhere to write and must keep
        // the value without failing.
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.Null(Prefs.FilePath);
        Assert.Empty(dir.Names());
        Assert.Equal(1, Prefs.GetInt("a"));
    }
    [Fact]
    public void A_save_after_others_writes_the_file_a_store_saving_once_writes_keys_in_ordinal_order()
    {
        var store = new PreferenceStore(new LogSink { ConsoleEnabled = false });
        store.Open(PrefsPath);
        for (var i = 0; i < 60; i++) store.SetString("key" + i, new string('v', 40) + i);
        store.Save();
        // Fewer and shorter entries than the save before: nothing of the longer file may remain.
        store.DeleteAll();
        store.SetInt("b", 2);
        store.SetFloat("a", float.NaN);
        store.SetString("Zed", "ünï \"quoted\"");
        store.Save();
        var written = File.ReadAllBytes(PrefsPath);

        var once = new PreferenceStore(new LogSink { ConsoleEnabled = false });
        var other = dir.File("once.json");
        once.Open(other);
        // The same three entries as above, set in the opposite order. Equal bytes then show that
        // neither insertion order nor earlier saves affect the file.
        once.SetString("Zed", "ünï \"quoted\"");
        once.SetFloat("a", float.NaN);
        once.SetInt("b", 2);
        once.Save();
        Assert.Equal(File.ReadAllBytes(other), written);
        var text = Encoding.UTF8.GetString(written);
        // Ordinal order compares character codes, so "Zed" (Z is 90) comes before "a" (97); a
        // dictionary-style sort would put it last.
        Assert.True(text.IndexOf("\"Zed\"", StringComparison.Ordinal) < text.IndexOf("\"a\"", StringComparison.Ordinal));
        Assert.True(text.IndexOf("\"a\"", StringComparison.Ordinal) < text.IndexOf("\"b\"", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(written);
        Assert.Equal("NaN", doc.RootElement.GetProperty("entries").GetProperty("a").GetProperty("float").GetString());

        // Nothing changed: no new file is made.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.Save();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
