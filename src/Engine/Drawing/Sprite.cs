using System.Numerics;

namespace Engine;

/// <summary>How a sprite's texture is sampled outside its edges.</summary>
public enum SpriteWrap
{
    /// <summary>The image repeats: needed for tiled drawing and scrolling offsets.</summary>
    Repeat,
    /// <summary>Edge pixels stretch: keeps an opaque image's opposite edge from bleeding in.</summary>
    Clamp,
}

/// <summary>
/// An image our code generates, kept on the CPU: <see cref="Width"/> × <see cref="Height"/> pixels, x to the right
/// and y up with (0, 0) the bottom-left pixel, like the world. Its world size is its pixel size divided by
/// <see cref="PixelsPerUnit"/>; <see cref="Pivot"/> (0..1 from the bottom-left) is the point placed on the
/// transform. The window host uploads it to the GPU on first draw and again whenever <see cref="Version"/> changes;
/// every drawing method here bumps it, and code that writes <see cref="Pixels"/> directly calls <see cref="MarkChanged"/>.
/// </summary>
public sealed partial class Sprite
{
    public const int MaxSide = 4096;

    float pixelsPerUnit = 100f;
    Color32[]? pixels;
    int version;
    // Set until a sprite made by Painted is painted; its painter only draws, so when it runs changes nothing.
    Action<Sprite>? painter;
    bool painting;

    public Sprite(int width, int height, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A sprite is 1 to {MaxSide} pixels on each side, not {width}×{height}.");
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// A new sprite that <paramref name="paint"/> draws on: at once, or where nothing is drawn
    /// (<see cref="Presentation.NothingDrawn"/>) on the first use of its pixels, which then never comes. The painter
    /// must only draw on the sprite it is given, from values fixed when it was made.
    /// </summary>
    public static Sprite Painted(int width, int height, Action<Sprite> paint, float pixelsPerUnit = 100f)
        => Painted(width, height, paint, pixelsPerUnit, Presentation.NothingDrawn);

    internal static Sprite Painted(int width, int height, Action<Sprite> paint, float pixelsPerUnit, bool defer)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var sprite = new Sprite(width, height, pixelsPerUnit);
        if (defer) sprite.painter = paint;
        else paint(sprite);
        return sprite;
    }

    /// <summary>False while a deferred painter waits for the first use of the pixels.</summary>
    internal bool IsPainted => Volatile.Read(ref painter) is null;

    public string Name { get; set; } = "Sprite";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels in rows from the bottom row up; index = y × <see cref="Width"/> + x.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (Volatile.Read(ref painter) is not null) PaintNow();
            return Volatile.Read(ref pixels) ?? MakePixels();
        }
    }

    // Sprites are painted on workers too: of two threads that first ask together, one array is kept for both,
    // so neither paints into a copy the other then replaces.
    Color32[] MakePixels()
    {
        var made = new Color32[Width * Height];
        return Interlocked.CompareExchange(ref pixels, made, null) ?? made;
    }

    void PaintNow()
    {
        lock (this)
        {
            // The painter's own drawing comes back here: it finds the pixels already made.
            var paint = painter;
            if (paint is null || painting) return;
            painting = true;
            _ = Volatile.Read(ref pixels) ?? MakePixels();
            try { paint(this); }
            finally
            {
                painting = false;
                Volatile.Write(ref painter, null);
            }
        }
    }

    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set => pixelsPerUnit = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Pixels per unit must be positive.");
    }

    /// <summary>Normalised point of the image placed on the transform; (0.5, 0.5) is the centre, (0.5, 0) the bottom middle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>How the texture is sampled outside its edges; a change after the texture was made applies at its next draw.</summary>
    public SpriteWrap Wrap { get; set; } = SpriteWrap.Repeat;

    /// <summary>
    /// Whether the texture gets smaller copies for drawing it shrunk (smooth, no shimmer). Turn it off for a
    /// layer made at about the size it is drawn (a full-screen backdrop): a software renderer then samples it
    /// at a fraction of the cost. A change after the texture was made makes it again at its next draw.
    /// </summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Bumped by every change of the pixels, so the uploaded texture can follow.</summary>
    public int Version
    {
        get
        {
            if (Volatile.Read(ref painter) is not null) PaintNow();
            return version;
        }
        private set => version = value;
    }

    /// <summary>Size in world units at a scale of 1.</summary>
    public Vector2 WorldSize => new(Width / pixelsPerUnit, Height / pixelsPerUnit);

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color)
    {
        Pixels[Index(x, y)] = color;
        Version++;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside a {Width}×{Height} sprite.");
        return y * Width + x;
    }

    public void Fill(Color32 color)
    {
        Array.Fill(Pixels, color);
        Version++;
    }

    /// <summary>Paints a disc over the image (centre and radius in pixels) with an anti-aliased edge.</summary>
    public void FillCircle(float centerX, float centerY, float radius, Color color, float softness = 1.5f)
    {
        var reach = radius + softness;
        int x0 = Math.Max(0, (int)MathF.Floor(centerX - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(centerX + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(centerY - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(centerY + reach));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centerX, centerY)) - radius;
                var cover = Coverage(d, softness);
                if (cover > 0) BlendAt(y * Width + x, color, cover);
            }
        Version++;
    }

    /// <summary>
    /// Paints another sprite over this one with its bottom-left pixel at (<paramref name="x"/>, <paramref name="y"/>),
    /// multiplied by <paramref name="tint"/>. With <paramref name="wrap"/> what falls off an edge comes back on the
    /// opposite one, which keeps a repeating tile seamless.
    /// </summary>
    public void Stamp(Sprite source, int x, int y, Color tint, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if (wrap) ty = Mod(ty, Height);
            else if ((uint)ty >= (uint)Height) continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if (wrap) tx = Mod(tx, Width);
                else if ((uint)tx >= (uint)Width) continue;
                var s = source.Pixels[sy * source.Width + sx];
                if (s.A == 0) continue;
                var c = new Color(s.R / 255f * tint.R, s.G / 255f * tint.G, s.B / 255f * tint.B, 1f);
                BlendAt(ty * Width + tx, c, s.A / 255f * tint.A);
            }
        }
        Version++;
    }

    /// <summary>Straight-alpha "over": paints <paramref name="color"/> at <paramref name="cover"/> × its alpha.</summary>
    void BlendAt(int index, Color color, float cover)
    {
        var d = Pixels[index];
        var sa = Math.Clamp(color.A * cover, 0f, 1f);
        var da = d.A / 255f;
        var oa = sa + da * (1f - sa);
        if (oa <= 0f) { Pixels[index] = Color32.Clear; return; }
        float Mix(float s, byte dst) => (s * sa + dst / 255f * da * (1f - sa)) / oa;
        Pixels[index] = new Color32(Color32.ToByte(Mix(color.R, d.R)), Color32.ToByte(Mix(color.G, d.G)), Color32.ToByte(Mix(color.B, d.B)), Color32.ToByte(oa));
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance to the edge (negative inside).</summary>
    internal static float Coverage(float signedDistance, float softness)
    {
        var t = Math.Clamp(0.5f - signedDistance / MathF.Max(softness, 0.01f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;

    public override string ToString() => $"Sprite({Name}, {Width}×{Height})";
}
