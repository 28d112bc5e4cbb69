using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>What to do with a frame's backdrop.</summary>
internal enum BackdropStep
{
    /// <summary>Drawn as last frame and as the image holds: copy the image.</summary>
    Copy,
    /// <summary>Drawn as last frame but not as the image holds: draw into the image, then copy it.</summary>
    Make,
    /// <summary>Changed since last frame: an image made now would be stale next frame, so draw to the screen.</summary>
    Straight,
}

/// <summary>
/// The backdrop's draws of the last frame and of the off-screen image, and the choice each frame makes from them.
/// Layers that move are drawn straight every frame; once they have stood still for a frame they go into the
/// image, which then serves until any draw, the clear colour or the surface's size changes.
/// </summary>
internal sealed class BackdropHistory
{
    /// <summary>Draws the lists hold without growing: the paper and a layer split into cells.</summary>
    public const int Capacity = 2048;

    readonly List<TextureDraw> lastFrame = new(Capacity);
    readonly List<TextureDraw> held = new(Capacity);
    RColor lastClear, heldClear;
    int heldWidth, heldHeight;
    bool hasLast, hasHeld;
    // The last frame drew what the image holds: a frame the image serves needs no copy kept of it.
    bool lastIsHeld;

    public BackdropStep Next(List<TextureDraw> frame, RColor clear, int width, int height)
    {
        BackdropStep step;
        if (hasHeld && width == heldWidth && height == heldHeight && Same(clear, heldClear) && SameDraws(frame, held))
            step = BackdropStep.Copy;
        else if (hasLast && Same(clear, lastClear) && SameDraws(frame, lastFrame))
            step = BackdropStep.Make;
        else
            step = BackdropStep.Straight;

        switch (step)
        {
            case BackdropStep.Make:
                // The last frame's list already holds these draws.
                Keep(held, frame);
                heldClear = clear;
                (heldWidth, heldHeight) = (width, height);
                hasHeld = true;
                lastIsHeld = true;
                break;
            case BackdropStep.Copy:
                if (!lastIsHeld) Keep(lastFrame, frame);
                lastIsHeld = true;
                break;
            default:
                Keep(lastFrame, frame);
                lastIsHeld = false;
                break;
        }
        lastClear = clear;
        hasLast = true;
        return step;
    }

    /// <summary>The image is gone (it could not be made, or was freed): nothing is copied until it is made again.</summary>
    public void ForgetImage() => hasHeld = false;

    static void Keep(List<TextureDraw> into, List<TextureDraw> frame)
    {
        into.Clear();
        into.AddRange(frame);
    }

    static bool SameDraws(List<TextureDraw> a, List<TextureDraw> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
