namespace Engine.Audio;

/// <summary>
/// The runtime's own mix of everything its audio sources play, rendered frame by frame in step with the
/// real-time clock the sources keep time by (a fixed step in a headless run). The sound device plays it and
/// a recording hears it, so a run can be listened to without a device, and the same seed gives the same
/// samples.
/// <para>
/// Samples are only computed while a <see cref="Recorder"/> or an <see cref="Output"/> is attached;
/// otherwise the play heads just move on. The mix is the sum of the voices, each at its source's current volume; a limiter keeps a loud moment
/// from clipping by riding the gain down at once and back up slowly, and the lowest gain it needed is
/// reported so a mix that leans on it can be fixed. Voices of one-shots are pooled: a running game plays
/// effects without allocating.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = Synth.DefaultSampleRate;

    readonly List<MixVoice> voices = new();
    readonly Stack<MixVoice> pool = new();
    float[] buffer = new float[4096];
    double pendingFrames;
    float limiterGain = 1f;

    /// <summary>A recording of the mix, frame by frame.</summary>
    public IAudioSink? Recorder { get; set; }

    /// <summary>The sound device playing the mix (set by <see cref="AudioDevice"/>).</summary>
    public IAudioSink? Output { get; set; }

    /// <summary>The lowest gain the limiter has had to use (1 when the mix never came near full scale).</summary>
    public float LowestLimiterGain { get; private set; } = 1f;

    /// <summary>Voices currently sounding.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>(Re)starts a source's own voice from the clip's start.</summary>
    internal void Play(MixVoice voice)
    {
        voice.Restart();
        if (voice.InMix) return;
        voice.InMix = true;
        voices.Add(voice);
    }

    /// <summary>Starts a one-shot of <paramref name="owner"/> that plays once and is then recycled.</summary>
    internal void PlayOneShot(AudioSource owner, AudioClip clip, float scale)
    {
        var voice = pool.Count > 0 ? pool.Pop() : new MixVoice();
        voice.Set(owner, clip, scale, isMain: false);
        voice.Restart();
        voice.InMix = true;
        voices.Add(voice);
    }

    /// <summary>Silences every one-shot of <paramref name="owner"/> (its own voice it stops itself).</summary>
    internal void StopOneShots(AudioSource owner)
    {
        foreach (var v in voices)
            if (!v.IsMain && ReferenceEquals(v.Owner, owner)) v.Ended = true;
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix into the recorder, or moves the heads on without one.</summary>
    public void Advance(double seconds)
    {
        seconds = Math.Max(0, seconds);
        if (Recorder is null && Output is null)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
                if (!voices[i].Skip(seconds)) Remove(i);
            return;
        }
        pendingFrames += seconds * SampleRate;
        // A frame step in float seconds lands a hair short of a whole sample count; do not lose that sample.
        var frames = (int)Math.Floor(pendingFrames + 1e-4);
        pendingFrames -= frames;
        if (frames == 0) return;
        if (buffer.Length < frames) buffer = new float[Math.Max(frames, buffer.Length * 2)];
        var span = buffer.AsSpan(0, frames);
        span.Clear();
        for (var i = voices.Count - 1; i >= 0; i--)
            if (!voices[i].MixInto(span, SampleRate)) Remove(i);
        Limit(span);
        Recorder?.Write(span);
        Output?.Write(span);
    }

    void Remove(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        voice.InMix = false;
        if (voice.IsMain) return;
        voice.Set(null, null, 0f, isMain: false);
        pool.Push(voice);
    }

    void Limit(Span<float> span)
    {
        const float ceiling = 0.89f; // about -1 dBFS
        const float release = 0.00002f; // back to full gain over about a second
        for (var i = 0; i < span.Length; i++)
        {
            var s = span[i] * limiterGain;
            var a = MathF.Abs(s);
            if (a > ceiling)
            {
                limiterGain *= ceiling / a;
                s = span[i] * limiterGain;
                LowestLimiterGain = MathF.Min(LowestLimiterGain, limiterGain);
            }
            else if (limiterGain < 1f)
            {
                limiterGain = MathF.Min(1f, limiterGain + release);
            }
            span[i] = s;
        }
    }
}

/// <summary>Receives mixed mono samples at <see cref="AudioMixer.SampleRate"/>.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// One clip sounding in the mix. Its gain and speed are read from its source at mix time, so a source's
/// volume changes (fades, mutes) are heard as they happen.
/// </summary>
internal sealed class MixVoice
{
    double head; // in frames of the clip

    public AudioSource? Owner { get; private set; }
    public AudioClip? Clip { get; private set; }
    public float Scale { get; private set; }
    public bool IsMain { get; private set; }
    public bool Paused;
    public bool Ended;
    public bool InMix;

    public void Set(AudioSource? owner, AudioClip? clip, float scale, bool isMain)
    {
        Owner = owner;
        Clip = clip;
        Scale = scale;
        IsMain = isMain;
    }

    public void Restart()
    {
        head = 0;
        Paused = false;
        Ended = false;
    }

    /// <summary>Adds the voice to <paramref name="dest"/>; false once it has ended.</summary>
    public bool MixInto(Span<float> dest, int outputRate)
    {
        if (Ended || Clip is null || Owner is null) return false;
        if (Paused) return true;
        var samples = Clip.Samples;
        var channels = Clip.Channels;
        var frames = Clip.Frames;
        if (frames == 0) return false;
        var gain = Owner.MixGain * Scale;
        var loop = IsMain && Owner.Loop;
        var step = Owner.Pitch * Clip.SampleRate / outputRate;
        for (var i = 0; i < dest.Length; i++)
        {
            if (head >= frames)
            {
                if (!loop) { Ended = true; return false; }
                head %= frames;
            }
            var at = (int)head;
            var frac = (float)(head - at);
            var next = at + 1 < frames ? at + 1 : loop ? 0 : at;
            float a, b;
            if (channels == 1)
            {
                a = samples[at];
                b = samples[next];
            }
            else
            {
                a = (samples[at * 2] + samples[at * 2 + 1]) * 0.5f;
                b = (samples[next * 2] + samples[next * 2 + 1]) * 0.5f;
            }
            dest[i] += (a + (b - a) * frac) * gain;
            head += step;
        }
        return true;
    }

    /// <summary>Moves the head on without mixing; false once it has ended.</summary>
    public bool Skip(double seconds)
    {
        if (Ended || Clip is null || Owner is null) return false;
        if (Paused) return true;
        head += seconds * Owner.Pitch * Clip.SampleRate;
        if (head < Clip.Frames) return true;
        if (!(IsMain && Owner.Loop) || Clip.Frames == 0) { Ended = true; return false; }
        head %= Clip.Frames;
        return true;
    }
}
