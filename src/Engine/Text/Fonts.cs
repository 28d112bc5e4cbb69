using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>The four styles a text can ask for.</summary>
public enum FontFace { Regular, Bold, Italic, BoldItalic }

/// <summary>
/// The fonts texts are drawn with: system TrueType fonts found through fontconfig ("sans", "sans:bold",
/// "sans:italic", "sans:bold:italic"), loaded once a window exists, with the library's built-in font as the
/// last resort. A style without a font of its own is drawn from another one, slanted or doubled.
/// Measuring works without a window too: until fonts are loaded, glyph widths are approximated, which is what
/// headless runs and tests lay out with.
/// </summary>
public static class Fonts
{
    /// <summary>Pixel size the glyph atlases are rasterised at; drawing scales from it with bilinear filtering.</summary>
    public const int AtlasSize = 96;

    /// <summary>Distance between baselines of single-spaced lines, as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.15f;

    const float ApproxAscent = 0.8f;
    static readonly string[] Patterns = { "sans", "sans:bold", "sans:italic", "sans:bold:italic" };

    static readonly FontData?[] faces = new FontData?[4];
    static FontData? builtIn;
    static bool loadAttempted;
    static Task<(string? File, RasterisedFont? Font)[]>? prepared;
    static readonly Lock gate = new();

    /// <summary>Bumped whenever the metrics change (fonts loaded or unloaded), so cached layouts are redone.</summary>
    public static int Version { get; private set; }

    /// <summary>True once fonts have been loaded for drawing.</summary>
    public static bool IsLoaded => loadAttempted;

    /// <summary>
    /// Starts looking up and rasterising the faces on worker threads, before a window exists, so the first
    /// frame only has to upload their atlases. Does nothing once the fonts are loaded or on their way.
    /// </summary>
    public static void Prepare()
    {
        lock (gate)
        {
            if (loadAttempted || prepared is not null) return;
            prepared = Task.Run(FindAndRasterise);
        }
    }

    /// <summary>Loads the fonts if that has not been tried yet. Needs an open window; does nothing without one.</summary>
    // No lambdas in here: it is called for every text drawn in every frame, and their captured locals would be
    // allocated on every call.
    public static void EnsureLoaded()
    {
        if (loadAttempted) return;
        if (!Raylib.IsWindowReady()) return;
        loadAttempted = true;
        // The first frame waits for this: the faces are found and rasterised off the window's thread (started
        // by Prepare, or now), only the uploads need the window's thread.
        var found = TakePrepared() ?? FindAndRasterise();
        for (var i = 0; i < 4; i++)
        {
            if (found[i].Font is { } font) faces[i] = FontData.Upload(font, found[i].File!);
            else if (found[i].File is { } failed) Log.Warning($"[Fonts] Could not load '{failed}'.");
        }
        if (faces[0] is null)
        {
            builtIn = FontData.BuiltIn();
            Log.Warning("[Fonts] No system font found; drawing text with the built-in font.");
        }
        Version++;
    }

    static (string? File, RasterisedFont? Font)[]? TakePrepared()
    {
        Task<(string? File, RasterisedFont? Font)[]>? task;
        lock (gate)
        {
            task = prepared;
            prepared = null;
        }
        return task?.GetAwaiter().GetResult();
    }

    /// <summary>The four faces' files and glyph atlases, each lookup and each face side by side; touches no graphics state.</summary>
    static (string? File, RasterisedFont? Font)[] FindAndRasterise()
    {
        var files = new string?[4];
        Parallel.For(0, 4, i => files[i] = FindSystemFont(Patterns[i]));
        for (var i = 1; i < 4; i++)
        {
            // fontconfig answers with its nearest match: a "bold" that is the regular file is no bold at all.
            if (files[i] == files[0]) files[i] = null;
        }
        if (files[3] is not null && (files[3] == files[1] || files[3] == files[2])) files[3] = null;
        var found = new (string? File, RasterisedFont? Font)[4];
        Parallel.For(0, 4, i => found[i] = (files[i], files[i] is { } file ? FontData.Rasterise(file) : null));
        return found;
    }

