using Engine.Audio;

/// <summary>
/// The game's sound effects, synthesised: wet ink splats and plops, airy flings, a bright coin, bell dings,
/// a brittle armour break, and the looping travel sounds of each skin. Each group holds a few variants so a
/// repeated action does not sound mechanical. Made once per process on first use.
/// </summary>
public static class GloopSounds
{
    static readonly Lazy<Bank> bank = new(static () => new Bank());

    public static IReadOnlyList<AudioClip> InkSplats => bank.Value.InkSplats;
    public static IReadOnlyList<AudioClip> UnicornSplats => bank.Value.UnicornSplats;
    public static IReadOnlyList<AudioClip> FlamingSplats => bank.Value.FlamingSplats;
    public static IReadOnlyList<AudioClip> Flings => bank.Value.Flings;
    public static IReadOnlyList<AudioClip> FlyThroughs => bank.Value.FlyThroughs;
    public static IReadOnlyList<AudioClip> Dollars => bank.Value.Dollars;
    public static IReadOnlyList<AudioClip> BounceDings => bank.Value.BounceDings;
    public static IReadOnlyList<AudioClip> ArmorBreaks => bank.Value.ArmorBreaks;
    public static IReadOnlyList<AudioClip> Deaths => bank.Value.Deaths;
    public static IReadOnlyList<AudioClip> WallSplats => bank.Value.WallSplats;

    /// <summary>Travel loops by skin: 0 default ink, 1 unicorn, 2 flaming (the audio manager's indices).</summary>
    public static IReadOnlyList<AudioClip> TravelLoops => bank.Value.TravelLoops;

    sealed class Bank
    {
        public readonly AudioClip[] InkSplats = [InkSplat("splat-1", 1, 0.26f, 1f), InkSplat("splat-2", 2, 0.3f, 0.88f), InkSplat("splat-3", 3, 0.24f, 1.12f)];
        public readonly AudioClip[] UnicornSplats = [Sparkle("unicorn-splat-1", 11, 1567.98f), Sparkle("unicorn-splat-2", 12, 1760f)];
        public readonly AudioClip[] FlamingSplats = [Sizzle("flaming-splat-1", 21), Sizzle("flaming-splat-2", 22)];
        public readonly AudioClip[] Flings = [Fling("fling-1", 31, 1f), Fling("fling-2", 32, 1.1f), Fling("fling-3", 33, 0.92f)];
        public readonly AudioClip[] FlyThroughs = [FlyThrough("fly-through-1", 41, 659.25f), FlyThrough("fly-through-2", 42, 783.99f)];
        public readonly AudioClip[] Dollars = [Coin("dollar-1", 987.77f), Coin("dollar-2", 1046.5f)];
        public readonly AudioClip[] BounceDings = [Ding("ding-1", 1318.51f), Ding("ding-2", 1174.66f)];
        public readonly AudioClip[] ArmorBreaks = [ArmorBreak("armor-break-1", 51), ArmorBreak("armor-break-2", 52)];
        public readonly AudioClip[] Deaths = [Death("death")];
        public readonly AudioClip[] WallSplats = [InkSplat("wall-splat", 61, 0.16f, 1.3f, volume: 0.6f)];
        public readonly AudioClip[] TravelLoops = [TravelLoop("travel-ink", 71, 900f, 0f), TravelLoop("travel-unicorn", 72, 2400f, 1f), TravelLoop("travel-flaming", 73, 1500f, 2f)];
    }

