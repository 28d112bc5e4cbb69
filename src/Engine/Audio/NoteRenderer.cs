/*
 * Synthesises a note sample by sample and adds it onto whatever the buffer already holds, so chord
 * notes can share one buffer, but a rented buffer must be cleared first. Each sample runs from
 * wave or noise through overtones, low-pass and high-pass to the envelope. Phases and filter
 * memories are locals of Add, so a note starts from rest and carries nothing into the next.
 */
namespace Engine.Audio;

/// <summary>Renders one note of a <see cref="Voice"/> into a buffer: oscillator, overtones, filters, envelope.</summary>
internal static class NoteRenderer
{
    /// <summary>Adds the note to <paramref name="dest"/>, whose length is the note's length in frames.</summary>
    public static void Add(Span<float> dest, Voice voice, float frequency, float duration, float gain, int sampleRate, int seed)
    {
        var overtones = voice.Overtones;
        var phases = new double[overtones.Count];
        var norm = 1f;
        foreach (var o in overtones) norm += MathF.Abs(o.Level);
        // Divides by the summed peak levels, the base wave counting as 1: overtones of 0.5 and
        // -0.25 give 1.75, since a negative level still adds to the peak.
        gain /= norm;

        var noise = voice.Wave == Waveform.Noise ? new RandomStream(seed) : null;
        var nyquist = sampleRate * 0.5f;
        var sweep = voice.LowPassEnd > 0f && voice.LowPass > 0f && voice.LowPassEnd != voice.LowPass;
        var lowPassCoefficient = voice.LowPass > 0f ? OnePole(voice.LowPass, sampleRate) : 0f;
        var highPassCoefficient = voice.HighPass > 0f ? OnePole(voice.HighPass, sampleRate) : 0f;
        float lp1 = 0f, lp2 = 0f, hp = 0f;
        double phase = 0;

        for (var i = 0; i < dest.Length; i++)
        {
            var t = i / (float)sampleRate;
            var progress = duration > 0f ? t / duration : 0f;
            var f = frequency;
            // The glide is geometric: with PitchEnd 0.25, the halfway point plays at half the
            // frequency.
            if (voice.PitchEnd != 1f && voice.PitchEnd > 0f) f *= MathF.Pow(voice.PitchEnd, progress);
            if (voice.VibratoRate > 0f && voice.VibratoDepth != 0f)
                f *= MathF.Pow(2f, voice.VibratoDepth * MathF.Sin(MathF.Tau * voice.VibratoRate * t) / 12f);
            var step = f / sampleRate;

            var s = noise is not null ? noise.Value * 2f - 1f : Oscillator(voice.Wave, (float)phase, step);
            for (var k = 0; k < phases.Length; k++)
            {
                var (ratio, level) = overtones[k];
                // An overtone at or above half the sample rate would alias, so it is muted, but
                // its phase still advances and it can return in step.
                if (f * ratio < nyquist) s += level * MathF.Sin(MathF.Tau * (float)phases[k]);
                phases[k] = Wrap(phases[k] + step * ratio);
            }
            phase = Wrap(phase + step);

            if (voice.LowPass > 0f)
            {
                // Moves by equal ratios, so a sweep from 8000 to 500 passes 2000 halfway.
                var a = sweep ? OnePole(voice.LowPass * MathF.Pow(voice.LowPassEnd / voice.LowPass, progress), sampleRate) : lowPassCoefficient;
                lp1 += a * (s - lp1);
                lp2 += a * (lp1 - lp2);
                s = lp2;
            }
            if (voice.HighPass > 0f)
            {
                // hp follows the slow part of the signal; subtracting it leaves the highs.
                hp += highPassCoefficient * (s - hp);
                s -= hp;
            }

            dest[i] += s * voice.Envelope.GainAt(t, duration) * gain;
        }
    }

    /// <summary>
    /// Square needs two corrections, for its rise at phase 0 and its fall at 0.5.
    /// </summary>
    static float Oscillator(Waveform wave, float p, float step) => wave switch
    {
        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        Waveform.Square => (p < 0.5f ? 1f : -1f) + PolyBlep(p, step) - PolyBlep(Frac(p + 0.5f), step),
        Waveform.Sawtooth => 2f * p - 1f - PolyBlep(p, step),
        _ => MathF.Sin(MathF.Tau * p),
    };

    // Rounds off the jumps of square and sawtooth waves so they do not alias into harsh high tones.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        // Just after the jump: t 0.05 with dt 0.1 returns -0.25, easing a square from 1 to 0.75.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// The clamp keeps the result between 0 and 1, so a filter step never overshoots its input.
    /// </summary>
    static float OnePole(float cutoff, int sampleRate)
        => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    static double Wrap(double p) => p - Math.Floor(p);

    static float Frac(float p) => p - MathF.Floor(p);
}
