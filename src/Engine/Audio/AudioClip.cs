namespace Engine.Audio;

/// <summary>
/// A sound held in memory: samples from -1 to 1, mono or interleaved stereo, at a sample rate. Clips are
/// shared assets; the sound device makes its own copy of a clip the first time it plays it.
/// </summary>
public sealed class AudioClip
{
    float[]? samples;
    // Set until the samples of a clip made on first use are made: music that nothing hears (a headless run
    // without a recording) is never rendered, while its length is known at once.
    Func<float[]>? render;
    readonly int frames;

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
        frames = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
    }

    AudioClip(string name, int frames, int sampleRate, Func<float[]> render)
    {
        Name = name;
        this.frames = frames;
        this.render = render;
        Channels = 1;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => frames;

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Volatile.Read(ref samples) ?? Render();

    /// <summary>False while the samples wait for their first use.</summary>
    internal bool HasSamples => Volatile.Read(ref samples) is not null;

    /// <summary>Makes the samples now if they wait for their first use (a worker warming the music up ahead of a device).</summary>
    public void Prepare() => _ = Volatile.Read(ref samples) ?? Render();

    float[] Render()
    {
        lock (this)
        {
            if (samples is { } made) return made;
            var rendered = render!();
            if (rendered.Length != frames) throw new InvalidOperationException($"'{Name}' rendered {rendered.Length} samples instead of {frames}.");
            Volatile.Write(ref samples, rendered);
            render = null;
            return rendered;
        }
    }

    /// <summary>A clip of silence, for a sound not made yet or for timing in tests.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The length must be a finite number of seconds, 0 or more.");
        return FromOwnedSamples(name, new float[(int)MathF.Round(seconds * sampleRate)], 1, sampleRate);
    }

    /// <summary>A clip over <paramref name="samples"/> without copying them; the caller gives them up.</summary>
    internal static AudioClip FromOwnedSamples(string name, float[] samples, int channels, int sampleRate) => new(samples, name, channels, sampleRate);

    /// <summary>A mono clip of <paramref name="frames"/> samples that <paramref name="render"/> makes on their first use.</summary>
    internal static AudioClip OnFirstUse(string name, int frames, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new AudioClip(name, frames, sampleRate, render);
    }

    public override string ToString() => Name;
}