    /// <summary>A wet landing: a noise burst darkening fast over a low thump, with a little pitched "plop".</summary>
    static AudioClip InkSplat(string name, int seed, float duration, float pitch, float volume = 1f)
        => Synth.Mix(name,
            Synth.Noise(name + ".wet", duration, new Voice
            {
                Envelope = new Envelope(0.002f, duration * 0.45f, 0f, duration * 0.35f),
                Volume = 0.5f * volume,
                LowPass = 3600f * pitch,
                LowPassEnd = 240f,
                NoiseSeed = seed,
            }),
            Synth.Tone(name + ".thump", 150f * pitch, MathF.Min(0.15f, duration), new Voice
            {
                Envelope = new Envelope(0.002f, 0.09f, 0f, 0.04f),
                Volume = 0.45f * volume,
                PitchEnd = 0.45f,
            }),
            Synth.Tone(name + ".plop", 420f * pitch, 0.08f, new Voice
            {
                Envelope = new Envelope(0.002f, 0.05f, 0f, 0.02f),
                Volume = 0.18f * volume,
                PitchEnd = 1.9f,
            }));

    /// <summary>A splat with a glittering chime on top.</summary>
    static AudioClip Sparkle(string name, int seed, float frequency)
        => Synth.Mix(name,
            InkSplat(name + ".splat", seed, 0.24f, 1.05f, 0.8f),
            Synth.Concat(name + ".chime",
                Synth.Tone(name + ".c1", frequency, 0.07f, Voice.Bell with { Volume = 0.16f }),
                Synth.Tone(name + ".c2", frequency * 1.25f, 0.07f, Voice.Bell with { Volume = 0.14f }),
                Synth.Tone(name + ".c3", frequency * 1.5f, 0.4f, Voice.Bell with { Volume = 0.12f })));

    /// <summary>A splat that hisses on like ink on a hot plate.</summary>
    static AudioClip Sizzle(string name, int seed)
        => Synth.Mix(name,
            InkSplat(name + ".splat", seed, 0.26f, 0.9f, 0.85f),
            Synth.Noise(name + ".hiss", 0.55f, new Voice
            {
                Envelope = new Envelope(0.01f, 0.15f, 0.35f, 0.3f),
                Volume = 0.16f,
                HighPass = 3500f,
                LowPass = 9000f,
                NoiseSeed = seed + 100,
            }));

    /// <summary>The ink leaving the point: a short rush of air and a rising stretch.</summary>
    static AudioClip Fling(string name, int seed, float pitch)
        => Synth.Mix(name,
            Synth.Noise(name + ".air", 0.3f, new Voice
            {
                Envelope = new Envelope(0.03f, 0.1f, 0.3f, 0.15f),
                Volume = 0.32f,
                LowPass = 500f * pitch,
                LowPassEnd = 3000f * pitch,
                HighPass = 200f,
                NoiseSeed = seed,
            }),
            Synth.Tone(name + ".stretch", 220f * pitch, 0.16f, new Voice
            {
                Wave = Waveform.Triangle,
                Envelope = new Envelope(0.005f, 0.1f, 0f, 0.05f),
                Volume = 0.2f,
                PitchEnd = 2.4f,
            }));

    /// <summary>Through a ring: a whoosh with a rising bell third.</summary>
    static AudioClip FlyThrough(string name, int seed, float frequency)
        => Synth.Mix(name,
            Synth.Noise(name + ".whoosh", 0.4f, new Voice
            {
                Envelope = new Envelope(0.12f, 0f, 1f, 0.25f),
                Volume = 0.22f,
                LowPass = 400f,
                LowPassEnd = 4000f,
                HighPass = 250f,
                NoiseSeed = seed,
            }),
            Synth.Concat(name + ".rise",
                Synth.Tone(name + ".r1", frequency, 0.08f, Voice.Bell with { Volume = 0.2f }),
                Synth.Tone(name + ".r2", frequency * 1.26f, 0.32f, Voice.Bell with { Volume = 0.2f })));

    /// <summary>Two quick rising notes, bright and short.</summary>
    static AudioClip Coin(string name, float frequency)
    {
        var voice = new Voice { Wave = Waveform.Square, Envelope = new Envelope(0.002f, 0.18f, 0.2f, 0.05f), Volume = 0.14f, LowPass = 6000f };
        return Synth.Concat(name,
            Synth.Tone(name + ".1", frequency, 0.06f, voice),
            Synth.Tone(name + ".2", frequency * 4f / 3f, 0.26f, voice));
    }

