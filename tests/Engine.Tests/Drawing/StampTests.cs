/*
 * Compares one large Stamp with the same picture stamped in bands of at most 20 rows, pixel for
 * pixel.
 */
namespace Engine.Tests.Drawing;

public class StampTests
{
    /// <summary>
    /// The seed fixes the picture, so equal seeds give equal canvases. Writing to Pixels bypasses
    /// SetPixel, hence the MarkChanged call.
    /// </summary>
    static Sprite Pattern(int width, int height, int seed)
    {
        var s = new Sprite(width, height);
        var random = new Random(seed);
        for (var i = 0; i < s.Pixels.Length; i++)
            s.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        s.MarkChanged();
        return s;
    }

    /// <summary>
    /// Pixels are stored row by row, so a band is one unbroken run of the array.
    /// </summary>
    static Sprite Rows(Sprite source, int from, int count)
    {
        var band = new Sprite(source.Width, count);
        Array.Copy(source.Pixels, from * source.Width, band.Pixels, 0, count * source.Width);
        band.MarkChanged();
        return band;
    }

    // Large stamps paint their rows side by side; bands of a few rows, one at a time, are the reference.
    [Theory]
    [InlineData(150, 140, 30, -20, false)]
    [InlineData(150, 140, 30, -20, true)]
    [InlineData(200, 130, -70, 90, true)]
    [InlineData(100, 300, 10, 40, true)]
    public void A_large_stamp_paints_as_the_same_stamp_in_bands_of_rows(int width, int height, int x, int y, bool wrap)
    {
        var source = Pattern(width, height, 1);
        var tint = new Color(0.9f, 0.7f, 1f, 0.8f);
        var whole = Pattern(160, 150, 2);
        var banded = Pattern(160, 150, 2);
        whole.Stamp(source, x, y, tint, wrap);
        // Bands must go from the bottom up: 300 wrapped rows cover a canvas of 150 twice, and
        // blending depends on the order.
        for (var from = 0; from < height; from += 20)
        {
            var count = Math.Min(20, height - from);
            banded.Stamp(Rows(source, from, count), x, y + from, tint, wrap);
        }
        Assert.Equal(banded.Pixels, whole.Pixels);
    }
}
