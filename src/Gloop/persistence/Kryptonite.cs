using System.IO.Compression;
using System.Text;
using Engine;

namespace Tally;

/// <summary>
/// Scrambles text for the device's preferences: UTF-8 bytes, optionally gzip-compressed, XOR-ed with a
/// repeating key starting at index 0 for every text, then Base64. Obscures; it does not encrypt.
/// </summary>
public static class Kryptonite
{
    const int ChunkSize = 4096;

    static byte[]? _key;

    static byte[] Key => _key ??= KryptoniteTangle.Data();

    public static string Encrypt(string value, bool compress)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = Encoding.UTF8.GetBytes(value);
        if (compress) bytes = Compress(bytes);
        XorInPlace(bytes);
        return Convert.ToBase64String(bytes);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException"><paramref name="decompress"/> on data that is not gzip.</exception>
    public static string Decrypt(string value, bool decompress)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = Convert.FromBase64String(value);
        XorInPlace(bytes);
        if (decompress) bytes = Decompress(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    public static bool IsBase64(string value)
    {
        try
        {
            Convert.FromBase64String(value);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("<Kryptonite.IsBase64> Error when checking if is base64. Message: " + e.Message);
            return false;
        }
    }

    static byte Xor(byte a, byte b) => (byte)(a ^ b);

    static void XorInPlace(byte[] bytes)
    {
        var key = Key;
        for (var j = 0; j < bytes.Length; j++) bytes[j] = Xor(bytes[j], key[j % key.Length]);
    }

    static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    static byte[] Decompress(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        return output.ToArray();
    }
}
