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
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint.ToRaylib());
    }

    /// <summary>The drawing library's colour for an engine colour.</summary>
    public static RColor ToRaylib(this Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RColor(r, g, b, a);
    }
}
