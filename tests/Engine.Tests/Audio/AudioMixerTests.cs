/*
 * Checks the mixer sample by sample: the host steps 0.01 s frames, the mixer renders 441 samples
 * for each, and a recorder collects them for comparison. Tests make sources with `Source` and flat
 * clips with `Constant`, so an expected sample is simply clip value times volume. Voice counts and
 * limiter gain are read from the host's runtime. The last test uses the WAV recorder alone and
 * checks the bytes it leaves on disk.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    // A frame of exactly 441 samples keeps the arithmetic of the expectations whole.
    readonly HeadlessHost host = new(frameTime: 0.01f);
    readonly Capture capture = new();

    /// <summary>
    /// Attached before a test body runs, so index 0 of the capture is the first sample of the first
    /// stepped frame.
    /// </summary>
    public AudioMixerTests() => host.Runtime.Audio.Recorder = capture;

    public void Dispose() => host.Dispose();

    sealed class Capture : IAudioSink
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// The span is copied because it is valid only during the call.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    static AudioClip Constant(string name, float value, float seconds)
        => new(name, Enumerable.Repeat(value, (int)(seconds * AudioMixer.SampleRate)).ToArray());

    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void The_mix_follows_the_clock_and_plays_a_clip_at_its_source_volume_until_it_ends()
    {
        var source = Source(Constant("tone", 0.5f, 0.05f));
        source.Volume = 0.5f;
        source.Play();

        host.StepFrames(10); // 0.1 s: the 0.05 s clip, then silence

        Assert.Equal(4410, capture.Samples.Count);
        // The clip ends near sample 2205 (0.05 × 44100). Checking up to 2200 and again from 2210
        // leaves a small gap for rounding at the edge. The expected level is 0.5 × 0.5 = 0.25.
        Assert.All(capture.Samples.Take(2200), s => Assert.Equal(0.25f, s, 4));
        Assert.All(capture.Samples.Skip(2210), s => Assert.Equal(0f, s));
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_gap()
    {
        // 441 samples hold exactly ten periods of 1 kHz, so a seamless loop is one unbroken sine.
        var period = new float[441];
        for (var i = 0; i < period.Length; i++) period[i] = 0.5f * MathF.Sin(MathF.Tau * 1000f * i / AudioMixer.SampleRate);
        Source(new AudioClip("sine", period), loop: true).Play();

        host.StepFrames(5);

        // Five frames give 2205 samples, five rounds of the period. A dropped or repeated sample
        // at a seam would shift the samples after it against `i % 441`.
        for (var i = 0; i < capture.Samples.Count; i++)
            Assert.Equal(period[i % period.Length], capture.Samples[i], 4);
    }

    [Fact]
    public void Muted_and_disabled_sources_are_silent_and_disabling_cuts_their_one_shots()
    {
        var muted = Source(Constant("music", 0.4f, 1f), loop: true);
        muted.Play();
        muted.Mute = true;
        var effects = Source(Constant("unused", 0f, 0.1f));
        effects.PlayOneShot(Constant("splat", 0.3f, 1f));
        host.StepFrames(2);
        // Only the one-shot is heard; an unmuted loop would raise the sum to 0.7.
        Assert.Equal(0.3f, capture.Samples[^1], 4);

        effects.Enabled = false;
        host.StepFrames(2);

        Assert.Equal(0f, capture.Samples[^1]);
        effects.Enabled = true;
        effects.PlayOneShot(Constant("splat", 0.3f, 1f));
        // The first splat lasts 1 s and only 0.02 s of it had played, so a third voice here would
        // mean that disabling had not cut it.
        Assert.Equal(2, host.Runtime.Audio.VoiceCount); // the muted loop and the new one-shot
    }

    [Fact]
    public void A_paused_source_holds_its_place_in_the_mix()
    {
        // A ramp has a different value at each position, so a sample's value tells where in the
        // clip it was read.
        var ramp = new float[AudioMixer.SampleRate];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        var source = Source(new AudioClip("ramp", ramp));
        source.Play();
        host.StepFrames(2);
        source.Pause();
        host.StepFrames(3);
        source.UnPause();
        host.StepFrames(1);

        Assert.All(capture.Samples.Skip(882).Take(1323), s => Assert.Equal(0f, s));
        // Two frames played 882 samples and three paused frames added 1323 zeros, so output sample
        // 2205 must continue with clip sample 882, about 0.02.
        Assert.Equal(ramp[882], capture.Samples[2205], 4);
    }

    [Fact]
    public void The_limiter_keeps_a_pile_of_loud_effects_below_full_scale_and_reports_it()
    {
        var source = Source(Constant("unused", 0f, 0.1f));
        for (var i = 0; i < 6; i++) source.PlayOneShot(Constant("loud", 0.9f, 0.2f));

        host.StepFrames(10);

        Assert.All(capture.Samples, s => Assert.True(MathF.Abs(s) <= 0.8901f, $"sample {s} is above the ceiling"));
        // Six voices at 0.9 sum to 5.4, and bringing that under 0.89 takes a gain of about 0.165.
        Assert.True(host.Runtime.Audio.LowestLimiterGain < 0.2f);
    }

    [Fact]
    public void One_shots_reuse_their_voices_once_the_mix_is_warm()
    {
        var source = Source(Constant("unused", 0f, 0.1f));
        var blip = Constant("blip", 0.1f, 0.02f);
        // The capture allocates on each write, which would spoil the byte count below.
        host.Runtime.Audio.Recorder = null; // heads move on without a recording too
        // Warm-up rounds let voices and buffers be created before measuring. The 0.02 s blip is
        // over within the three frames stepped, so its voice is free again for the next round.
        for (var round = 0; round < 3; round++)
        {
            source.PlayOneShot(blip);
            host.StepFrames(3);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            source.PlayOneShot(blip);
            host.StepFrames(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_recorder_writes_a_playable_wav_whose_header_counts_its_samples()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            // The recorder must be disposed before the file is read, so the header is checked in
            // its finished state.
            using (var wav = new WavFileRecorder(path))
            {
                wav.Write([0f, 0.5f, -0.5f, 1.5f]);
                Assert.Equal(4.0 / AudioMixer.SampleRate, wav.Seconds, 9);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Four 16-bit mono samples make 8 data bytes. With the 44-byte header that gives a
            // file of 52 bytes, and the fourth sample sits at 44 + 3 × 2 = 50.
            Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            Assert.Equal(AudioMixer.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(50))); // clamped
            Assert.Equal(52, bytes.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
