using System.Numerics;

namespace Engine;

/// <summary>Optional strokes drawn behind a text: a drop shadow and an outline, in the text's own units.</summary>
internal readonly record struct TextEffects(Color? ShadowColor, Vector2 ShadowOffset, Color? OutlineColor, float OutlineWidth);

/// <summary>Draws a laid-out text through a transform from its box (y down) to screen pixels (y down).</summary>
internal static class TextPainter
{
    const float FauxItalicSlant = 0.2f;
    const float FauxBoldOffset = 0.045f;

    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>
    /// <paramref name="color"/> tints glyphs without a colour of their own; a glyph's own colour replaces the tint's
    /// red, green and blue, and its alpha is multiplied by the tint's, so fading a text fades all of it.
    /// </summary>
    public static void Draw(TextLayout layout, in Matrix3x2 boxToScreen, Color color, in TextEffects effects)
    {
        if (layout.GlyphCount == 0 || color.A <= 0) return;
        if (effects.ShadowColor is { } shadow && shadow.A > 0)
            DrawPass(layout, boxToScreen, effects.ShadowOffset, shadow with { A = shadow.A * color.A }, fixedColor: true);
        if (effects.OutlineColor is { } outline && outline.A > 0 && effects.OutlineWidth > 0)
            foreach (var dir in OutlineDirections)
                DrawPass(layout, boxToScreen, dir * effects.OutlineWidth, outline with { A = outline.A * color.A }, fixedColor: true);
        DrawPass(layout, boxToScreen, Vector2.Zero, color, fixedColor: false);
    }

    static void DrawPass(TextLayout layout, in Matrix3x2 m, Vector2 offset, Color color, bool fixedColor)
    {
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            ref readonly var g = ref layout.Glyphs[i];
            var tint = fixedColor || !g.HasColor ? color : g.Color with { A = g.Color.A * color.A };
            DrawGlyph(g, m, offset, tint);
        }
    }

    static unsafe void DrawGlyph(in LaidGlyph g, in Matrix3x2 m, Vector2 offset, Color tint)
    {
        var data = Fonts.Resolve(g.Face, out var fauxBold, out var fauxItalic);
        if (data is null) return;
        var font = data.Font;
        var index = data.GlyphIndex(g.Codepoint);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        var scale = g.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        var x0 = g.X + offset.X + (info.OffsetX - pad) * scale;
        var y0 = g.Top + offset.Y + (info.OffsetY - pad) * scale;
        var w = (rec.Width + 2 * pad) * scale;
        var h = (rec.Height + 2 * pad) * scale;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var u0 = (rec.X - pad) / texW;
        var v0 = (rec.Y - pad) / texH;
        var u1 = (rec.X + rec.Width + pad) / texW;
        var v1 = (rec.Y + rec.Height + pad) / texH;

        var slantTop = fauxItalic ? (g.Baseline + offset.Y - y0) * FauxItalicSlant : 0f;
        var slantBottom = fauxItalic ? (g.Baseline + offset.Y - (y0 + h)) * FauxItalicSlant : 0f;
        var passes = fauxBold ? 2 : 1;
        for (var p = 0; p < passes; p++)
        {
            var dx = p * g.Size * FauxBoldOffset;
            var tl = Vector2.Transform(new Vector2(x0 + dx + slantTop, y0), m);
            var bl = Vector2.Transform(new Vector2(x0 + dx + slantBottom, y0 + h), m);
            var br = Vector2.Transform(new Vector2(x0 + dx + w + slantBottom, y0 + h), m);
            var tr = Vector2.Transform(new Vector2(x0 + dx + w + slantTop, y0), m);
            PrimitiveBatch.Quad(font.Texture.Id, tl, bl, br, tr,
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), tint);
        }
    }
}
