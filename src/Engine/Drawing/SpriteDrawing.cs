using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// Draw calls for sprites in the drawing library's screen pixels (origin top-left, y down), for renderers and UI
/// components inside the drawing pass. Outside a window's drawing pass these must not be called.
/// </summary>
public static class SpriteDrawing
{
    /// <summary>
    /// Draws <paramref name="sprite"/> with its pivot at <paramref name="position"/>, <paramref name="size"/> pixels
    /// large, turned <paramref name="rotation"/> degrees clockwise on screen, multiplied by <paramref name="tint"/>.
    /// </summary>
    public static void DrawScreen(Sprite sprite, Vector2 position, Vector2 size, float rotation, Color tint,
        Vector2? pivot = null, bool flipX = false, bool flipY = false)
        => Draw(sprite, position, size, rotation, tint, pivot ?? sprite.Pivot, flipX, flipY, Vector2.Zero, Vector2.One);

    /// <summary>
    /// As <see cref="DrawScreen"/>, with the texture offset by <paramref name="uvOffset"/> and repeated
    /// <paramref name="uvRepeat"/> times across the quad (repeating needs a sprite that wraps).
    /// </summary>
    public static void Draw(Sprite sprite, Vector2 position, Vector2 size, float rotation, Color tint,
        Vector2 pivot, bool flipX, bool flipY, Vector2 uvOffset, Vector2 uvRepeat)
    {
        if (size.X <= 0 || size.Y <= 0 || tint.A <= 0) return;
        var texture = TextureCache.Get(sprite);
        float tw = texture.Width, th = texture.Height;
        var source = new Rectangle(uvOffset.X * tw, -uvOffset.Y * th, tw * uvRepeat.X, th * uvRepeat.Y);
        // Mirroring turns the image about its pivot, so the pivot mirrors too.
        if (flipX) { source.Width = -source.Width; pivot.X = 1f - pivot.X; }
        if (flipY) { source.Height = -source.Height; pivot.Y = 1f - pivot.Y; }
        var dest = new Rectangle(position.X, position.Y, size.X, size.Y);
        var origin = new Vector2(pivot.X * size.X, (1f - pivot.Y) * size.Y);
        if (tint.A >= 1f && size.X * size.Y >= MinOpaqueDrawArea && sprite.IsOpaque)
        {
            Submit(new TextureDraw(sprite, texture, source, dest, origin, rotation, tint.ToRaylib(), opaque: true));
            return;
        }
        if (!flipX && !flipY && size.X * size.Y >= MinCellDrawArea
            && TryDrawFilledCells(sprite, texture, source, dest, origin, rotation, tint.ToRaylib()))
            return;
        Submit(new TextureDraw(sprite, texture, source, dest, origin, rotation, tint.ToRaylib(), opaque: false));
    }

    /// <summary>While set, draws are written here instead of being drawn (the backdrop cache compares them).</summary>
    internal static List<TextureDraw>? Recording;

    static void Submit(in TextureDraw draw)
    {
        if (Recording is { } list) list.Add(draw);
        else draw.Issue();
    }

    /// <summary>Screen area (pixels) from which an opaque image is drawn without blending.</summary>
    const float MinOpaqueDrawArea = 128 * 128;

