using System.Numerics;

namespace Engine;

/// <summary>
/// How a block of text is laid out: sizes are in the units of the box (canvas or world units). Lines wrap at
/// <see cref="WrapWidth"/>, or at the box's width when that is 0; a box of width 0 places the text around its left edge.
/// </summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    Vector2 BoxSize,
    TextAnchor Alignment = TextAnchor.MiddleCenter,
    TextOverflow Overflow = TextOverflow.Wrap,
    bool Bold = false,
    bool Italic = false,
    float LineSpacing = 1f,
    float MinFontSize = 1f,
    float WrapWidth = 0f);

/// <summary>One character placed in its box. Coordinates run right and down from the box's top-left corner.</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    public float X;
    /// <summary>Top of the glyph's box (its baseline is <see cref="Top"/> + size × the face's ascent).</summary>
    public float Top;
    public float Baseline;
    public float Size;
    public FontFace Face;
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Rich text broken into lines and placed in a box. Built once per change of text, size or box and kept
/// by its owner; drawing only walks the placed glyphs.
/// </summary>
public sealed class TextLayout
{
    internal LaidGlyph[] Glyphs = Array.Empty<LaidGlyph>();
    internal int GlyphCount;

    /// <summary>How many times this object has been laid out (it is laid out again in place when its text changes).</summary>
    internal int Builds { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>The size the text was drawn at, after shrinking to fit.</summary>
    public float FontSize { get; private set; }
    /// <summary>Left, top of the laid-out text inside the box (y measured downwards).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Lays <paramref name="runs"/> out; <paramref name="reuse"/>, when given, is laid out again in place (its buffers kept).</summary>
    public static TextLayout Build(IReadOnlyList<RichTextRun> runs, in TextLayoutSettings wanted, TextLayout? reuse = null)
    {
        // A size that is negative or not a number draws nothing rather than something mirrored or undefined.
        var size = float.IsFinite(wanted.FontSize) && wanted.FontSize > 0 ? wanted.FontSize : 0f;
        var settings = wanted with { FontSize = size };
        var chars = Flatten(runs, settings);
        var layout = reuse ?? new TextLayout();
        layout.Builds++;
        layout.Place(chars, settings, 1f);
        if (settings.Overflow == TextOverflow.Shrink && size > 0)
        {
            var min = Math.Clamp(settings.MinFontSize, 0.01f, size);
            var scale = 1f;
            while (!layout.Fits(settings.BoxSize) && size * scale > min)
            {
                scale = Math.Max(scale * 0.92f, min / size);
                layout.Place(chars, settings, scale);
            }
        }
        return layout;
    }

    bool Fits(Vector2 box) => Height <= box.Y + 0.01f && Width <= box.X + 0.01f;

    /// <summary>A character with its style resolved; line breaks are entries of their own.</summary>
    struct StyledChar
    {
        public int Codepoint;
        public bool IsBreak;
        public float Size;
        public FontFace Face;
        public bool HasColor;
        public Color Color;
        public float Advance;
    }

    readonly record struct Line(int Start, int End, float Width, float MaxSize);

    // Working lists of the layout in progress, kept between layouts (a text that changes every frame, a score
    // counting up, then costs no garbage). Layouts are built on one thread at a time per thread.
    [ThreadStatic] static List<StyledChar>? charScratch;
    [ThreadStatic] static List<Line>? lineScratch;

    static List<StyledChar> Flatten(IReadOnlyList<RichTextRun> runs, in TextLayoutSettings s)
    {
        var list = charScratch ??= new List<StyledChar>();
        list.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.ResolveSize(s.FontSize);
            var face = Fonts.FaceOf(run.Bold || s.Bold, run.Italic || s.Italic);
            if (run.IsLineBreak)
            {
                list.Add(new StyledChar { IsBreak = true, Size = size, Face = face });
                continue;
            }
            var text = run.Text;
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\t') cp = ' ';
                if (cp < 32) continue;
                list.Add(new StyledChar
                {
                    Codepoint = cp,
                    Size = size,
                    Face = face,
                    HasColor = run.Color.HasValue,
                    Color = run.Color ?? default,
                });
            }
        }
        return list;
    }

    void Place(List<StyledChar> chars, in TextLayoutSettings s, float scale)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars);
        for (var i = 0; i < span.Length; i++)
            if (!span[i].IsBreak) span[i].Advance = Fonts.Advance(span[i].Codepoint, span[i].Size * scale, span[i].Face);

        var wrapWidth = s.Overflow == TextOverflow.Overflow ? float.PositiveInfinity
            : s.WrapWidth > 0 ? s.WrapWidth
            : s.BoxSize.X > 0 ? s.BoxSize.X
            : float.PositiveInfinity;
        var lines = BreakLines(span, wrapWidth, s.FontSize);

        FontSize = s.FontSize * scale;
        LineCount = lines.Count;
        var spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        float width = 0, height = 0;
        foreach (var line in lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.MaxSize * scale * Fonts.LineHeightFactor * spacing;
        }
        Width = width;
        Height = height;

        var h = s.Alignment.Horizontal();
        var v = s.Alignment.Vertical();
        var top = (s.BoxSize.Y - height) * v;
        Offset = new Vector2((s.BoxSize.X - width) * h, top);

        // Room to spare: a text that grows a character at a time (a score counting up) is laid out again in place.
        if (Glyphs.Length < span.Length) Glyphs = new LaidGlyph[Math.Max(Math.Max(span.Length, 2 * Glyphs.Length), 16)];
        GlyphCount = 0;
        var y = top;
        foreach (var line in lines)
        {
            var lineSize = line.MaxSize * scale;
            var lineHeight = lineSize * Fonts.LineHeightFactor * spacing;
            var ascent = 0f;
            for (var i = line.Start; i < line.End; i++)
                if (!span[i].IsBreak) ascent = MathF.Max(ascent, span[i].Size * scale * Fonts.AscentRatio(span[i].Face));
            if (ascent == 0) ascent = lineSize * Fonts.AscentRatio(FontFace.Regular);
            var baseline = y + (lineHeight - lineSize) * 0.5f + ascent;
            var x = (s.BoxSize.X - line.Width) * h;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var c = ref span[i];
                if (c.IsBreak) continue;
                if (c.Codepoint != ' ')
                {
                    var glyphSize = c.Size * scale;
                    Glyphs[GlyphCount++] = new LaidGlyph
                    {
                        Codepoint = c.Codepoint,
                        X = x,
                        Baseline = baseline,
                        Top = baseline - glyphSize * Fonts.AscentRatio(c.Face),
                        Size = glyphSize,
                        Face = c.Face,
                        HasColor = c.HasColor,
                        Color = c.Color,
                    };
                }
                x += c.Advance;
            }
            y += lineHeight;
        }
    }

    /// <summary>Greedy line breaking: at line breaks, else at the last space that keeps the line inside the width.</summary>
    static List<Line> BreakLines(Span<StyledChar> chars, float wrapWidth, float baseSize)
    {
        var lines = lineScratch ??= new List<Line>();
        lines.Clear();
        if (chars.Length == 0) return lines;
        var start = 0;
        var x = 0f;
        var lastSize = baseSize;
        var i = 0;
        while (i < chars.Length)
        {
            ref var c = ref chars[i];
            if (c.IsBreak)
            {
                lines.Add(MakeLine(chars, start, i, c.Size));
                lastSize = c.Size;
                start = i + 1;
                x = 0;
                i++;
                continue;
            }
            if (c.Codepoint != ' ' && x + c.Advance > wrapWidth && HasInk(chars, start, i))
            {
                var space = LastSpaceAfterInk(chars, start, i);
                int end, next;
                if (space >= 0)
                {
                    end = space;
                    next = space + 1;
                }
                else
                {
                    end = i;
                    next = i;
                }
                lines.Add(MakeLine(chars, start, end, lastSize));
                while (next < chars.Length && !chars[next].IsBreak && chars[next].Codepoint == ' ') next++;
                start = next;
                x = 0;
                for (var k = start; k < i; k++) x += chars[k].Advance;
                if (next > i) i = next; // the wrap swallowed spaces at the current position
                continue;
            }
            lastSize = c.Size;
            x += c.Advance;
            i++;
        }
        if (start < chars.Length || chars[^1].IsBreak)
            lines.Add(MakeLine(chars, start, chars.Length, lastSize));
        return lines;
    }

    static bool HasInk(Span<StyledChar> chars, int start, int end)
    {
        for (var k = start; k < end; k++) if (chars[k].Codepoint != ' ') return true;
        return false;
    }

    static int LastSpaceAfterInk(Span<StyledChar> chars, int start, int end)
    {
        for (var k = end - 1; k > start; k--)
            if (chars[k].Codepoint == ' ' && HasInk(chars, start, k)) return k;
        return -1;
    }

    static Line MakeLine(Span<StyledChar> chars, int start, int end, float emptySize)
    {
        float width = 0, inked = 0, maxSize = 0;
        for (var k = start; k < end; k++)
        {
            ref var c = ref chars[k];
            if (c.IsBreak) continue;
            width += c.Advance;
            if (c.Codepoint != ' ') inked = width;
            maxSize = MathF.Max(maxSize, c.Size);
        }
        return new Line(start, end, inked, maxSize > 0 ? maxSize : emptySize);
    }
}
