namespace Engine.Audio;

/// <summary>
/// A sound held in memory: samples from -1 to 1, mono or interleaved stereo, at a sample rate. Clips are
/// shared assets; the sound device makes its own copy of a clip the first time it plays it.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    /// <summary>A clip of a copy of <paramref name="samples"/> (interleaved left, right for stereo).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Synth.DefaultSampleRate)
        : this((samples ?? throw new ArgumentNullException(nameof(samples))).ToArray(), name, channels, sampleRate) { }

    AudioClip(float[] samples, string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one channel or two.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("A stereo clip needs an even number of samples.", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip of silence, for a sound not made yet or for timing in tests.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The length must be a finite number of seconds, 0 or more.");
        return FromOwnedSamples(name, new float[(int)MathF.Round(seconds * sampleRate)], 1, sampleRate);
    }

    /// <summary>A clip over <paramref name="samples"/> without copying them; the caller gives them up.</summary>
    internal static AudioClip FromOwnedSamples(string name, float[] samples, int channels, int sampleRate) => new(samples, name, channels, sampleRate);

    public override string ToString() => Name;
}
