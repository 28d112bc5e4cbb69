using System.Buffers;
using System.Globalization;

namespace Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones, noise, chords, mixes, and short music loops from notes. Every
/// clip is mono, exactly as long as asked (to the nearest sample), and limited to [-1, 1]; the same
/// arguments always give the same samples.
/// </summary>
public static class Synth
{
    /// <summary>Samples per second of every clip made here, the rate the mixer plays at.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>One note of <paramref name="frequency"/> Hz lasting <paramref name="duration"/> seconds (a sine pluck by default).</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Voice? voice = null)
    {
        CheckFrequency(frequency);
        var v = voice ?? new Voice();
        const int rate = DefaultSampleRate;
        var buffer = Buffer(duration, rate);
        NoteRenderer.Add(buffer, v, frequency, duration, v.Volume, rate, v.NoiseSeed);
        return Finish(name, buffer, rate);
    }

    /// <summary>A burst of noise shaped by the voice's envelope and filters (the voice's waveform is taken as noise).</summary>
    public static AudioClip Noise(string name, float duration, Voice? voice = null)
    {
        var v = (voice ?? new Voice { Envelope = Envelope.Percussive }) with { Wave = Waveform.Noise };
        const int rate = DefaultSampleRate;
        var buffer = Buffer(duration, rate);
        NoteRenderer.Add(buffer, v, 0f, duration, v.Volume, rate, v.NoiseSeed);
        return Finish(name, buffer, rate);
    }

