/*
 * Streams float samples to disk as 16-bit values, converting each block in a reusable buffer. The
 * constructor reserves the header with a data size of zero, Write appends samples and counts their
 * bytes, and PatchHeader rewrites the header from that count, both periodically and from Dispose.
 * Between calls the file position must stay at the end of the data, since Write puts samples
 * wherever it stands.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit mono PCM WAV file as it is rendered. The header's sizes are filled in when the
/// recorder is disposed, and again every few seconds, so a run that is killed still leaves a playable file
/// of what it had recorded.
/// </summary>
public sealed class WavFileRecorder : IAudioSink, IDisposable
{
    const int HeaderSize = 44;
    /// <summary>
    /// Five seconds of audio rather than of wall time, since it is compared with a count of mono
    /// samples.
    /// </summary>
    const int PatchEverySamples = AudioMixer.SampleRate * 5;

    readonly FileStream file;
    byte[] scratch = new byte[8192];
    long dataBytes;
    long samplesSincePatch;
    bool disposed;

    public WavFileRecorder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        file.Write(Header(0));
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Seconds written so far.</summary>
    public double Seconds => dataBytes / 2.0 / AudioMixer.SampleRate;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (disposed) return;
        var bytes = samples.Length * 2;
        // At least doubles when it grows, so slowly rising block sizes cause few reallocations:
        // 5000 samples need 10000 bytes and get 16384.
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        var span = scratch.AsSpan(0, bytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        file.Write(span);
        dataBytes += bytes;
        samplesSincePatch += samples.Length;
        if (samplesSincePatch >= PatchEverySamples)
        {
            samplesSincePatch = 0;
            PatchHeader();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        PatchHeader();
        file.Dispose();
    }

    void PatchHeader()
    {
        var at = file.Position;
        file.Position = 0;
        file.Write(Header(dataBytes));
        // Without this the next samples would overwrite the recording from byte 44 on.
        file.Position = at;
        // Hands buffered bytes to the operating system, so they outlast the process if it is
        // killed.
        file.Flush();
    }

    static byte[] Header(long dataBytes)
    {
        // Capped so that adding the header length for the RIFF size cannot overflow an int; past
        // the cap the file keeps growing while the sizes in its header stay put.
        var size = (int)Math.Min(dataBytes, int.MaxValue - HeaderSize);
        var header = new byte[HeaderSize];
        var span = header.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + size);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioMixer.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], size);
        return header;
    }
}