    /// <summary>Frees the glyph atlases (before the window closes).</summary>
    public static void Unload()
    {
        // Faces prepared for a window that never drew a text are freed too.
        if (TakePrepared() is { } unused)
        {
            foreach (var (_, font) in unused)
                if (font is { } f) FontData.Discard(f);
        }
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i]?.Unload();
            faces[i] = null;
        }
        builtIn = null;
        loadAttempted = false;
        Version++;
    }

    /// <summary>The file fontconfig picks for a pattern such as "sans:bold", or null.</summary>
    public static string? FindSystemFont(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) return null;
            if (process.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Size of plain text (no markup; "\n" breaks lines): the widest line and the lines' total height.</summary>
    public static Vector2 MeasureText(string text, float fontSize, bool bold = false, bool italic = false)
    {
        var face = FaceOf(bold, italic);
        float widest = 0, width = 0;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, width); width = 0; lines++; continue; }
            if (c == '\r') continue;
            width += Advance(c, fontSize, face);
        }
        return new Vector2(MathF.Max(widest, width), lines * LineHeight(fontSize));
    }

    public static float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public static FontFace FaceOf(bool bold, bool italic)
        => bold ? (italic ? FontFace.BoldItalic : FontFace.Bold) : (italic ? FontFace.Italic : FontFace.Regular);

    /// <summary>Horizontal advance of one character at a size.</summary>
    public static float Advance(int codepoint, float fontSize, FontFace face)
    {
        var data = Resolve(face, out _, out _);
        return data is null ? ApproximateAdvance(codepoint, face) * fontSize : data.Advance(codepoint, fontSize);
    }

    /// <summary>Distance from the top of a line's glyph box to its baseline, as a fraction of the size.</summary>
    internal static float AscentRatio(FontFace face) => Resolve(face, out _, out _)?.AscentRatio ?? ApproxAscent;

    /// <summary>The loaded font drawing a face, and whether it must be slanted or thickened to look right.</summary>
    internal static FontData? Resolve(FontFace face, out bool fauxBold, out bool fauxItalic)
    {
        fauxBold = fauxItalic = false;
        if (!loadAttempted) return null;
        var bold = face is FontFace.Bold or FontFace.BoldItalic;
        var italic = face is FontFace.Italic or FontFace.BoldItalic;
        var exact = faces[(int)face];
        if (exact is not null) return exact;
        if (bold && italic)
        {
            if (faces[(int)FontFace.Bold] is { } b) { fauxItalic = true; return b; }
            if (faces[(int)FontFace.Italic] is { } it) { fauxBold = true; return it; }
        }
        fauxBold = bold;
        fauxItalic = italic;
        return faces[(int)FontFace.Regular] ?? builtIn;
    }

    /// <summary>Widths close to a typical sans serif, so headless layouts look like drawn ones.</summary>
    static float ApproximateAdvance(int c, FontFace face)
    {
        float w = c switch
        {
            ' ' => 0.32f,
            'i' or 'j' or 'l' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.70f,
            _ => 0.58f,
        };
        return face is FontFace.Bold or FontFace.BoldItalic ? w * 1.08f : w;
    }
}

/// <summary>A face's glyphs and their atlas image, not yet a texture.</summary>
internal readonly record struct RasterisedFont(Font Font, Image Atlas);

/// <summary>One loaded font: its glyph atlas and per-codepoint metrics.</summary>
internal sealed class FontData
{
    /// <summary>Latin-1 plus the punctuation, arrows and symbols game texts use.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<int, int> indexOf = new();
    readonly int fallbackIndex;
    readonly bool owned;

    public Font Font { get; }
    public float AscentRatio { get; }
    /// <summary>Extra space between characters, per unit of size (the built-in font needs it; TrueType fonts do not).</summary>
    public float SpacingRatio { get; }

