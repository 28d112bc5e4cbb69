using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// One textured quad as the drawing library is asked for it, with the version of the sprite's pixels it shows,
/// so two frames' draws can be compared without reading any pixels. A text's glyphs are quads given by their four
/// corners instead (<see cref="Corners"/>), from a font's texture that never changes while it is loaded, and a
/// clip's start and end are written down in their place (<see cref="Clip"/>, <see cref="EndClip"/>).
/// </summary>
internal readonly struct TextureDraw(Sprite? sprite, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin,
    float rotation, RColor tint, bool opaque) : IEquatable<TextureDraw>
{
    readonly Sprite? sprite = sprite;
    readonly int version = sprite?.Version ?? 0;
    readonly Texture2D texture = texture;
    readonly Rectangle source = source;
    readonly Rectangle dest = dest;
    readonly Vector2 origin = origin;
    readonly float rotation = rotation;
    readonly RColor tint = tint;
    readonly bool opaque = opaque;
    // A glyph's texture corners; its screen corners are kept in source (c, d) and dest (a, b).
    readonly Vector4 uvAB, uvCD;
    readonly DrawKind kind;

    enum DrawKind : byte { Texture, Corners, Clip, EndClip, Triangles, Vertex, EndTriangles }

    TextureDraw(Sprite? picture, uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 uvAB, Vector4 uvCD, RColor tint)
        : this(picture, new Texture2D { Id = texture }, new Rectangle(c.X, c.Y, d.X, d.Y), new Rectangle(a.X, a.Y, b.X, b.Y),
            Vector2.Zero, 0f, tint, opaque: false)
    {
        this.uvAB = uvAB;
        this.uvCD = uvCD;
        kind = DrawKind.Corners;
    }

    TextureDraw(DrawKind kind, Rectangle clip)
        : this(null, default, default, clip, Vector2.Zero, 0f, default, opaque: false) => this.kind = kind;

    /// <summary>The start of a clip to <paramref name="clip"/> (surface pixels).</summary>
    public static TextureDraw Clip(Rectangle clip) => new(DrawKind.Clip, clip);

    /// <summary>The end of the last clip.</summary>
    public static TextureDraw EndClip() => new(DrawKind.EndClip, default);

    /// <summary>The start of a line's triangles, with room for <paramref name="vertices"/> in the batch.</summary>
    public static TextureDraw Triangles(int vertices) => new(DrawKind.Triangles, new Rectangle(vertices, 0, 0, 0));

    /// <summary>One corner of a line's triangles.</summary>
    public static TextureDraw Vertex(Vector2 p, RColor color) =>
        new(null, default, default, new Rectangle(p.X, p.Y, 0, 0), Vector2.Zero, 0f, color, opaque: false, DrawKind.Vertex);

    /// <summary>The end of a line's triangles.</summary>
    public static TextureDraw EndTriangles() => new(DrawKind.EndTriangles, default);

    TextureDraw(Sprite? sprite, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation,
        RColor tint, bool opaque, DrawKind kind) : this(sprite, texture, source, dest, origin, rotation, tint, opaque) => this.kind = kind;

    /// <summary>
    /// A quad given by its screen corners <paramref name="a"/>-<paramref name="d"/> and their texture coordinates;
    /// <paramref name="picture"/>, when the texture is a sprite's, so a change of its pixels tells the quad apart.
    /// </summary>
    public static TextureDraw Corners(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, RColor tint, Sprite? picture = null)
        => new(picture, texture, a, b, c, d, new Vector4(ta.X, ta.Y, tb.X, tb.Y), new Vector4(tc.X, tc.Y, td.X, td.Y), tint);

    /// <summary>The texels drawn (a textured quad).</summary>
    internal Rectangle Source => source;

    /// <summary>
    /// Where the drawing library puts the point (<paramref name="x"/>, <paramref name="y"/>) of this quad's
    /// unturned rectangle: the rectangle is placed by its origin and turned about it.
    /// </summary>
    internal Vector2 Place(float x, float y)
    {
        if (rotation == 0f) return new Vector2(dest.X - origin.X + x, dest.Y - origin.Y + y);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        float dx = x - origin.X, dy = y - origin.Y;
        return new Vector2(dest.X + dx * cos - dy * sin, dest.Y + dx * sin + dy * cos);
    }

    /// <summary>1 for the start of a clip or of a line's triangles, -1 for their end, else 0.</summary>
    internal int Opens => kind switch
    {
        DrawKind.Clip or DrawKind.Triangles => 1,
        DrawKind.EndClip or DrawKind.EndTriangles => -1,
        _ => 0,
    };

    /// <summary>Whether this is the start of a clip.</summary>
    public bool IsClip => kind == DrawKind.Clip;

    /// <summary>Whether this is the end of a clip.</summary>
    public bool IsEndClip => kind == DrawKind.EndClip;

    /// <summary>
    /// Whether this draw replaces every pixel of a <paramref name="width"/> × <paramref name="height"/> surface:
    /// opaque, not turned, and reaching past all four edges.
    /// </summary>
    public bool Covers(int width, int height) => SpansWidth(width, out var top, out var bottom) && top <= 0f && bottom >= height;

    /// <summary>
    /// Whether this draw replaces every pixel of the rows from <paramref name="top"/> to <paramref name="bottom"/>
    /// of a surface <paramref name="width"/> wide: opaque, not turned, and reaching past both side edges.
    /// </summary>
    public bool SpansWidth(int width, out float top, out float bottom)
    {
        (top, bottom) = (0f, 0f);
        if (!opaque || kind != DrawKind.Texture || rotation != 0f) return false;
        float x0 = dest.X - origin.X, y0 = dest.Y - origin.Y;
        if (x0 > 0f || x0 + dest.Width < width) return false;
        (top, bottom) = (y0, y0 + dest.Height);
        return true;
    }

    public void Issue()
    {
        if (kind == DrawKind.Vertex)
        {
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.Vertex2f(dest.X, dest.Y);
        }
        else if (kind == DrawKind.Triangles)
        {
            Rlgl.CheckRenderBatchLimit((int)dest.X);
            Rlgl.Begin((int)DrawMode.Triangles);
        }
        else if (kind == DrawKind.EndTriangles)
            Rlgl.End();
        else if (kind == DrawKind.Clip)
            RenderPass.BeginClip((int)dest.X, (int)dest.Y, (int)dest.Width, (int)dest.Height);
        else if (kind == DrawKind.EndClip)
            RenderPass.EndClip();
        else if (kind == DrawKind.Corners)
            PrimitiveBatch.Emit(texture.Id, new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height),
                new Vector2(source.X, source.Y), new Vector2(source.Width, source.Height), new Vector2(uvAB.X, uvAB.Y),
                new Vector2(uvAB.Z, uvAB.W), new Vector2(uvCD.X, uvCD.Y), new Vector2(uvCD.Z, uvCD.W), tint);
        else if (opaque) SpriteDrawing.DrawOpaque(texture, source, dest, origin, rotation, tint);
        else Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public bool Equals(TextureDraw other) =>
        ReferenceEquals(sprite, other.sprite) && version == other.version && texture.Id == other.texture.Id
        && Same(source, other.source) && Same(dest, other.dest) && origin == other.origin && rotation == other.rotation
        && tint.R == other.tint.R && tint.G == other.tint.G && tint.B == other.tint.B && tint.A == other.tint.A
        && opaque == other.opaque && kind == other.kind && uvAB == other.uvAB && uvCD == other.uvCD;

    public override bool Equals(object? obj) => obj is TextureDraw other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(texture.Id, dest.X, dest.Y, version);

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
