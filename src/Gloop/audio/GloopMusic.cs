using Engine.Audio;

/// <summary>
/// The game's music, composed in code: a theme with an intro that hands over to its loop, and a chase theme
/// for while the red wall hunts the player. Both loops share one tempo and one key centre (C major for the
/// theme, its relative A minor for the chase), so the cross-fade between them sounds meant.
/// <para>
/// The intro's last bar leads into the loop's first downbeat, and its clip ends in a ring-out of exactly the
/// length the audio manager cross-fades over (the hand-over starts at 85% of the intro's length), so the
/// loop starts on the beat where the intro's written music ends.
/// </para>
/// Clips are made once per process on first use: they are immutable and take a moment to render.
/// </summary>
public static class GloopMusic
{
    /// <summary>Both themes run at this tempo.</summary>
    public const float BeatsPerMinute = 108f;

    /// <summary>Written length of the intro; the clip adds a ring-out so this point lands at 85% of it.</summary>
    public const float IntroBeats = 16f;

    /// <summary>The share of the intro's clip that the hand-over waits before starting the loop.</summary>
    public const float HandOverPoint = 0.85f;

    static readonly Lazy<AudioClip> intro = new(MakeIntro);
    static readonly Lazy<AudioClip> themeLoop = new(MakeThemeLoop);
    static readonly Lazy<AudioClip> chaseLoop = new(MakeChaseLoop);

    /// <summary>
    /// Starts rendering every clip on a worker thread, so the first run's scene does not wait for them; a
    /// clip asked for before it is done is waited for. Where nothing will hear the music (<paramref name="heard"/>
    /// false: no device and no recording) its clips are only made, their samples left for a first use that never comes.
    /// </summary>
    public static void WarmUp(bool heard = true) => _ = Task.Run(() =>
    {
        _ = GloopSounds.InkSplats;
        foreach (var clip in new[] { Intro, ChaseLoop, ThemeLoop })
            if (heard) clip.Prepare();
    });

    public static AudioClip Intro => intro.Value;
    public static AudioClip ThemeLoop => themeLoop.Value;
    public static AudioClip ChaseLoop => chaseLoop.Value;

    /// <summary>Seconds per beat at the shared tempo.</summary>
    public static float SecondsPerBeat => 60f / BeatsPerMinute;

    // Voices. Levels are set against each other so the busiest bar of either theme peaks well below full scale.
    static Voice Lead => new()
    {
        Wave = Waveform.Triangle,
        Envelope = new Envelope(0.006f, 0.22f, 0.35f, 0.1f),
        Volume = 0.26f,
        VibratoRate = 5.2f,
        VibratoDepth = 0.06f,
        Overtones = [(2f, 0.18f)],
    };

    static Voice Pluck => new()
    {
        Wave = Waveform.Sine,
        Envelope = new Envelope(0.002f, 0.25f, 0f, 0.08f),
        Volume = 0.16f,
        Overtones = [(2f, 0.4f), (3f, 0.15f)],
    };

    static Voice Bass => new()
    {
        Wave = Waveform.Sawtooth,
        Envelope = new Envelope(0.004f, 0.16f, 0.55f, 0.05f),
        Volume = 0.24f,
        LowPass = 520f,
    };

    static Voice Pad => new()
    {
        Wave = Waveform.Sawtooth,
        Envelope = new Envelope(0.25f, 0.3f, 0.7f, 0.6f),
        Volume = 0.075f,
        LowPass = 1100f,
        Overtones = [(1.004f, 0.8f)],
    };

    static Voice Kick => Voice.Kick with { Volume = 0.5f };
    static Voice Snare => Voice.Snare with { Volume = 0.2f };
    static Voice Hat => Voice.HiHat with { Volume = 0.08f };

