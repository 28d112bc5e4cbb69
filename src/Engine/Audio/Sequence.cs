namespace Engine.Audio;

/// <summary>A note of a <see cref="Track"/>: where it starts and how long it lasts, in beats.</summary>
public readonly record struct Note(float Beat, float Beats, float Frequency, float Velocity = 1f)
{
    /// <summary>A note by name ("C4", "F#3", "Bb5"); see <see cref="Synth.NoteFrequency"/>.</summary>
    public static Note At(float beat, string pitch, float beats, float velocity = 1f) => new(beat, beats, Synth.NoteFrequency(pitch), velocity);
}

/// <summary>One instrument's notes in a <see cref="Synth.Sequence"/>.</summary>
public sealed record Track(Voice Voice, IReadOnlyList<Note> Notes)
{
    /// <summary>
    /// A track written as steps of <paramref name="stepBeats"/> beats each, separated by spaces: a note name
    /// ("C4", "Eb3") starts a note one step long, "-" holds the previous note a step longer, "." is a rest,
    /// and "x" strikes a note at <paramref name="hitFrequency"/> (drums). "|" may separate bars and counts as nothing.
    /// For example <c>Track.Steps(Voice.Bass, 0.5f, "C2 - . C2 | G1 - . G1")</c>.
    /// </summary>
    public static Track Steps(Voice voice, float stepBeats, string steps, float velocity = 1f, float hitFrequency = 60f)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!(stepBeats > 0f)) throw new ArgumentOutOfRangeException(nameof(stepBeats), stepBeats, "A step must last some beats.");
        var notes = new List<Note>();
        var step = 0;
        var holding = false; // whether the previous step sounded a note that "-" may lengthen
        foreach (var token in steps.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    continue;
                case ".":
                    holding = false;
                    break;
                case "-":
                    if (!holding) throw new FormatException($"Step {step + 1} holds ('-') but no note sounds before it.");
                    notes[^1] = notes[^1] with { Beats = notes[^1].Beats + stepBeats };
                    break;
                case "x":
                    notes.Add(new Note(step * stepBeats, stepBeats, hitFrequency, velocity));
                    holding = true;
                    break;
                default:
                    notes.Add(new Note(step * stepBeats, stepBeats, Synth.NoteFrequency(token), velocity));
                    holding = true;
                    break;
            }
            step++;
        }
        return new Track(voice, notes);
    }
}
