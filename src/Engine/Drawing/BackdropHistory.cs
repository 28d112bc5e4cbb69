using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>What to do with a frame's first draws.</summary>
internal enum BackdropStep
{
    /// <summary>The image holds the frame's first draws as they are: copy it, then draw the rest.</summary>
    Copy,
    /// <summary>The first draws are as last frame but not as the image holds: draw them into the image, then copy it.</summary>
    Make,
    /// <summary>Changed since last frame: an image made now would be stale next frame, so draw to the screen.</summary>
    Straight,
}

/// <summary>
/// The last frame's draws and those the off-screen image holds, and the choice each frame makes from them. The
/// image holds the longest run of a frame's first draws that stood still since the last frame, never fewer than
/// the backdrop's: layers that move are drawn straight every frame; once they have stood still for a frame they go
/// into the image, which then serves while the frame begins with exactly those draws and the clear colour and the
/// surface's size are as they were. A run never ends inside a clip or a line's triangles, whose start and end
/// belong together.
/// </summary>
internal sealed class BackdropHistory
{
    /// <summary>Draws the lists hold without growing: the paper, layers split into cells, the world and the screen's canvases.</summary>
    public const int Capacity = 4096;

    readonly List<TextureDraw> lastFrame = new(Capacity);
    readonly List<TextureDraw> held = new(Capacity);
    RColor lastClear, heldClear;
    int heldWidth, heldHeight;
    bool hasLast, hasHeld;

    /// <summary>
    /// The step for <paramref name="frame"/>, whose first <paramref name="least"/> draws (the backdrop's) are the
    /// fewest the image may hold; <paramref name="count"/> is how many of the frame's first draws the step is for
    /// (0 when straight).
    /// </summary>
    public BackdropStep Next(List<TextureDraw> frame, int least, RColor clear, int width, int height, out int count)
    {
        var same = hasLast && Same(clear, lastClear) ? CommonStart(frame, lastFrame) : 0;
        var still = LastWholeCut(frame, same);
        if (still < Math.Max(least, 1)) still = 0;
        var kept = hasHeld && width == heldWidth && height == heldHeight && Same(clear, heldClear) && StartsWith(frame, held)
            ? held.Count : 0;

        BackdropStep step;
        if (kept > 0 && kept >= still)
        {
            step = BackdropStep.Copy;
            count = kept;
        }
        else if (still > 0)
        {
            step = BackdropStep.Make;
            count = still;
            held.Clear();
            for (var i = 0; i < still; i++) held.Add(frame[i]);
            heldClear = clear;
            (heldWidth, heldHeight) = (width, height);
            hasHeld = true;
        }
        else
        {
            step = BackdropStep.Straight;
            count = 0;
        }
        // A frame that drew what the last one did needs no copy kept of it.
        if (same != frame.Count || lastFrame.Count != frame.Count)
        {
            lastFrame.Clear();
            lastFrame.AddRange(frame);
        }
        lastClear = clear;
        hasLast = true;
        return step;
    }

    /// <summary>The image is gone (it could not be made, or was freed): nothing is copied until it is made again.</summary>
    public void ForgetImage() => hasHeld = false;

    static int CommonStart(List<TextureDraw> a, List<TextureDraw> b)
    {
        var n = Math.Min(a.Count, b.Count);
        var i = 0;
        while (i < n && a[i].Equals(b[i])) i++;
        return i;
    }

    static bool StartsWith(List<TextureDraw> frame, List<TextureDraw> start)
    {
        if (start.Count > frame.Count) return false;
        for (var i = 0; i < start.Count; i++)
            if (!frame[i].Equals(start[i])) return false;
        return true;
    }

    /// <summary>The largest n ≤ <paramref name="limit"/> at which the first n draws open no clip or triangles they do not close.</summary>
    internal static int LastWholeCut(List<TextureDraw> draws, int limit)
    {
        var cut = 0;
        var open = 0;
        for (var i = 0; i < limit; i++)
        {
            open = Math.Max(0, open + draws[i].Opens);
            if (open == 0) cut = i + 1;
        }
        return cut;
    }

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
