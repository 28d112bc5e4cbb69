namespace Engine.Audio;

// Ready-made sound effects built from the primitives; good starting points to vary with other arguments.
public static partial class Synth
{
    /// <summary>A bright bell strike.</summary>
    public static AudioClip Ding(string name, float frequency = 1318.5f, float duration = 0.7f)
        => Tone(name, frequency, duration, Voice.Bell);

    /// <summary>A short rising blip (menus, small pickups).</summary>
    public static AudioClip Blip(string name, float frequency = 880f, float duration = 0.09f)
        => Tone(name, frequency, duration, new Voice
        {
            Wave = Waveform.Sine,
            Envelope = new Envelope(0.002f, 0.06f, 0f, 0.02f),
            Volume = 0.4f,
            PitchEnd = 1.6f,
        });

    /// <summary>Two quick rising notes, the classic coin pickup.</summary>
    public static AudioClip Coin(string name, float frequency = 987.8f)
    {
        var voice = new Voice { Wave = Waveform.Square, Envelope = new Envelope(0.002f, 0.2f, 0.2f, 0.05f), Volume = 0.18f, LowPass = 5000f };
        return Concat(name,
            Tone(name + ".1", frequency, 0.07f, voice),
            Tone(name + ".2", frequency * 4f / 3f, 0.28f, voice));
    }

    /// <summary>A wet landing: a noise burst that darkens quickly over a soft low thump. Vary <paramref name="seed"/> for variants.</summary>
    public static AudioClip Splat(string name, int seed = 1, float duration = 0.28f)
        => Mix(name,
            Noise(name + ".noise", duration, new Voice
            {
                Envelope = new Envelope(0.002f, duration * 0.5f, 0f, duration * 0.3f),
                Volume = 0.55f,
                LowPass = 3200f,
                LowPassEnd = 220f,
                NoiseSeed = seed,
            }),
            Tone(name + ".thump", 170f, MathF.Min(0.16f, duration), new Voice
            {
                Envelope = new Envelope(0.002f, 0.1f, 0f, 0.04f),
                Volume = 0.5f,
                PitchEnd = 0.4f,
            }));

    /// <summary>Air rushing past: filtered noise that swells and opens up, then fades.</summary>
    public static AudioClip Whoosh(string name, float duration = 0.45f, int seed = 1)
        => Noise(name, duration, new Voice
        {
            Envelope = new Envelope(duration * 0.45f, 0f, 1f, duration * 0.5f),
            Volume = 0.4f,
            LowPass = 300f,
            LowPassEnd = 2600f,
            HighPass = 150f,
            NoiseSeed = seed,
        });

    /// <summary>Something brittle breaking: a bright crackle over a low knock.</summary>
    public static AudioClip Crunch(string name, int seed = 1, float duration = 0.35f)
        => Mix(name,
            Noise(name + ".crackle", duration, new Voice
            {
                Envelope = new Envelope(0.001f, duration * 0.4f, 0.1f, duration * 0.4f),
                Volume = 0.5f,
                HighPass = 1200f,
                LowPass = 9000f,
                LowPassEnd = 2500f,
                NoiseSeed = seed,
            }),
            Tone(name + ".knock", 110f, MathF.Min(0.2f, duration), new Voice
            {
                Wave = Waveform.Square,
                Envelope = new Envelope(0.001f, 0.12f, 0f, 0.05f),
                Volume = 0.3f,
                PitchEnd = 0.5f,
                LowPass = 900f,
            }));
}
