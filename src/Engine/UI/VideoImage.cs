/*
 * Draws the player's current frame over the graphic's rectangle each time it is painted, faded by
 * the colour's alpha, and nothing without a player or at zero alpha.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.UI;

/// <summary>Shows what a <see cref="VideoPlayer"/> plays, filling the graphic's rectangle.</summary>
public sealed class VideoImage : Graphic
{
    public VideoPlayer? Player;

    internal override void Paint(in UiPaint paint)
    {
        var color = DrawColor(paint.Alpha);
        if (Player is null || color.A <= 0f) return;
        var r = paint.Rect;
        // YMax is the upper edge here, so the corners pair XMin with YMax.
        var topLeft = paint.Map(new Vector2(r.XMin, r.YMax));
        var bottomRight = paint.Map(new Vector2(r.XMax, r.YMin));
        Player.DrawCurrentFrame(topLeft, bottomRight - topLeft, color.A);
    }

}
