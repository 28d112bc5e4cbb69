/*
 * Checks video playback timing on a headless host at 0.1 s per frame. `Player` makes a 1 s clip at
 * 10 frames per second, so one host step is one video frame, numbered 0 to 9. The clip's draw
 * callback adds to `drawn`, which lets a test see what was asked to be drawn.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class VideoPlayerTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);
    readonly List<VideoFrame> drawn = new();

    public void Dispose() => host.Dispose();

    VideoPlayer Player(bool loop)
    {
        var player = new GameObject("preview").AddComponent<VideoPlayer>();
        player.IsLooping = loop;
        player.Clip = new VideoClip("skin", 1f, drawn.Add, frameRate: 10f);
        return player;
    }

    [Fact]
    public void A_looping_clip_plays_on_in_real_time_and_reports_each_loop()
    {
        var player = Player(loop: true);
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Play();
        Time.TimeScale = 0f;

        host.StepFrames(13);

        Assert.True(player.IsPlaying);
        // 1.3 s into a 1 s loop leaves 0.3 s, frame 3, after one wrap.
        Assert.Equal(0.3, player.Time, 3);
        Assert.Equal(3, player.CurrentFrame);
        Assert.Equal(1, loops);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame()
    {
        var player = Player(loop: false);
        player.Play();
        host.StepFrames(15);
        Assert.False(player.IsPlaying);
        Assert.Equal(9, player.CurrentFrame);

        player.DrawCurrentFrame(new Vector2(10, 20), new Vector2(100, 50), 0.5f);
        // A single entry shows that stepping drew nothing by itself, and that a stopped player can
        // still draw its last frame.
        var frame = Assert.Single(drawn);
        Assert.Equal(9, frame.Index);
        Assert.Equal(new Vector2(100, 50), frame.Size);
    }

    [Fact]
    public void Play_on_awake_starts_a_new_clip_and_stop_rewinds()
    {
        var player = new GameObject("tutorial").AddComponent<VideoPlayer>();
        player.PlayOnAwake = true;
        player.IsLooping = true;
        // The object is already active, so assigning the clip is what starts playback; the flag
        // has to be set before it.
        player.Clip = new VideoClip("TUT101", 2f, drawn.Add);
        Assert.True(player.IsPlaying);
        host.StepFrames(5);

        player.Stop();

        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
    }
}
