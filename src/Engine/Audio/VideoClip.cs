using System.Numerics;

namespace Engine.Audio;

/// <summary>Where and when a video frame is drawn: the play time, the frame number, and the screen rectangle in pixels (top-left origin).</summary>
public readonly record struct VideoFrame(double Time, int Index, Vector2 Position, Vector2 Size, float Alpha);

/// <summary>
/// A video made in code: <see cref="Length"/> seconds at <see cref="FrameRate"/> frames per second, each
/// frame drawn by a callback (with the drawing library, into the rectangle it is given). A clip that wants
/// prepared pictures can keep a list of them and draw the one at <see cref="VideoFrame.Index"/>.
/// </summary>
public sealed class VideoClip
{
    public VideoClip(string name, float length, Action<VideoFrame> drawFrame, float frameRate = 30f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(drawFrame);
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A video must last some seconds.");
        if (!(frameRate > 0f) || float.IsInfinity(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
        Name = name;
        Length = length;
        FrameRate = frameRate;
        DrawFrame = drawFrame;
    }

    public string Name { get; }
    public float Length { get; }
    public float FrameRate { get; }
    public Action<VideoFrame> DrawFrame { get; }

    public int FrameCount => Math.Max(1, (int)MathF.Ceiling(Length * FrameRate));

    /// <summary>The frame shown <paramref name="time"/> seconds in (held at the last one past the end).</summary>
    public int FrameAt(double time) => (int)Math.Clamp(Math.Floor(time * FrameRate), 0, FrameCount - 1);

    public override string ToString() => Name;
}
