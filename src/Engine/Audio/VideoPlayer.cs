using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a <see cref="VideoClip"/>. Like sound, video runs on real time, so it plays on while the game is
/// paused. A UI element shows it by calling <see cref="DrawCurrentFrame"/> while drawing. With
/// <see cref="PlayOnAwake"/> (off by default) playback starts when the player is enabled, and when it is
/// given a new clip while enabled.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    VideoClip? clip;
    bool live;
    bool playing;
    bool paused;
    double time;

    /// <summary>Raised when the clip reaches its end (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The clip to play; a new clip starts from its beginning.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
            if (live && PlayOnAwake) Play();
        }
    }

    public bool PlayOnAwake { get; set; }

    public bool IsLooping { get; set; }

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public double Time => time;

    /// <summary>The number of the frame showing now.</summary>
    public int CurrentFrame => clip?.FrameAt(time) ?? 0;

    /// <summary>Starts the clip, or goes on after <see cref="Pause"/>. Does nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (!live || clip is null) return;
        if (playing && paused) { paused = false; return; }
        if (playing) return;
        playing = true;
        paused = false;
        time = 0;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Stops and rewinds to the first frame.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
    }

    /// <summary>Draws the frame showing now into a screen rectangle (pixels, top-left origin).</summary>
    public void DrawCurrentFrame(Vector2 position, Vector2 size, float alpha = 1f)
    {
        if (clip is null) return;
        clip.DrawFrame(new VideoFrame(time, clip.FrameAt(time), position, size, alpha));
    }

    protected override void OnEnable()
    {
        live = true;
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        live = false;
        Stop();
    }

    protected override void Update()
    {
        if (!playing || paused || clip is null) return;
        time += Engine.Time.UnscaledDeltaTime;
        if (time < clip.Length) return;
        if (IsLooping) time %= clip.Length;
        else
        {
            time = clip.Length;
            playing = false;
        }
        LoopPointReached?.Invoke(this);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        live = playing = paused = false;
        time = 0;
        LoopPointReached = null;
    }
}
