using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// One textured quad as the drawing library is asked for it, with the version of the sprite's pixels it shows,
/// so two frames' draws can be compared without reading any pixels.
/// </summary>
internal readonly struct TextureDraw(Sprite sprite, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin,
    float rotation, RColor tint, bool opaque) : IEquatable<TextureDraw>
{
    readonly Sprite sprite = sprite;
    readonly int version = sprite.Version;
    readonly Texture2D texture = texture;
    readonly Rectangle source = source;
    readonly Rectangle dest = dest;
    readonly Vector2 origin = origin;
    readonly float rotation = rotation;
    readonly RColor tint = tint;
    readonly bool opaque = opaque;

    /// <summary>
    /// Whether this draw replaces every pixel of a <paramref name="width"/> × <paramref name="height"/> surface:
    /// opaque, not turned, and reaching past all four edges.
    /// </summary>
    public bool Covers(int width, int height)
    {
        if (!opaque || rotation != 0f) return false;
        float x0 = dest.X - origin.X, y0 = dest.Y - origin.Y;
        return x0 <= 0f && y0 <= 0f && x0 + dest.Width >= width && y0 + dest.Height >= height;
    }

    public void Issue()
    {
        if (opaque) SpriteDrawing.DrawOpaque(texture, source, dest, origin, rotation, tint);
        else Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public bool Equals(TextureDraw other) =>
        ReferenceEquals(sprite, other.sprite) && version == other.version && texture.Id == other.texture.Id
        && Same(source, other.source) && Same(dest, other.dest) && origin == other.origin && rotation == other.rotation
        && tint.R == other.tint.R && tint.G == other.tint.G && tint.B == other.tint.B && tint.A == other.tint.A
        && opaque == other.opaque;

    public override bool Equals(object? obj) => obj is TextureDraw other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(texture.Id, dest.X, dest.Y, version);

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
