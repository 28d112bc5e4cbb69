/*
 * Checks the sound generator: clip lengths and levels, note names, step patterns, sequences and
 * the shapes a clip refuses. Most tests call a `Synth` or `Track` method and examine the resulting
 * samples or notes directly, with no host or runtime. Sequences differ from the other clips tested
 * here in that their timing is known at creation but their samples are rendered on first use, so
 * the order in which properties are read matters in that test.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The rows hold factories, so a clip is generated inside the test that checks it. The last
    /// value is the expected length in seconds: a mix lasts as long as its longest part (0.28
    /// against 0.16), and a concatenation lasts the sum (0.07 + 0.28 = 0.35).
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Clips => new()
    {
        { "sine", () => Synth.Tone("sine", 440f, 0.3f), 0.3f },
        { "square glide", () => Synth.Tone("sq", 220f, 0.25f, new Voice { Wave = Waveform.Square, Volume = 1f, PitchEnd = 2f }), 0.25f },
        { "loud saw", () => Synth.Tone("saw", 110f, 0.2f, new Voice { Wave = Waveform.Sawtooth, Volume = 3f, Overtones = [(2f, 1f), (3f, 1f)] }), 0.2f },
        { "noise", () => Synth.Noise("n", 0.15f, new Voice { Volume = 2f, LowPass = 2000f, LowPassEnd = 100f, HighPass = 50f }), 0.15f },
        { "chord", () => Synth.Chord("c", 0.5f, Voice.Pad, "C4", "E4", "G4", "B4"), 0.5f },
        { "bell", () => Synth.Tone("bell", 1318.5f, 0.7f, Voice.Bell), 0.7f },
        { "mix of noise and a falling tone", () => Synth.Mix("mix", SeededNoise("mix.noise", 3), Synth.Tone("mix.thump", 170f, 0.16f, new Voice { Envelope = new Envelope(0.002f, 0.1f, 0f, 0.04f), PitchEnd = 0.4f })), 0.28f },
        { "two notes in a row", () => Synth.Concat("pair", Synth.Tone("pair.1", 987.8f, 0.07f, Voice.Bell), Synth.Tone("pair.2", 1317f, 0.28f, Voice.Bell)), 0.35f },
        { "very short", () => Synth.Tone("tick", 1000f, 0.001f), 0.001f },
        { "empty", () => Synth.Tone("none", 1000f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_the_requested_length_and_stay_within_full_scale(string label, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal((int)MathF.Round(seconds * Synth.DefaultSampleRate), clip.Frames);
        Assert.Equal(1, clip.Channels);
        // The saw row drives volume to 3 and adds overtones, so this holds only if the generator
        // limits its output.
        foreach (var s in clip.Samples) Assert.InRange(s, -1f, 1f);
        // The guard keeps the empty clip away from `Samples[0]`, which would throw, and skips the
        // tick, which is too short for the edge check to mean much.
        if (clip.Frames > 100)
        {
            Assert.Contains(clip.Samples.ToArray(), s => MathF.Abs(s) > 0.01f); // not silent
            // A clip that starts or ends far from zero makes an audible jump, so both edges must
            // be near silence.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{label} clicks at an edge");
        }
    }

    static AudioClip SeededNoise(string name, int seed) => Synth.Noise(name, 0.28f, new Voice
    {
        Envelope = new Envelope(0.002f, 0.14f, 0f, 0.08f),
        Volume = 0.55f,
        LowPass = 3200f,
        LowPassEnd = 220f,
        NoiseSeed = seed,
    });

    [Fact]
    public void The_same_arguments_give_the_same_samples()
    {
        // The names differ on purpose: the samples depend on the seed and the voice, not on the
        // clip's name.
        Assert.Equal(SeededNoise("a", 4).Samples.ToArray(), SeededNoise("b", 4).Samples.ToArray());
        Assert.NotEqual(SeededNoise("a", 4).Samples.ToArray(), SeededNoise("b", 5).Samples.ToArray());
    }

    [Fact]
    public void A_sequence_lasts_its_beats_and_wraps_a_ringing_note_to_the_start()
    {
        var voice = Voice.Pad;
        // Four beats at 120 per minute last 2 s. Eight steps of half a beat fill them, and the bar
        // sign in the pattern takes no time.
        var loop = Synth.Sequence("loop", 120f, 4f,
            Track.Steps(Voice.Bass, 0.5f, "C2 - . C2 | G1 - . G1"),
            Track.Steps(Voice.HiHat, 0.5f, "x x x x x x x x"),
            new Track(voice, [Note.At(3.5f, "E4", 1f)])); // rings half a beat past the end

        Assert.Equal(2f, loop.Length, 4);
        foreach (var s in loop.Samples) Assert.InRange(s, -1f, 1f);

        var tailOnly = Synth.Sequence("tail", 120f, 4f, new Track(voice, [Note.At(3.5f, "E4", 1f)]));
        // The note runs from beat 3.5 to 4.5, so 0.25 s of it falls past the end. The first 0.125
        // s has no note of its own, and any sound there must be the wrapped tail.
        var head = tailOnly.Samples[..(Synth.DefaultSampleRate / 8)].ToArray();
        Assert.Contains(head, s => MathF.Abs(s) > 0.001f);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Db4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("c-1", 8.176f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
    {
        // Tuning is relative to A4 = 440 Hz with 12 equal steps per octave: C4 lies 9 steps lower,
        // 440 × 2^(-9/12) ≈ 261.626. Letter case does not matter, and octaves may be negative.
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A10")]
    [InlineData("A#")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note)
    {
        Assert.Throws<FormatException>(() => Synth.NoteFrequency(note));
    }

    [Theory]
    [InlineData("- C4")]
    [InlineData("C4 . -")]
    public void A_hold_without_a_sounding_note_is_refused(string steps)
    {
        Assert.Throws<FormatException>(() => Track.Steps(Voice.Bass, 1f, steps));
    }

    [Fact]
    public void Steps_turn_into_notes_with_held_lengths()
    {
        // At half a beat per step, C2 and its two holds cover beats 0 to 1.5, the rest covers 1.5
        // to 2, `x` starts at 2 and G1 at 2.5.
        var track = Track.Steps(Voice.Bass, 0.5f, "C2 - - . | x G1");
        Assert.Equal(3, track.Notes.Count);
        Assert.Equal((0f, 1.5f), (track.Notes[0].Beat, track.Notes[0].Beats));
        Assert.Equal((2f, 0.5f), (track.Notes[1].Beat, track.Notes[1].Beats));
        Assert.Equal(2.5f, track.Notes[2].Beat);
    }

    [Fact]
    public void A_clip_counts_its_frames_per_channel()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 2f], channels: 2, sampleRate: 8000);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
    }

    [Fact]
    public void Clips_refuse_impossible_shapes()
    {
        // `Assert.Throws` wants the exact type, so a derived `ArgumentOutOfRangeException` would
        // fail here. Three samples cannot be split evenly over two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", [0f, 0f, 0f], channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", [0f], channels: 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", 440f, -1f));
        Assert.Throws<ArgumentException>(() => Synth.Mix("m", Synth.Tone("a", 1f, 0.1f), new AudioClip("b", [0f, 0f], channels: 2)));
    }

    [Fact]
    public void A_sequence_is_checked_and_timed_when_made_and_rendered_once_on_first_use_from_the_notes_as_they_were()
    {
        var notes = new List<Note> { Note.At(0f, "C4", 1f), Note.At(1f, "E4", 1f) };
        var clip = Synth.Sequence("later", 120f, 4f, new Track(Voice.SoftLead, notes));
        // Length and frame count are asked for next and must be right without rendering having
        // happened.
        Assert.False(clip.HasSamples);
        Assert.Equal(2f, clip.Length, 4);
        Assert.Equal(Synth.DefaultSampleRate * 2, clip.Frames);

        // The clip is still unrendered here, so a late note would be heard if the track's list
        // were read only at rendering.
        notes.Add(Note.At(2f, "G4", 1f)); // the caller's list changes afterwards
        var same = Synth.Sequence("same", 120f, 4f, new Track(Voice.SoftLead, [Note.At(0f, "C4", 1f), Note.At(1f, "E4", 1f)]));
        // `Prepare` renders ahead of time; for the other clip, reading `Samples` below does it.
        same.Prepare();
        Assert.True(same.HasSamples);
        Assert.Equal(same.Samples.ToArray(), clip.Samples.ToArray());
        Assert.True(clip.HasSamples);

        // Nothing reads the samples in these two calls, so bad notes must be refused while the
        // sequence is made, not later at rendering.
        Assert.Throws<ArgumentException>(() => Synth.Sequence("bad", 120f, 4f, new Track(Voice.SoftLead, [new Note(1f, 0f, 440f)])));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sequence("bad", 120f, 4f, new Track(Voice.SoftLead, [new Note(1f, 1f, float.NaN)])));
    }
}