    /// <summary>
    /// An opaque image at full alpha replaces what is under it whether blended or not, so it is drawn with blending
    /// off and the same pixels result: a software renderer then skips reading and mixing the pixels under it.
    /// Queued draws go first, so the order stays as it was.
    /// </summary>
    internal static void DrawOpaque(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Screen area (pixels) from which a straight draw of a mostly clear image is split into its filled cells.</summary>
    const float MinCellDrawArea = 128 * 128;

    /// <summary>Most cells one draw may be split into; past that the whole quad is cheaper to send.</summary>
    const int MaxCellsPerDraw = 4096;

    /// <summary>
    /// Draws only the filled cells of <paramref name="source"/> (texels, possibly repeating) into the quad of
    /// <paramref name="dest"/>, <paramref name="origin"/> and <paramref name="rotation"/> (as the drawing library
    /// places it), each cell mapped exactly as the whole quad would map it, so the picture is the same while the
    /// clear cells are never filled. False when drawing whole is better.
    /// </summary>
    internal static bool TryDrawFilledCells(Sprite sprite, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin,
        float rotation, RColor tint)
    {
        var coverage = sprite.FilledCells;
        if (rotation != 0f && coverage?.Coarse is { } coarse) coverage = coarse;
        if (coverage is null || coverage.FilledCount * 4 > coverage.Filled.Length * 3) return false;
        float tw = texture.Width, th = texture.Height;
        if (source.Width <= 0 || source.Height <= 0) return false;
        var scaleX = dest.Width / source.Width;
        var scaleY = dest.Height / source.Height;
        // Shrunk to under half, the filter reads a mip level whose texels reach past the cells' margin.
        if (sprite.Mipmaps && (scaleX < 0.5f || scaleY < 0.5f)) return false;
        float sx0 = source.X, sy0 = source.Y, sx1 = source.X + source.Width, sy1 = source.Y + source.Height;
        // A clamped image repeats its edge beyond the texture; only the plain case is split.
        if (sprite.Wrap == SpriteWrap.Clamp && (sx0 < -0.01f || sy0 < -0.01f || sx1 > tw + 0.01f || sy1 > th + 0.01f)) return false;
        float cw = tw / coverage.Columns, ch = th / coverage.Rows;
        int i0 = (int)MathF.Floor(sx0 / cw), i1 = (int)MathF.Ceiling(sx1 / cw) - 1;
        int j0 = (int)MathF.Floor(sy0 / ch), j1 = (int)MathF.Ceiling(sy1 / ch) - 1;
        // Unturned, a cell is placed by its top-left corner; turned, by its offset from the quad's pivot, about
        // which the library turns it as it turns the whole.
        float left = dest.X - origin.X, top = dest.Y - origin.Y;
        if (rotation == 0f && SurfaceWidth > 0 && SurfaceHeight > 0)
        {
            // Only the columns and rows on the surface: a layer reaching far past the view sends none of the rest.
            i0 = Math.Max(i0, (int)MathF.Floor((sx0 - left / scaleX) / cw));
            i1 = Math.Min(i1, (int)MathF.Ceiling((sx0 + (SurfaceWidth - left) / scaleX) / cw) - 1);
            j0 = Math.Max(j0, (int)MathF.Floor((sy0 - top / scaleY) / ch));
            j1 = Math.Min(j1, (int)MathF.Ceiling((sy0 + (SurfaceHeight - top) / scaleY) / ch) - 1);
        }
        if ((long)(i1 - i0 + 1) * (j1 - j0 + 1) > MaxCellsPerDraw) return false;
        var filled = coverage.Filled;
        for (var j = j0; j <= j1; j++)
        {
            var ty0 = MathF.Max(j * ch, sy0);
            var ty1 = MathF.Min((j + 1) * ch, sy1);
            if (ty1 <= ty0) continue;
            var row = Mod(j, coverage.Rows) * coverage.Columns;
            for (var i = i0; i <= i1; i++)
            {
                if (!filled[row + Mod(i, coverage.Columns)]) continue;
                var tx0 = MathF.Max(i * cw, sx0);
                var tx1 = MathF.Min((i + 1) * cw, sx1);
                if (tx1 <= tx0) continue;
                var cellSource = new Rectangle(tx0, ty0, tx1 - tx0, ty1 - ty0);
                float ox = (tx0 - sx0) * scaleX, oy = (ty0 - sy0) * scaleY, w = (tx1 - tx0) * scaleX, h = (ty1 - ty0) * scaleY;
                if (rotation == 0f)
                {
                    Submit(new TextureDraw(sprite, texture, cellSource, new Rectangle(left + ox, top + oy, w, h), Vector2.Zero, 0f, tint, opaque: false));
                    continue;
                }
                var cell = new TextureDraw(sprite, texture, cellSource, new Rectangle(dest.X, dest.Y, w, h), new Vector2(origin.X - ox, origin.Y - oy),
                    rotation, tint, opaque: false);
                if (!OffSurface(cell.Place(w * 0.5f, h * 0.5f), 0.5f * MathF.Sqrt(w * w + h * h))) Submit(cell);
            }
        }
        return true;
    }

    /// <summary>
    /// The size of the surface being drawn (pixels), set by the drawing pass; 0 while unknown. Cells of a split
    /// image that lie wholly beyond it are not sent.
    /// </summary>
    internal static int SurfaceWidth, SurfaceHeight;

    static bool OffSurface(Vector2 centre, float radius) =>
        SurfaceWidth > 0 && SurfaceHeight > 0
        && (centre.X + radius < 0f || centre.Y + radius < 0f || centre.X - radius > SurfaceWidth || centre.Y - radius > SurfaceHeight);

    static int Mod(int a, int n)
    {
        var m = a % n;
        return m < 0 ? m + n : m;
    }

    /// <summary>The drawing library's colour for an engine colour.</summary>
    public static RColor ToRaylib(this Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RColor(r, g, b, a);
    }
}
