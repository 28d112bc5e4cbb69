namespace Engine.Audio;

/// <summary>The basic shape of a synthesised sound.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Sawtooth,

    /// <summary>White noise: the frequency is ignored; shape it with the filters.</summary>
    Noise,
}

/// <summary>
/// How loud a note is over its life: it rises over <see cref="Attack"/> seconds, falls over <see cref="Decay"/>
/// seconds to the <see cref="Sustain"/> level (0 to 1), and fades out over the last <see cref="Release"/>
/// seconds of the note. A note always ends silent, so clips start and stop without clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Shortest fade at either end of a note; shorter edges click.</summary>
    public const float MinimumEdge = 0.002f;

    /// <summary>Struck and dying away: bells, dings, plucks of a short note.</summary>
    public static Envelope Percussive => new(0.002f, 0.25f, 0f, 0.05f);

    /// <summary>A plucked string that rings on quietly.</summary>
    public static Envelope Pluck => new(0.004f, 0.18f, 0.35f, 0.08f);

    /// <summary>Soft in, held, soft out: pads and chords.</summary>
    public static Envelope Pad => new(0.15f, 0.2f, 0.75f, 0.3f);

    /// <summary>Held at full level with only click-free edges.</summary>
    public static Envelope Organ => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>The level (0 to 1) at <paramref name="time"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float time, float duration)
    {
        if (time < 0f || time >= duration) return 0f;
        var attack = MathF.Max(Attack, MinimumEdge);
        var release = MathF.Min(MathF.Max(Release, MinimumEdge), duration);
        var releaseStart = duration - release;
        var level = LevelBeforeRelease(MathF.Min(time, releaseStart), attack);
        if (time > releaseStart)
        {
            var r = 1f - (time - releaseStart) / release;
            level *= r * r;
        }
        // A note shorter than its attack still has to reach silence at both ends.
        if (time < attack) level = MathF.Min(level, time / attack);
        return Math.Clamp(level, 0f, 1f);
    }

    float LevelBeforeRelease(float t, float attack)
    {
        if (t < attack) return t / attack;
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (Decay <= 0f) return sustain;
        var d = (t - attack) / Decay;
        if (d >= 1f) return sustain;
        var fall = 1f - d;
        return sustain + (1f - sustain) * fall * fall;
    }
}

/// <summary>
/// An instrument for <see cref="Synth"/>: a waveform with overtones, an envelope, optional pitch glide and
/// vibrato, and filters. Presets cover the usual parts of a short game tune; derive variants with <c>with</c>.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Peak level of a note at velocity 1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Extra sine partials as (frequency ratio, level relative to the fundamental); bells use ratios that are not whole numbers.</summary>
    public IReadOnlyList<(float Ratio, float Level)> Overtones { get; init; } = [];

    /// <summary>Frequency at the end of a note as a ratio of its start: 1 holds the pitch, 0.5 glides an octave down.</summary>
    public float PitchEnd { get; init; } = 1f;

    /// <summary>Vibrato speed in Hz (0 for none) and depth in semitones.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }

    /// <summary>Low-pass cutoff in Hz at the start of a note (0 leaves the sound unfiltered).</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cutoff at the end of a note (0: the same as <see cref="LowPass"/>); sweeps make whooshes and splats.</summary>
    public float LowPassEnd { get; init; }

    /// <summary>High-pass cutoff in Hz (0 for none): thins a sound out.</summary>
    public float HighPass { get; init; }

    /// <summary>Seed of the noise, so a noise sound is the same every time it is made.</summary>
    public int NoiseSeed { get; init; } = 1;

    public static Voice Bell => new()
    {
        Wave = Waveform.Sine,
        Envelope = new Envelope(0.002f, 0.9f, 0f, 0.2f),
        Volume = 0.45f,
        Overtones = [(2.0f, 0.35f), (2.76f, 0.25f), (5.4f, 0.08f)],
    };

    public static Voice SoftLead => new()
    {
        Wave = Waveform.Triangle,
        Envelope = Envelope.Pluck,
        Volume = 0.35f,
        VibratoRate = 5f,
        VibratoDepth = 0.08f,
    };

    public static Voice Bass => new()
    {
        Wave = Waveform.Sawtooth,
        Envelope = new Envelope(0.005f, 0.15f, 0.6f, 0.05f),
        Volume = 0.3f,
        LowPass = 700f,
    };

    public static Voice Pad => new()
    {
        Wave = Waveform.Sawtooth,
        Envelope = Envelope.Pad,
        Volume = 0.12f,
        LowPass = 1400f,
        Overtones = [(1.005f, 0.8f)], // a slightly detuned sine beside it beats slowly, so the pad shimmers
    };

    public static Voice Kick => new()
    {
        Wave = Waveform.Sine,
        Envelope = new Envelope(0.001f, 0.18f, 0f, 0.04f),
        Volume = 0.7f,
        PitchEnd = 0.35f,
    };

    public static Voice Snare => new()
    {
        Wave = Waveform.Noise,
        Envelope = new Envelope(0.001f, 0.12f, 0f, 0.04f),
        Volume = 0.3f,
        LowPass = 6000f,
        HighPass = 900f,
    };

    public static Voice HiHat => new()
    {
        Wave = Waveform.Noise,
        Envelope = new Envelope(0.001f, 0.04f, 0f, 0.02f),
        Volume = 0.15f,
        HighPass = 6000f,
    };
}
