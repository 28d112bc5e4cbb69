/*
 * Checks the sprites drawn by InkShapes by reading their pixels: ink looks need a solid centre and
 * a clear edge, seeded shapes must repeat, and tiles must join up with themselves. The tiling
 * tests share Steps, which judges the seam against the roughness already present inside the
 * sprite, so no fixed tolerance is needed.
 */
using Engine;

namespace Gloop.Tests.Art;

public class InkShapesTests
{
    public static TheoryData<string, Sprite> InkLooks => new()
    {
        { "ink blob", InkShapes.InkBlob(64, 1) },
        { "ink blob with drops", InkShapes.InkBlob(96, 2, 0.2f, 6) },
        { "spikes", InkShapes.Spikes(64, 12, 0.6f, 5) },
    };

    [Theory]
    [MemberData(nameof(InkLooks))]
    public void An_ink_shape_is_opaque_white_at_its_centre_and_clear_on_its_border(string name, Sprite sprite)
    {
        Assert.True(sprite.GetPixel(sprite.Width / 2, sprite.Height / 2) == Color32.White, $"{name}: not solid at its centre");
        int w = sprite.Width, h = sprite.Height;
        // The border is the outermost ring, one pixel wide; the corners are listed twice, which
        // changes nothing.
        var border = Enumerable.Range(0, w).SelectMany(x => new[] { (x, 0), (x, h - 1) })
            .Concat(Enumerable.Range(0, h).SelectMany(y => new[] { (0, y), (w - 1, y) }));
        Assert.All(border, p => Assert.Equal(0, sprite.GetPixel(p.Item1, p.Item2).A));
    }

    [Fact]
    public void Seeded_shapes_repeat_for_the_same_seed_and_differ_for_another()
    {
        Assert.Equal(InkShapes.InkBlob(64, 7).Pixels, InkShapes.InkBlob(64, 7).Pixels);
        Assert.NotEqual(InkShapes.InkBlob(64, 7).Pixels, InkShapes.InkBlob(64, 8).Pixels);
        Assert.Equal(InkShapes.PaperTile(32, 3).Pixels, InkShapes.PaperTile(32, 3).Pixels);
    }

    /// <summary>Largest step across the wrap seam, against the largest step between neighbours inside.</summary>
    static (int Seam, int Inside) Steps(Sprite s, Func<Color32, int> channel)
    {
        int seam = 0, inside = 0;
        // The index y also serves as a column in the second line of each pair, so the sprite has
        // to be square.
        for (var y = 0; y < s.Height; y++)
        {
            seam = Math.Max(seam, Math.Abs(channel(s.GetPixel(0, y)) - channel(s.GetPixel(s.Width - 1, y))));
            seam = Math.Max(seam, Math.Abs(channel(s.GetPixel(y, 0)) - channel(s.GetPixel(y, s.Height - 1))));
            // Starts at 1 because each pixel is compared with the one before it. A row of 10, 12,
            // 15 has an inside step of 3 and a seam step of 5, and would fail the tests below.
            for (var x = 1; x < s.Width; x++)
            {
                inside = Math.Max(inside, Math.Abs(channel(s.GetPixel(x, y)) - channel(s.GetPixel(x - 1, y))));
                inside = Math.Max(inside, Math.Abs(channel(s.GetPixel(y, x)) - channel(s.GetPixel(y, x - 1))));
            }
        }
        return (seam, inside);
    }

    [Fact]
    public void A_paper_tile_is_opaque_and_repeats_without_a_seam()
    {
        var paper = InkShapes.PaperTile(128, 11, 0.3f);
        Assert.All(paper.Pixels, p => Assert.Equal(255, p.A));
        // A flat tile would pass the seam check with 0 against 0, so grain is required first.
        Assert.True(paper.Pixels.Select(p => p.R).Distinct().Count() > 10, "the paper has grain");
        var (seam, inside) = Steps(paper, p => p.R);
        Assert.True(seam <= inside, $"seam step {seam} against {inside} inside");
    }

    [Fact]
    public void A_blot_field_repeats_without_a_seam()
    {
        var field = InkShapes.BlotField(128, 4, 12, 6f, 20f);
        // Both dense and empty spots must exist, or the seam comparison on alpha would prove
        // nothing.
        Assert.Contains(field.Pixels, p => p.A > 100);
        Assert.Contains(field.Pixels, p => p.A == 0);
        var (seam, inside) = Steps(field, p => p.A);
        Assert.True(seam <= inside, $"seam step {seam} against {inside} inside");
    }
}
