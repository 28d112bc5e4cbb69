/*
 * Checks the playback state of audio sources with no sound device, where position advances with
 * the host's 0.1 s frames. `Source` makes an enabled source with a clip, and a test then plays it,
 * steps the host and reads `IsPlaying` and `Time`. Ten frames equal one second at normal pitch,
 * which is where the expected positions come from. Silent clips suffice, since only timing and
 * state are examined.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Without_a_device_a_clip_keeps_real_time_and_ends()
    {
        Assert.False(AudioDevice.IsReady);
        var source = Source(AudioClip.Silent("intro", 1f));
        source.Play();
        Time.TimeScale = 0f; // a paused game does not stop the sound

        host.StepFrames(5);
        Assert.True(source.IsPlaying);
        // Five frames of 0.1 s; three decimals leave room for the error of summing 0.1f.
        Assert.Equal(0.5f, source.Time, 3);

        host.StepFrames(5);
        Assert.False(source.IsPlaying);
        // A clip that runs out goes back to position zero rather than staying at its end.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on()
    {
        var source = Source(AudioClip.Silent("loop", 1f), loop: true);
        source.Play();
        host.StepFrames(25);
        Assert.True(source.IsPlaying);
        // 2.5 s into a 1 s loop is two full rounds and 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Theory]
    [InlineData(2f, 5, false)]
    [InlineData(0.5f, 10, true)]
    public void Pitch_moves_time_with_the_playing_speed(float pitch, int frames, bool stillPlaying)
    {
        // At pitch 2 the 1 s clip is used up in 0.5 s, exactly 5 frames; at 0.5 ten frames cover
        // only half of it.
        var source = Source(AudioClip.Silent("fx", 1f));
        source.Pitch = pitch;
        source.Play();
        host.StepFrames(frames);
        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var source = Source(AudioClip.Silent("fx", 1f));
        source.Play();
        host.StepFrames(3);
        source.Pause();
        host.StepFrames(20);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.Time, 3);

        source.UnPause();
        host.StepFrames(6);
        Assert.True(source.IsPlaying);
        // 0.3 s before the pause plus 0.6 s after it; the 20 paused frames count for nothing.
        Assert.Equal(0.9f, source.Time, 3);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_play_does_nothing_until_it_is_enabled()
    {
        var source = Source(AudioClip.Silent("music", 10f), loop: true);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Both calls are ignored rather than refused: they throw nothing and leave the source not
        // playing.
        source.Play();
        source.PlayOneShot(AudioClip.Silent("fx", 0.2f));
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        var go = new GameObject("travel");
        // Kept inactive so that the clip and the flag are set before the enabling that reads them.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("travel", 1f);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        go.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_play_restarts_from_zero()
    {
        var source = Source(AudioClip.Silent("a", 1f));
        source.Play();
        host.StepFrames(4);
        // A second `Play` on a source already at 0.4 s starts over instead of carrying on.
        source.Play();
        Assert.Equal(0f, source.Time);

        // Assigning a different clip ends playback and does not start the new one, so the caller
        // has to call `Play` again.
        source.Clip = AudioClip.Silent("b", 1f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_held_between_zero_and_one(float set, float expected)
    {
        var source = Source(AudioClip.Silent("a", 1f));
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void A_copied_source_does_not_inherit_playback()
    {
        var source = Source(AudioClip.Silent("a", 5f));
        source.Play();
        var copy = EngineObject.Instantiate(source);
        Assert.True(source.IsPlaying);
        Assert.False(copy.IsPlaying);
        // The copy shares the clip object itself, while playback state stays with the source it
        // was copied from.
        Assert.Same(source.Clip, copy.Clip);
    }
}
