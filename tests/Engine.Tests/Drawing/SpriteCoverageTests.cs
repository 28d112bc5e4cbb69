namespace Engine.Tests.Drawing;

public class SpriteCoverageTests
{
    [Fact]
    public void Only_cells_within_a_pixel_of_a_visible_pixel_are_filled()
    {
        // 256 px: an 8 × 8 grid of 32-pixel cells; texture rows run top-down, the sprite's bottom-up.
        var sprite = new Sprite(256, 256);
        sprite.SetPixel(40, 255, Color32.From(Color.White)); // top row of the texture, inside column 1
        sprite.SetPixel(63, 100, Color32.From(Color.White)); // last pixel of column 1: reaches column 2 too
        var cells = SpriteCoverage.Measure(sprite);

        Assert.Equal((8, 8), (cells.Columns, cells.Rows));
        var filled = Enumerable.Range(0, 64).Where(i => cells.Filled[i]).Select(i => (Column: i % 8, Row: i / 8)).ToList();
        Assert.Contains((1, 0), filled);
        Assert.Contains((1, (255 - 100) / 32), filled);
        Assert.Contains((2, (255 - 100) / 32), filled);
        Assert.Equal(3, cells.FilledCount);
    }

    [Fact]
    public void A_changed_image_is_measured_again_and_a_small_one_never()
    {
        var sprite = new Sprite(128, 128);
        Assert.Equal(0, sprite.FilledCells!.FilledCount);
        sprite.SetPixel(5, 5, Color32.From(Color.White));
        Assert.Equal(1, sprite.FilledCells!.FilledCount);
        Assert.Null(new Sprite(64, 256).FilledCells);
    }

    [Fact]
    public void An_image_is_opaque_while_every_pixel_is_and_is_looked_at_again_after_a_change()
    {
        var sprite = new Sprite(4, 4);
        Assert.False(sprite.IsOpaque);
        sprite.Fill(new Color32(10, 20, 30));
        Assert.True(sprite.IsOpaque);
        sprite.SetPixel(3, 3, new Color32(10, 20, 30, 254));
        Assert.False(sprite.IsOpaque);
    }
}