    // Eight bars of the theme: C  Am  F  G | C  Am  Dm  G, a step being half a beat.
    static readonly string[] ThemeChords = ["C3 E3 G3", "A2 C3 E3", "F2 A2 C3", "G2 B2 D3", "C3 E3 G3", "A2 C3 E3", "D3 F3 A3", "G2 B2 D3"];
    const string ThemeBass =
        "C2 - . C2 G2 . C2 . | A1 - . A1 E2 . A1 . | F1 - . F1 C2 . F1 . | G1 - . G1 D2 . G1 B1 | " +
        "C2 - . C2 G2 . C2 . | A1 - . A1 E2 . A1 . | D2 - . D2 A2 . D2 . | G1 - . G1 D2 . G1 B1";
    const string ThemeMelody =
        "E5 . G5 . C6 - B5 A5 | G5 - E5 . . . C5 D5 | E5 . F5 . A5 - G5 F5 | E5 - D5 . . . . . | " +
        "E5 . G5 . C6 - D6 C6 | B5 - A5 . G5 . E5 . | F5 . A5 . D6 - C6 B5 | C6 - - - B5 . G5 .";
    const string ThemeArpeggio =
        "C5 G4 E5 G4 C5 G4 E5 G4 | A4 E4 C5 E4 A4 E4 C5 E4 | F4 C5 A4 C5 F4 C5 A4 C5 | G4 D5 B4 D5 G4 D5 B4 D5 | " +
        "C5 G4 E5 G4 C5 G4 E5 G4 | A4 E4 C5 E4 A4 E4 C5 E4 | D5 A4 F5 A4 D5 A4 F5 A4 | G4 D5 B4 D5 G4 B4 D5 F5";

    // Eight bars of the chase: Am Am F G | Am Am F E, with the bass driving in quarter steps.
    static readonly string[] ChaseChords = ["A2 C3 E3", "A2 C3 E3", "F2 A2 C3", "G2 B2 D3", "A2 C3 E3", "A2 C3 E3", "F2 A2 C3", "E2 G#2 B2"];