    static AudioClip Ding(string name, float frequency)
        => Synth.Tone(name, frequency, 0.6f, Voice.Bell with { Volume = 0.32f });

    /// <summary>A brittle shell breaking: a bright crackle over a low knock, and glassy shards.</summary>
    static AudioClip ArmorBreak(string name, int seed)
        => Synth.Mix(name,
            Synth.Noise(name + ".crackle", 0.35f, new Voice
            {
                Envelope = new Envelope(0.001f, 0.14f, 0.1f, 0.14f),
                Volume = 0.42f,
                HighPass = 1200f,
                LowPass = 9000f,
                LowPassEnd = 2500f,
                NoiseSeed = seed,
            }),
            Synth.Tone(name + ".knock", 110f, 0.2f, new Voice
            {
                Wave = Waveform.Square,
                Envelope = new Envelope(0.001f, 0.12f, 0f, 0.05f),
                Volume = 0.24f,
                PitchEnd = 0.5f,
                LowPass = 900f,
            }),
            Synth.Chord(name + ".shards", 0.45f, Voice.Bell with { Volume = 0.14f }, 2093f, 2637f, 3136f));

    /// <summary>The end of a life: a big splat under a falling "bloop".</summary>
    static AudioClip Death(string name)
        => Synth.Mix(name,
            InkSplat(name + ".splat", 81, 0.5f, 0.7f),
            Synth.Tone(name + ".fall", 520f, 0.7f, new Voice
            {
                Wave = Waveform.Triangle,
                Envelope = new Envelope(0.005f, 0.4f, 0.3f, 0.2f),
                Volume = 0.28f,
                PitchEnd = 0.25f,
                VibratoRate = 9f,
                VibratoDepth = 0.3f,
            }));

    /// <summary>
    /// A seamless loop of rushing air for the travel sound: noise at a steady level whose last part is
    /// cross-faded into its first, so the loop point cannot be heard. Unicorn adds a shimmer, flaming a roar.
    /// </summary>
    static AudioClip TravelLoop(string name, int seed, float brightness, float flavour)
    {
        const float seconds = 1.6f, fade = 0.3f;
        var air = Synth.Noise(name + ".air", seconds + fade, new Voice
        {
            Envelope = new Envelope(0.002f, 0f, 1f, 0.002f),
            Volume = 0.2f,
            LowPass = brightness,
            HighPass = 180f,
            NoiseSeed = seed,
        });
        var layers = new List<AudioClip> { air };
        if (flavour == 1f)
            layers.Add(Synth.Chord(name + ".shimmer", seconds + fade, new Voice { Envelope = Envelope.Organ, Volume = 0.05f, VibratoRate = 6f, VibratoDepth = 0.2f }, 1318.5f, 1975.5f));
        else if (flavour == 2f)
            layers.Add(Synth.Noise(name + ".roar", seconds + fade, new Voice { Envelope = Envelope.Organ, Volume = 0.16f, LowPass = 320f, NoiseSeed = seed + 7 }));
        return CrossFadeLoop(name, Synth.Mix(name + ".raw", [.. layers]), fade);
    }

    /// <summary>Folds the last <paramref name="fade"/> seconds of a clip over its start with equal-power gains.</summary>
    static AudioClip CrossFadeLoop(string name, AudioClip raw, float fade)
    {
        var s = raw.Samples;
        var fadeFrames = (int)(fade * raw.SampleRate);
        var length = s.Length - fadeFrames;
        var loop = new float[length];
        for (var i = 0; i < length; i++) loop[i] = s[i];
        for (var i = 0; i < fadeFrames; i++)
        {
            var x = (i + 0.5f) / fadeFrames;
            loop[i] = s[i] * MathF.Sin(x * MathF.PI / 2f) + s[length + i] * MathF.Cos(x * MathF.PI / 2f);
        }
        return new AudioClip(name, loop, 1, raw.SampleRate);
    }
}
