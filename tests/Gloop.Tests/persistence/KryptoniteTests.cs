/*
 * Checks the scrambler that turns text into bytes, optionally gzips them, combines them with a
 * repeating key by XOR and writes the result as Base64. Encrypt and Decrypt must be given the same
 * compression flag. Known results fix the exact output, round trips cover long and non-ASCII text,
 * and the last tests cover how KryptoniteTangle loads the key. GameTest supplies the log that the
 * refusal tests read.
 */
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Persistence;

public class KryptoniteTests : GameTest
{
    // Made independently (Python) from the default key "SW5reUdsb29wIQ==": a build that reads what
    // another stored must scramble byte for byte the same way.
    [Theory]
    [InlineData("A", "CA==")]
    [InlineData("7", "fg==")]
    [InlineData("True", "HRweHA==")]
    [InlineData("FCMToken", "Dy0mLSgHCgE=")]
    [InlineData("Hello, Gloop world!", "AQsHFShATygcTiYeSw4oHgMLUQ==")]
    [InlineData("héllo ✓", "Ia3CFSsDT43ssg==")]
    public void Scrambling_matches_known_values_and_reads_back(string plain, string scrambled)
    {
        // The text is scrambled as UTF-8 bytes, not characters: "héllo ✓" has 7 characters but 10
        // bytes, which gives 16 Base64 characters with two of padding.
        Assert.Equal(scrambled, Kryptonite.Encrypt(plain, false));
        Assert.Equal(plain, Kryptonite.Decrypt(scrambled, false));
    }

    [Fact]
    public void The_empty_text_scrambles_to_the_empty_text()
    {
        Assert.Equal("", Kryptonite.Encrypt("", false));
        Assert.Equal("", Kryptonite.Decrypt("", false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("a text much longer than the ten bytes of the key, so the key wraps round many times")]
    [InlineData("ünïcødé and emoji 🐙 outside ASCII")]
    public void Decrypt_with_the_same_flag_returns_the_text(string text)
    {
        Assert.Equal(text, Kryptonite.Decrypt(Kryptonite.Encrypt(text, false), false));
        Assert.Equal(text, Kryptonite.Decrypt(Kryptonite.Encrypt(text, true), true));
    }

    [Fact]
    public void Compressed_scrambling_is_gzip_under_the_key()
    {
        var scrambled = Convert.FromBase64String(Kryptonite.Encrypt("hello hello hello hello", true));
        // XOR with the same key byte undoes the scrambling, so the gzip header can be checked
        // without calling Decrypt.
        var key = KryptoniteTangle.Data();
        // gzip streams start with 1f 8b.
        Assert.Equal(0x1f, scrambled[0] ^ key[0]);
        Assert.Equal(0x8b, scrambled[1] ^ key[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(11)]
    public void The_scrambled_text_of_n_bytes_has_four_characters_per_three_bytes(int n)
    {
        // Base64 rounds up to whole groups of three bytes, and each 'x' is one byte: 10 gives 12 /
        // 3 = 4 groups and 16 characters, and 11 gives 13 / 3 = 4, also 16.
        Assert.Equal(4 * ((n + 2) / 3), Kryptonite.Encrypt(new string('x', n), false).Length);
    }

    [Fact]
    public void IsBase64_accepts_Base64_and_logs_a_refusal()
    {
        Assert.True(Kryptonite.IsBase64("CA=="));
        Assert.Empty(LogLines(LogLevel.Error));

        Assert.False(Kryptonite.IsBase64("not*base64"));
        Assert.StartsWith("<Kryptonite.IsBase64> Error when checking if is base64. Message: ", Assert.Single(LogLines(LogLevel.Error)));
    }

    [Fact]
    public void Decrypting_what_is_not_Base64_or_not_gzip_fails()
    {
        // The two inputs fail at different stages: the first is not Base64 at all, while the
        // second unscrambles well but the bytes are not a gzip stream.
        Assert.Throws<FormatException>(() => Kryptonite.Decrypt("not*base64", false));
        Assert.Throws<InvalidDataException>(() => Kryptonite.Decrypt(Kryptonite.Encrypt("plain", false), true));
    }

    [Fact]
    public void The_key_is_a_setting_whose_default_is_the_shipped_key()
    {
        Assert.Equal(Convert.FromBase64String(KryptoniteTangle.DefaultKey), KryptoniteTangle.Load(null));
        // A setting that decodes to ten bytes replaces the default; null means no setting.
        Assert.Equal(Convert.FromBase64String("AAECAwQFBgcICQ=="), KryptoniteTangle.Load("AAECAwQFBgcICQ=="));
        Assert.Equal(10, KryptoniteTangle.Data().Length);
    }

    [Theory]
    [InlineData("tooshort")]
    [InlineData("SW5reUdsb29wIQ=!")]
    [InlineData("SW5reUdsb29wIUFB")] // 12 bytes
    public void A_bad_key_setting_falls_back_to_the_default_without_logging_the_value(string setting)
    {
        // The rows fail in different ways: eight Base64 characters make only 6 bytes, '!' is not a
        // Base64 character, and the last is valid but 12 bytes long. The single log line must
        // leave the setting out, as it may hold a key.
        Assert.Equal(Convert.FromBase64String(KryptoniteTangle.DefaultKey), KryptoniteTangle.Load(setting));
        var error = Assert.Single(LogLines(LogLevel.Error));
        Assert.DoesNotContain(setting, error);
    }
}
