namespace Engine;

/// <summary>
/// A texture's smaller copies made on the CPU: each pixel of a level is the rounded average of 2×2 pixels of the
/// level above (the last row or column taken twice on an odd size), as a graphics driver makes them. A software
/// renderer's own first mip levels cost it a tenth of a second and more; made here, a fraction of a millisecond.
/// </summary>
internal static class MipLevels
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> image has down to 1 × 1, itself included.</summary>
    public static int Count(int width, int height)
    {
        var levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Bytes of all the levels, one after the other as a texture upload reads them.</summary>
    public static long TotalBytes(int width, int height, int bytesPerPixel)
    {
        long total = (long)width * height * bytesPerPixel;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bytesPerPixel;
        }
        return total;
    }

    /// <summary>Fills the levels after the first, which <paramref name="data"/> starts with (room for <see cref="TotalBytes"/>).</summary>
    public static void Fill(Span<byte> data, int width, int height, int bytesPerPixel)
    {
        var src = data;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var dst = src[(sw * sh * bytesPerPixel)..];
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < bytesPerPixel; c++)
                    {
                        var sum = src[(y0 * sw + x0) * bytesPerPixel + c] + src[(y0 * sw + x1) * bytesPerPixel + c]
                            + src[(y1 * sw + x0) * bytesPerPixel + c] + src[(y1 * sw + x1) * bytesPerPixel + c];
                        dst[(y * dw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }
}
