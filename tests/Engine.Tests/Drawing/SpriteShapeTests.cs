/*
 * Checks the pixels that the Sprite factories and painting methods produce, reading them back one
 * by one without a host. Row 0 is the bottom row, so a larger y is higher in the picture. Shapes
 * have soft edges, which is why many checks use ranges or thresholds where an exact alpha would
 * depend on the edge blending.
 */
using System.Numerics;

namespace Engine.Tests.Drawing;

public class SpriteShapeTests
{
    /// <summary>
    /// The name serves the failure message. The polygon's points are measured from the sprite's
    /// centre: reaching 20 out of 24 pixels leaves a clear margin of 4 on each side.
    /// </summary>
    public static TheoryData<string, Sprite> FilledShapes => new()
    {
        { "circle", Sprite.Circle(64) },
        { "rounded rect", Sprite.RoundedRect(80, 40, 10) },
        { "triangle", Sprite.Triangle(64, 48) },
        { "arrow", Sprite.Arrow(32, 64) },
        { "star", Sprite.Star(64) },
        { "polygon", Sprite.Polygon("square", 48, 48, 1.5f, [new(-20, -20), new(20, -20), new(20, 20), new(-20, 20)]) },
    };

    [Theory]
    [MemberData(nameof(FilledShapes))]
    public void A_shape_is_opaque_white_at_its_centre_and_clear_on_its_border(string name, Sprite sprite)
    {
        var centre = sprite.GetPixel(sprite.Width / 2, sprite.Height / 2);
        Assert.True(centre == Color32.White, $"{name}: centre {centre}");
        // Both ends of each column, then of each row, cover the whole border.
        for (var x = 0; x < sprite.Width; x++)
        {
            Assert.Equal(0, sprite.GetPixel(x, 0).A);
            Assert.Equal(0, sprite.GetPixel(x, sprite.Height - 1).A);
        }
        for (var y = 0; y < sprite.Height; y++)
        {
            Assert.Equal(0, sprite.GetPixel(0, y).A);
            Assert.Equal(0, sprite.GetPixel(sprite.Width - 1, y).A);
        }
    }

