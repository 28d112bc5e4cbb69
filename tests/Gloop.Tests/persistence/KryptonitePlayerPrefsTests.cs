/*
 * Checks the preference store that scrambles both the name and the value of an entry before
 * handing them to Prefs. Writes go through the Set methods, and results are read back decrypted,
 * raw, or straight from Prefs under the scrambled name. GetBool and GetLong store their default
 * when the entry is missing, while the string reads leave the store untouched. The shared test key
 * is deleted before and after a test, so such leftovers do not reach the next one.
 */
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Persistence;

public sealed class KryptonitePlayerPrefsTests : GameTest
{
    const string Key = "test-scrambled-entry";

    public KryptonitePlayerPrefsTests() => KryptonitePlayerPrefs.DeleteKey(Key);

    public override void Dispose()
    {
        KryptonitePlayerPrefs.DeleteKey(Key);
        base.Dispose();
    }

    [Fact]
    public void An_entry_is_stored_under_the_scrambled_name_with_the_scrambled_value()
    {
        KryptonitePlayerPrefs.SetString("FCMToken", "A");
        try
        {
            Assert.Equal("CA==", Prefs.GetString("Dy0mLSgHCgE="));
            Assert.False(Prefs.HasKey("FCMToken"));
            Assert.Equal("CA==", KryptonitePlayerPrefs.GetRawString("FCMToken"));
            Assert.Equal("A", KryptonitePlayerPrefs.GetStringDecrypted("FCMToken"));
            // Scrambling the same name twice must give the same text, or an entry could not be
            // found again under its name.
            Assert.Equal(Kryptonite.Encrypt("FCMToken", false), Kryptonite.Encrypt("FCMToken", false));
        }
        finally
        {
            // This test uses a name other than Key, so the class's own cleanup would not remove
            // it.
            KryptonitePlayerPrefs.DeleteKey("FCMToken");
        }
        Assert.False(Prefs.HasKey("Dy0mLSgHCgE="));
    }

    [Fact]
    public void A_missing_entry_reads_as_empty_or_the_default_and_nothing_is_created()
    {
        Assert.Equal("", KryptonitePlayerPrefs.GetStringDecrypted(Key));
        Assert.Equal("", KryptonitePlayerPrefs.GetRawString(Key));
        Assert.Equal("fallback", KryptonitePlayerPrefs.GetStringDecrypted(Key, "fallback"));
        Assert.False(KryptonitePlayerPrefs.HasKey(Key));
    }

    [Fact]
    public void A_missing_bool_is_stored_with_its_default_which_then_wins()
    {
        // The first read writes "True", so the second returns true although its default is false.
        Assert.True(KryptonitePlayerPrefs.GetBool(Key, true));
        Assert.Equal(Kryptonite.Encrypt("True", false), KryptonitePlayerPrefs.GetRawString(Key));
        Assert.True(KryptonitePlayerPrefs.GetBool(Key, false));

        KryptonitePlayerPrefs.SetBool(Key, false);
        Assert.Equal("False", KryptonitePlayerPrefs.GetStringDecrypted(Key));
        Assert.False(KryptonitePlayerPrefs.GetBool(Key, true));
    }

    [Fact]
    public void A_missing_long_is_stored_with_its_default()
    {
        Assert.Equal(7, KryptonitePlayerPrefs.GetLong(Key, 7));
        Assert.Equal("7", KryptonitePlayerPrefs.GetStringDecrypted(Key));
        Assert.Equal(7, KryptonitePlayerPrefs.GetLong(Key, 8));

        // The value lies outside the range of an int, so it shows that nothing narrows it on the
        // way; SetLong also returns what it stored.
        Assert.Equal(-9_000_000_000L, KryptonitePlayerPrefs.SetLong(Key, -9_000_000_000L));
        Assert.Equal(-9_000_000_000L, KryptonitePlayerPrefs.GetLong(Key, 0));
    }

    [Fact]
    public void Stored_text_that_is_not_a_bool_or_a_number_fails_to_parse()
    {
        KryptonitePlayerPrefs.SetString(Key, "maybe");
        // The entry exists, so the default does not step in: the parse error reaches the caller
        // and the stored text stays as it was.
        Assert.Throws<FormatException>(() => KryptonitePlayerPrefs.GetBool(Key, true));
        Assert.Throws<FormatException>(() => KryptonitePlayerPrefs.GetLong(Key, 1));
        Assert.Equal("maybe", KryptonitePlayerPrefs.GetStringDecrypted(Key));
    }
}