    FontData(Font font, bool owned, float spacingRatio)
    {
        Font = font;
        this.owned = owned;
        SpacingRatio = spacingRatio;
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++) indexOf.TryAdd(font.Glyphs[i].Value, i);
        }
        fallbackIndex = indexOf.TryGetValue('?', out var q) ? q : 0;
        AscentRatio = MeasureAscent();
    }

    /// <summary>
    /// What <c>LoadFontEx</c> does before it needs the window: the glyphs rasterised and packed into an atlas
    /// image. Touches no graphics state, so faces can be rasterised on several threads at once.
    /// </summary>
    public static unsafe RasterisedFont? Rasterise(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var font = new Font { BaseSize = Fonts.AtlasSize, GlyphCount = Codepoints.Length };
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, font.BaseSize, codepoints, font.GlyphCount, FontType.Default);
        }
        if (font.Glyphs == null) return null;
        font.GlyphPadding = 4; // the library's own padding for TrueType atlases
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        // As the library does: each glyph keeps its picture cut from the atlas, with alpha.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return new RasterisedFont(font, WithMipmaps(atlas));
    }

    /// <summary>
    /// The atlas with its mip levels, each the average of 2×2 pixels of the one above, as the graphics driver
    /// would make them, but made here, off the window's thread (a software renderer's first mipmap costs a tenth of a second).
    /// </summary>
    static unsafe Image WithMipmaps(Image atlas)
    {
        const int Bpp = 2; // grey and alpha
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        int w = atlas.Width, h = atlas.Height;
        var total = MipLevels.TotalBytes(w, h, Bpp);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(atlas.Data, data, total, (long)w * h * Bpp);
        MipLevels.Fill(new Span<byte>(data, (int)total), w, h, Bpp);
        Raylib.UnloadImage(atlas);
        return new Image { Data = data, Width = w, Height = h, Mipmaps = MipLevels.Count(w, h), Format = atlas.Format };
    }

    /// <summary>Frees a rasterised face that will not be uploaded.</summary>
    public static unsafe void Discard(RasterisedFont rasterised)
    {
        Raylib.UnloadImage(rasterised.Atlas);
        Raylib.UnloadFontData(rasterised.Font.Glyphs, rasterised.Font.GlyphCount);
        Raylib.MemFree(rasterised.Font.Recs);
    }

    /// <summary>The atlas of a rasterised face made a texture; on the window's thread.</summary>
    public static FontData? Upload(RasterisedFont rasterised, string path)
    {
        var font = rasterised.Font;
        font.Texture = Raylib.LoadTextureFromImage(rasterised.Atlas);
        Raylib.UnloadImage(rasterised.Atlas);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"[Fonts] Could not load '{path}'.");
            Raylib.UnloadFont(font);
            return null;
        }
        // Mipmaps keep small text (a tenth of the atlas size and less) from shimmering.
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontData(font, owned: true, spacingRatio: 0f);
    }

    public static FontData BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new FontData(font, owned: false, spacingRatio: 1f / Math.Max(1, font.BaseSize));
    }

    public int GlyphIndex(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    public float Advance(int codepoint, float size)
    {
        var scale = size / Font.BaseSize;
        var i = GlyphIndex(codepoint);
        unsafe
        {
            var g = Font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            return advance * scale + SpacingRatio * size;
        }
    }

    float MeasureAscent()
    {
        // The bottom of 'H' sits on the baseline.
        if (!indexOf.TryGetValue('H', out var h)) return 0.8f;
        unsafe
        {
            var ratio = (Font.Glyphs[h].OffsetY + Font.Recs[h].Height) / Font.BaseSize;
            return ratio is > 0.3f and < 1.2f ? ratio : 0.8f;
        }
    }

    public void Unload()
    {
        if (owned) Raylib.UnloadFont(Font);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);  // dashes, quotes, bullet, ellipsis
        for (var c = 0x2190; c <= 0x2195; c++) list.Add(c);  // arrows
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2605, 0x2606, 0x2713, 0x2715, 0x2665, 0x25B6, 0x25C0 });
        return list.ToArray();
    }
}