    [Fact]
    public void A_circle_has_the_asked_size_and_a_soft_edge()
    {
        var circle = Sprite.Circle(64, softness: 4f);
        Assert.Equal((64, 64), (circle.Width, circle.Height));
        Assert.Equal(new Vector2(0.64f, 0.64f), circle.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), circle.Pivot);
        // Walking out from the centre the alpha never rises, and passes through partial values at the rim.
        var row = Enumerable.Range(32, 32).Select(x => circle.GetPixel(x, 32).A).ToArray();
        for (var i = 1; i < row.Length; i++) Assert.True(row[i] <= row[i - 1]);
        // A hard edge would hold only 0 and 255, so a value strictly between 20 and 235 proves the
        // softness.
        Assert.Contains(row, a => a is > 20 and < 235);
    }

    [Fact]
    public void A_ring_is_hollow_and_solid_in_its_band()
    {
        var ring = Sprite.Ring(64, 8f);
        Assert.Equal(0, ring.GetPixel(32, 32).A);
        // Row 58 is 26 above the centre row, which falls inside a band 8 wide that ends near
        // radius 32.
        Assert.Equal(255, ring.GetPixel(32, 64 - 6).A);
        Assert.Equal(0, ring.GetPixel(32, 63).A);
    }

    [Fact]
    public void An_arrow_and_a_triangle_point_up()
    {
        foreach (var sprite in new[] { Sprite.Arrow(32, 64), Sprite.Triangle(32, 64) })
        {
            // Counts the pixels of one row that are more than half opaque, so faint edge pixels
            // don't widen it.
            int Width(int y) => Enumerable.Range(0, sprite.Width).Count(x => sprite.GetPixel(x, y).A > 128);
            // For a height of 64 this compares row 52 with row 36; the upper one must be narrower.
            Assert.True(Width(sprite.Height - 12) < Width(sprite.Height / 2 + 4), sprite.Name);
        }
    }

    [Fact]
    public void A_glow_fades_from_the_centre_to_nothing()
    {
        var glow = Sprite.Glow(64);
        // The middle of a 64 pixel side lies between pixels 31 and 32, so the nearest pixel need
        // only be almost opaque.
        Assert.True(glow.GetPixel(32, 32).A > 240);
        Assert.Equal(0, glow.GetPixel(0, 32).A);
        var row = Enumerable.Range(32, 32).Select(x => glow.GetPixel(x, 32).A).ToArray();
        for (var i = 1; i < row.Length; i++) Assert.True(row[i] <= row[i - 1]);
    }

    [Fact]
    public void A_vertical_gradient_runs_from_the_bottom_colour_to_the_top_colour()
    {
        // The top colour is passed first, yet it ends up in the last row, 15.
        var g = Sprite.VerticalGradient(2, 16, Color.White, Color.Black);
        Assert.Equal(new Color32(0, 0, 0), g.GetPixel(1, 0));
        Assert.Equal(Color32.White, g.GetPixel(0, 15));
        // Row 8 of 16 is just above the middle, so its value should be near 136.
        Assert.True(g.GetPixel(0, 8).R is > 100 and < 160);
        Assert.Equal(SpriteWrap.Clamp, g.Wrap);
    }

    [Fact]
    public void Pixels_run_from_the_bottom_row_up_and_changes_bump_the_version()
    {
        var s = new Sprite(4, 3);
        var v = s.Version;
        s.SetPixel(1, 2, Color32.White);
        // The index is y times width plus x, here 9.
        Assert.Equal(Color32.White, s.Pixels[2 * 4 + 1]);
        Assert.True(s.Version > v);
        // Column 4 is one past the end. Without a range check its index, 4, would silently read
        // the first pixel of row 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetPixel(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetPixel(0, -1, Color32.White));
    }

    [Fact]
    public void A_wrapped_stamp_comes_back_on_the_opposite_edges()
    {
        var canvas = new Sprite(8, 8);
        var dot = new Sprite(4, 4);
        dot.Fill(Color32.White);
        // The dot covers -2 to 1 on both axes, which wraps to 6, 7, 0 and 1, so it shows in all
        // four corners. White times the tint gives pure red.
        canvas.Stamp(dot, -2, -2, new Color(1f, 0f, 0f), wrap: true);
        foreach (var (x, y) in new[] { (0, 0), (7, 7), (7, 0), (0, 7), (1, 1) })
            Assert.Equal(new Color32(255, 0, 0), canvas.GetPixel(x, y));
        Assert.Equal(0, canvas.GetPixel(4, 4).A);

        // Without wrapping, the part that hangs over the edge is dropped and only pixels 0 and 1
        // on each axis are painted.
        var unwrapped = new Sprite(8, 8);
        unwrapped.Stamp(dot, -2, -2, Color.White);
        Assert.Equal(0, unwrapped.GetPixel(7, 7).A);
        Assert.Equal(255, unwrapped.GetPixel(1, 1).A);
    }

    [Fact]
    public void Painting_half_transparent_over_opaque_mixes_the_colours()
    {
        var s = new Sprite(1, 1);
        s.Fill(new Color32(0, 0, 255));
        // A radius of 4 covers the whole one-pixel sprite, so the soft edge plays no part. Half
        // red over blue gives 127.5 for both channels, and the range below allows either rounding.
        s.FillCircle(0.5f, 0.5f, 4f, new Color(1f, 0f, 0f, 0.5f));
        var p = s.GetPixel(0, 0);
        Assert.Equal(255, p.A);
        Assert.InRange((int)p.R, 126, 129);
        Assert.InRange((int)p.B, 126, 129);
    }

    /// <summary>
    /// The cases are a zero width, a negative height and a width one past the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(Sprite.MaxSide + 1, 1)]
    public void Impossible_sprite_sizes_are_refused(int width, int height)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(width, height));

    [Fact]
    public void Pixels_per_unit_must_be_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(4, 4, 0f));
        // The scale is set after construction, so WorldSize must follow the new value: 200 / 50 by
        // 100 / 50.
        var s = new Sprite(200, 100) { PixelsPerUnit = 50f };
        Assert.Equal(new Vector2(4f, 2f), s.WorldSize);
    }
}