    /// <summary>Notes sounding together; each is as loud as a single tone of the voice would be, shared out so the chord is no louder.</summary>
    public static AudioClip Chord(string name, float duration, Voice? voice, params float[] frequencies)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        var v = voice ?? new Voice { Envelope = Envelope.Pad };
        const int rate = DefaultSampleRate;
        var buffer = Buffer(duration, rate);
        var share = frequencies.Length == 0 ? 0f : v.Volume / MathF.Sqrt(frequencies.Length);
        for (var i = 0; i < frequencies.Length; i++)
        {
            CheckFrequency(frequencies[i]);
            NoteRenderer.Add(buffer, v, frequencies[i], duration, share, rate, v.NoiseSeed + i);
        }
        return Finish(name, buffer, rate);
    }

    /// <summary>A chord by note names, for example <c>Chord("win", 1.2f, Voice.Pad, "C4", "E4", "G4")</c>.</summary>
    public static AudioClip Chord(string name, float duration, Voice? voice, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return Chord(name, duration, voice, notes.Select(NoteFrequency).ToArray());
    }

    /// <summary>Layers played together from their starts; as long as the longest. Scaled down only if the sum would clip.</summary>
    public static AudioClip Mix(string name, params AudioClip[] layers)
    {
        var rate = CommonRate(layers);
        var buffer = new float[layers.Length == 0 ? 0 : layers.Max(static l => l.Frames)];
        foreach (var layer in layers)
        {
            var s = layer.Samples;
            for (var i = 0; i < s.Length; i++) buffer[i] += s[i];
        }
        return Finish(name, buffer, rate);
    }

    /// <summary>Parts played one after the other.</summary>
    public static AudioClip Concat(string name, params AudioClip[] parts)
    {
        var rate = CommonRate(parts);
        var buffer = new float[parts.Sum(static p => p.Frames)];
        var at = 0;
        foreach (var part in parts)
        {
            part.Samples.CopyTo(buffer.AsSpan(at));
            at += part.Frames;
        }
        return Finish(name, buffer, rate);
    }

    /// <summary>
    /// A music loop of <paramref name="beats"/> beats at <paramref name="beatsPerMinute"/>: exactly
    /// beats × 60 / tempo seconds long. A note that rings past the end wraps round to the start, so the clip
    /// loops without a seam. The notes are checked now and rendered on the first use of the samples
    /// (<see cref="AudioClip.Prepare"/> renders them ahead).
    /// </summary>
    public static AudioClip Sequence(string name, float beatsPerMinute, float beats, params Track[] tracks)
        => Sequence(name, beatsPerMinute, beats, (IReadOnlyList<Track>)tracks);

    public static AudioClip Sequence(string name, float beatsPerMinute, float beats, IReadOnlyList<Track> tracks)
    {
        const int rate = DefaultSampleRate;
        ArgumentNullException.ThrowIfNull(tracks);
        if (!(beatsPerMinute > 0f) || float.IsInfinity(beatsPerMinute)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "The tempo must be a positive number.");
        if (!(beats > 0f) || float.IsInfinity(beats)) throw new ArgumentOutOfRangeException(nameof(beats), beats, "A loop must last some beats.");
        var secondsPerBeat = 60f / beatsPerMinute;
        var length = beats * secondsPerBeat;
        var total = FrameCount(length, rate);
        if (total == 0) return Finish(name, [], rate);
        // The notes as they are now: the caller may reuse its lists once this returns.
        var parts = new (Voice Voice, Note[] Notes)[tracks.Count];
        for (var t = 0; t < parts.Length; t++)
        {
            var track = tracks[t];
            parts[t] = (track.Voice, track.Notes.ToArray());
            foreach (var note in parts[t].Notes)
            {
                if (!float.IsFinite(note.Beat)) throw new ArgumentException($"A note of '{name}' starts at beat {note.Beat}.", nameof(tracks));
                if (!(note.Beats > 0f) || float.IsInfinity(note.Beats)) throw new ArgumentException($"A note at beat {note.Beat} of '{name}' has no length.", nameof(tracks));
                CheckFrequency(note.Frequency);
            }
        }
        return AudioClip.OnFirstUse(name, total, rate, () => Normalize(RenderSequence(parts, secondsPerBeat, Buffer(length, rate), rate)));
    }

    static float[] RenderSequence((Voice Voice, Note[] Notes)[] parts, float secondsPerBeat, float[] buffer, int rate)
    {
        var total = buffer.Length;
        var seed = 0;
        foreach (var (voice, notes) in parts)
        {
            foreach (var note in notes)
            {
                seed++;
                var duration = note.Beats * secondsPerBeat;
                var frames = (int)MathF.Round(duration * rate);
                var scratch = ArrayPool<float>.Shared.Rent(Math.Max(frames, 1));
                try
                {
                    var span = scratch.AsSpan(0, frames);
                    span.Clear();
                    NoteRenderer.Add(span, voice, note.Frequency, duration, voice.Volume * Math.Max(0f, note.Velocity), rate, voice.NoiseSeed + seed);
                    var start = (int)(((long)MathF.Round(note.Beat * secondsPerBeat * rate) % total + total) % total);
                    for (var i = 0; i < frames; i++) buffer[(start + i) % total] += span[i];
                }
                finally
                {
                    ArrayPool<float>.Shared.Return(scratch);
                }
            }
        }
        return buffer;
    }

    /// <summary>
    /// The frequency in Hz of a note name: a letter A to G, an optional "#" or "b", and an octave from -1 to 9
    /// ("A4" is 440 Hz, "C4" middle C, "Eb3", "F#5").
    /// </summary>
    public static float NoteFrequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        var s = note.Trim();
        if (s.Length < 2) throw BadNote(note);
        var semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw BadNote(note),
        };
        var i = 1;
        if (s[i] == '#') { semitone++; i++; }
        else if (s[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
            throw BadNote(note);
        var midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    static FormatException BadNote(string note) => new($"'{note}' is not a note name like \"A4\", \"C#3\" or \"Bb5\".");

    static void CheckFrequency(float frequency)
    {
        if (!(frequency >= 0f) || float.IsInfinity(frequency)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A frequency must be a finite number of Hz, 0 or more.");
    }

    static float[] Buffer(float duration, int rate) => new float[FrameCount(duration, rate)];

    static int FrameCount(float duration, int rate)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be a finite number of seconds, 0 or more.");
        return (int)MathF.Round(duration * rate);
    }

    static int CommonRate(AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) return DefaultSampleRate;
        foreach (var c in clips)
        {
            if (c.Channels != 1) throw new ArgumentException($"'{c.Name}' is stereo; only mono clips can be combined.", nameof(clips));
            if (c.SampleRate != clips[0].SampleRate) throw new ArgumentException($"'{c.Name}' has a different sample rate from '{clips[0].Name}'.", nameof(clips));
        }
        return clips[0].SampleRate;
    }

    /// <summary>Scales the buffer into [-1, 1] if anything would clip, and wraps it as a clip.</summary>
    static AudioClip Finish(string name, float[] buffer, int rate) => AudioClip.FromOwnedSamples(name, Normalize(buffer), 1, rate);

    static float[] Normalize(float[] buffer)
    {
        var peak = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            if (!float.IsFinite(buffer[i])) buffer[i] = 0f;
            peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }
        if (peak > 1f)
        {
            var scale = 1f / peak;
            for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * scale, -1f, 1f);
        }
        return buffer;
    }
}
