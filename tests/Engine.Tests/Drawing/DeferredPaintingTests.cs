namespace Engine.Tests.Drawing;

/// <summary>A sprite whose painting waits for the first use of its pixels comes out exactly as one painted at once.</summary>
public class DeferredPaintingTests
{
    // Only this class's tests paint with it, and they run one after another.
    static int paints;

    static void Paint(Sprite s)
    {
        Interlocked.Increment(ref paints);
        s.FillCircle(20f, 16f, 11f, Color.FromBytes(200, 40, 90), 2f);
        s.Stamp(Sprite.Circle(12), 4, 4, Color.White.WithAlpha(0.5f));
        s.SetPixel(0, 0, new Color32(1, 2, 3, 4));
    }

    [Fact]
    public void A_deferred_sprite_knows_its_size_at_once_and_paints_once_on_first_use_the_same_pixels_and_version()
    {
        var now = Sprite.Painted(40, 32, Paint, 80f, defer: false);
        var before = paints;
        var later = Sprite.Painted(40, 32, Paint, 80f, defer: true);
        Assert.Equal(before, paints);
        Assert.False(later.IsPainted);
        Assert.Equal(now.WorldSize, later.WorldSize);

        Assert.Equal(now.GetPixel(20, 16), later.GetPixel(20, 16));
        Assert.Equal(before + 1, paints);
        Assert.Equal(now.Pixels, later.Pixels);
        Assert.Equal(now.Version, later.Version);
        Assert.Equal(before + 1, paints);

        var versionFirst = Sprite.Painted(40, 32, Paint, 80f, defer: true);
        Assert.Equal(now.Version, versionFirst.Version); // an upload asks the version before the pixels
        Assert.True(versionFirst.IsPainted);
    }

    [Fact]
    public void Threads_that_first_use_a_deferred_sprite_together_get_one_painting()
    {
        var reference = Sprite.Painted(40, 32, Paint, 80f, defer: false).Pixels;
        for (var round = 0; round < 20; round++)
        {
            var sprite = Sprite.Painted(40, 32, Paint, 80f, defer: true);
            var before = paints;
            var seen = new Color32[4][];
            Parallel.For(0, seen.Length, i => seen[i] = sprite.Pixels.ToArray());
            Assert.All(seen, pixels => Assert.Equal(reference, pixels));
            Assert.Equal(before + 1, paints);
            Assert.True(sprite.IsPainted);
        }
    }
}
