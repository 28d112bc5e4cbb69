using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// Emits screen-space triangles and quads straight into the drawing library's batch. Callers transform
/// points themselves (so scale, rotation and mirroring of UI elements and world texts come for free);
/// the winding is fixed here, because the library culls back faces and a mirrored element would vanish.
/// </summary>
internal static class PrimitiveBatch
{
    const int Quads = 0x0007;

    /// <summary>
    /// A textured quad; corners in drawing order around the shape, texture 0 for a plain colour (the library's white
    /// texture). <paramref name="picture"/> is the sprite the texture shows, if any, so a written-down quad
    /// changes with its pixels.
    /// </summary>
    public static void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color color, Sprite? picture = null)
    {
        var (r, g, bl, al) = color.ToBytes();
        if (al == 0) return;
        var tint = new RColor(r, g, bl, al);
        if (SpriteDrawing.Recording is { } list) list.Add(TextureDraw.Corners(texture, a, b, c, d, ta, tb, tc, td, tint, picture));
        else Emit(texture, a, b, c, d, ta, tb, tc, td, tint);
    }

    /// <summary>Sends a quad to the batch as <see cref="Quad(uint, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Color)"/> asked for it.</summary>
    internal static void Emit(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, RColor tint)
    {
        var (r, g, bl, al) = (tint.R, tint.G, tint.B, tint.A);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(r, g, bl, al);
        if (Cross(a, b, c) > 0)
        {
            Vertex(a, ta); Vertex(d, td); Vertex(c, tc); Vertex(b, tb);
        }
        else
        {
            Vertex(a, ta); Vertex(b, tb); Vertex(c, tc); Vertex(d, td);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        => Quad(0, a, b, c, d, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);

    /// <summary>
    /// A convex polygon as a fan around its first point; <paramref name="uv"/> may be empty for a plain colour.
    /// <paramref name="picture"/> is the sprite the texture shows, if any.
    /// </summary>
    public static void Fan(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uv, Color color, Sprite? picture = null)
    {
        if (points.Length < 3) return;
        var (r, g, b, a) = color.ToBytes();
        if (a == 0) return;
        var textured = uv.Length == points.Length;
        if (SpriteDrawing.Recording is { } list)
        {
            // Each triangle as the quad it is sent as below, so issuing them later sends the same corners.
            var tint = new RColor(r, g, b, a);
            var id = textured ? texture : 0u;
            for (var i = 1; i + 1 < points.Length; i++)
            {
                var (j, k) = Cross(points[0], points[i], points[i + 1]) > 0 ? (i + 1, i) : (i, i + 1);
                list.Add(TextureDraw.Corners(id, points[0], points[j], points[k], points[k],
                    textured ? uv[0] : default, textured ? uv[j] : default, textured ? uv[k] : default, textured ? uv[k] : default, tint,
                    textured ? picture : null));
            }
            return;
        }
        // Triangles go in as quads with a repeated corner, as the library does for its own shapes: changing the
        // batch's mode would drop the texture, and staying in one mode keeps text, shapes and pictures in one batch.
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 4);
        Rlgl.SetTexture(textured && texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            var (j, k) = Cross(points[0], points[i], points[i + 1]) > 0 ? (i + 1, i) : (i, i + 1);
            Vertex(points[0], textured ? uv[0] : default);
            Vertex(points[j], textured ? uv[j] : default);
            Vertex(points[k], textured ? uv[k] : default);
            Vertex(points[k], textured ? uv[k] : default);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Negative for a corner order that looks counter-clockwise on a y-down screen (the front face).</summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