    static AudioClip MakeIntro()
    {
        // Bars 1-2: pad and arpeggio alone; bar 3: the kick comes in; bar 4: a snare run up to the loop.
        var tracks = new List<Track>
        {
            Chords(Pad, ["C3 E3 G3", "A2 C3 E3", "F2 A2 C3", "G2 B2 D3"], 4f),
            Track.Steps(Pluck, 0.5f,
                "C5 G4 E5 G4 C5 G4 E5 G4 | A4 E4 C5 E4 A4 E4 C5 E4 | F4 C5 A4 C5 F4 C5 A4 C5 | G4 D5 B4 D5 G4 B4 D5 F5"),
            Track.Steps(Bass, 0.5f, ". . . . . . . . | . . . . . . . . | F1 - . F1 C2 . F1 . | G1 - . G1 D2 . G1 B1"),
            Track.Steps(Kick, 1f, ". . . . | . . . . | x . x . | x . x x", hitFrequency: 62f),
            Track.Steps(Snare, 0.25f,
                ". . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . . | " +
                ". . . . x . . . . . . . x . . . | . . . . x . . . x . x . x x x x", velocity: 0.9f, hitFrequency: 200f),
            Track.Steps(Lead, 0.5f, ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . G4 A4 B4 D5"),
        };
        // The ring-out: nothing new is written after IntroBeats, so the clip's tail is the last notes decaying.
        var clipBeats = IntroBeats / HandOverPoint;
        return Render("theme-intro", clipBeats, tracks, loops: false);
    }

    static AudioClip MakeThemeLoop()
    {
        var tracks = new List<Track>
        {
            Chords(Pad, ThemeChords, 4f),
            Track.Steps(Bass, 0.5f, ThemeBass),
            Track.Steps(Lead, 0.5f, ThemeMelody),
            Track.Steps(Pluck with { Volume = 0.1f }, 0.5f, ThemeArpeggio),
            Track.Steps(Kick, 1f, Repeat("x . x . |", 7) + " x . x x", hitFrequency: 62f),
            Track.Steps(Snare, 1f, Repeat(". x . x |", 8), hitFrequency: 200f),
            Track.Steps(Hat, 0.5f, Repeat("x x x x x x x x |", 8), hitFrequency: 8000f),
        };
        return Render("theme-loop", 32f, tracks, loops: true);
    }

    static AudioClip MakeChaseLoop()
    {
        var tracks = new List<Track>
        {
            Chords(Pad with { Volume = 0.07f, LowPass = 1600f }, ChaseChords, 4f),
            Track.Steps(Bass with { Volume = 0.26f, LowPass = 700f }, 0.25f,
                Repeat("A1 A1 A2 A1 ", 8) + Repeat("F1 F1 F2 F1 ", 4) + Repeat("G1 G1 G2 G1 ", 4) +
                Repeat("A1 A1 A2 A1 ", 8) + Repeat("F1 F1 F2 F1 ", 4) + Repeat("E1 E1 E2 E1 ", 4)),
            // A tense ostinato that climbs where the chords turn.
            Track.Steps(Pluck with { Volume = 0.14f }, 0.5f,
                "A4 E5 A5 E5 C6 E5 A5 E5 | A4 E5 A5 E5 C6 E5 B5 G5 | F4 C5 F5 C5 A5 C5 F5 C5 | G4 D5 G5 D5 B5 D5 G5 D5 | " +
                "A4 E5 A5 E5 C6 E5 A5 E5 | A4 E5 A5 E5 D6 E5 C6 A5 | F4 C5 F5 C5 A5 C5 F5 A5 | G#4 B4 E5 G#5 B5 G#5 E5 B4"),
            Track.Steps(Lead with { Volume = 0.2f, VibratoDepth = 0.12f }, 1f,
                "A5 - - - | C6 - B5 G5 | A5 - - - | B5 - D6 - | A5 - - - | E6 - D6 C6 | A5 - C6 - | B5 - G#5 -"),
            Track.Steps(Kick, 1f, Repeat("x x x x |", 7) + " x x x x", hitFrequency: 58f),
            Track.Steps(Snare, 0.5f, Repeat(". . x . . . x . |", 7) + " . . x . x x x x", hitFrequency: 220f),
            Track.Steps(Hat with { Volume = 0.07f }, 0.25f, Repeat(". . x . ", 32), hitFrequency: 8000f),
        };
        return Render("chase-loop", 32f, tracks, loops: true);
    }

    /// <summary>One chord per bar of <paramref name="beatsPerChord"/> beats, each chord given as note names.</summary>
    static Track Chords(Voice voice, IReadOnlyList<string> chords, float beatsPerChord)
    {
        var notes = new List<Note>();
        for (var i = 0; i < chords.Count; i++)
        {
            foreach (var pitch in chords[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                notes.Add(Note.At(i * beatsPerChord, pitch, beatsPerChord * 0.95f));
        }
        return new Track(voice, notes);
    }

    static string Repeat(string bar, int times) => string.Concat(Enumerable.Repeat(bar + " ", times));

    /// <summary>
    /// Renders the tracks. A loop wraps notes that ring past its end round to its start (no seam); a one-off
    /// clip is made long enough that nothing rings past its end, so nothing wraps.
    /// </summary>
    static AudioClip Render(string name, float beats, IReadOnlyList<Track> tracks, bool loops)
    {
        if (loops) return Synth.Sequence(name, BeatsPerMinute, beats, tracks);
        var lastEnd = tracks.SelectMany(static t => t.Notes).Select(static n => n.Beat + n.Beats).DefaultIfEmpty(0f).Max();
        // Release tails are short; a beat beyond the last written end keeps them inside the clip.
        if (lastEnd + 1f > beats)
            throw new InvalidOperationException($"'{name}' rings past its end ({lastEnd} of {beats} beats).");
        return Synth.Sequence(name, BeatsPerMinute, beats, tracks);
    }
}
