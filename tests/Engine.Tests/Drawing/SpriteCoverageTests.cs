/*
 * Tests how a sprite's visible pixels are turned into a grid of filled cells, and how drawing uses
 * that grid to send just those parts of the image. SpriteCoverage.Measure builds the grid with a
 * coarser one beside it, Sprite.FilledCells hands it out and renews it after a change, and
 * SpriteDrawing.TryDrawFilledCells splits one quad into a draw per cell. The drawing tests catch
 * those draws in the static Recording list and compare them with the undivided quad; the static
 * must be put back to null afterwards, or later draws would land in the list as well.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Tests.Drawing;

public class SpriteCoverageTests
{
    [Fact]
    public void Only_cells_within_a_pixel_of_a_visible_pixel_are_filled()
    {
        // 256 px: a 16 × 16 grid of 16-pixel cells; texture rows run top-down, the sprite's bottom-up.
        var sprite = new Sprite(256, 256) { Mipmaps = false };
        sprite.SetPixel(40, 255, Color32.From(Color.White)); // top row of the texture, inside column 2
        // Row 100 from the bottom is texture row 155, and 155 / 16 gives cell row 9. Pixel 63
        // touches pixel 64, the first of column 4, so both cells count as filled.
        sprite.SetPixel(63, 100, Color32.From(Color.White)); // last pixel of column 3: reaches column 4 too
        var cells = SpriteCoverage.Measure(sprite);

        Assert.Equal((16, 16), (cells.Columns, cells.Rows));
        var filled = Enumerable.Range(0, 256).Where(i => cells.Filled[i]).Select(i => (Column: i % 16, Row: i / 16)).ToList();
        Assert.Contains((2, 0), filled);
        Assert.Contains((3, (255 - 100) / 16), filled);
        Assert.Contains((4, (255 - 100) / 16), filled);
        Assert.Equal(3, cells.FilledCount);
        // Two by two: column 1 of the top row, and the two halves of one coarse cell further down.
        var coarse = cells.Coarse!;
        Assert.Equal((8, 8), (coarse.Columns, coarse.Rows));
        // Coarse cells are 32 pixels wide. Fine column 2 falls in coarse column 1 of row 0, index
        // 1; fine columns 3 and 4 fall in coarse columns 1 and 2 of row 155 / 32 = 4, indices 33
        // and 34.
        Assert.Equal([1, (255 - 100) / 32 * 8 + 1, (255 - 100) / 32 * 8 + 2], Enumerable.Range(0, 64).Where(i => coarse.Filled[i]));
    }

    [Theory]
    [InlineData(false, new[] { 3 })]
    [InlineData(true, new[] { 3, 4 })]
    public void With_mip_levels_a_pixel_reaches_three_pixels_into_the_next_cell(bool mipmaps, int[] columns)
    {
        var sprite = new Sprite(256, 256) { Mipmaps = mipmaps };
        // A reach of one pixel ends at 62, inside column 3; a reach of three gets to 64 and fills
        // column 4. Texture row 155 is over three pixels from either edge of its cell row, so no
        // second row joins in.
        sprite.SetPixel(61, 100, Color32.From(Color.White)); // three pixels short of column 4
        var cells = SpriteCoverage.Measure(sprite);

        Assert.Equal(columns, Enumerable.Range(0, 256).Where(i => cells.Filled[i]).Select(i => i % 16).ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(-120f)]
    public void A_drawing_split_into_its_filled_cells_puts_each_cell_where_the_whole_quad_puts_those_texels(float rotation)
    {
        var sprite = new Sprite(256, 256) { Mipmaps = false };
        foreach (var (x, y) in new[] { (10, 10), (100, 200), (250, 40), (130, 131) }) sprite.SetPixel(x, y, Color32.From(Color.White));
        var texture = new Texture2D { Id = 5, Width = 256, Height = 256 };
        var source = new Rectangle(0, 0, 256, 256);
        var dest = new Rectangle(300, 400, 200, 180);
        var origin = new Vector2(100, 90);
        var tint = new RColor((byte)255, (byte)255, (byte)255, (byte)30);
        var whole = new TextureDraw(sprite, texture, source, dest, origin, rotation, tint, opaque: false);
        var cells = new List<TextureDraw>();

        SpriteDrawing.Recording = cells;
        try { Assert.True(SpriteDrawing.TryDrawFilledCells(sprite, texture, source, dest, origin, rotation, tint)); }
        finally { SpriteDrawing.Recording = null; }

        // Turned cells are the coarse ones: each costs the renderer more to set up.
        var grid = rotation == 0f ? sprite.FilledCells! : sprite.FilledCells!.Coarse!;
        // One draw per filled cell is expected because no surface size is set here, so nothing is
        // left out for lying outside.
        Assert.Equal(grid.FilledCount, cells.Count);
        Assert.All(cells, cell => Assert.Equal(256f / grid.Columns, cell.Source.Width));
        float sx = dest.Width / source.Width, sy = dest.Height / source.Height;
        foreach (var cell in cells)
        {
            var s = cell.Source;
            float w = s.Width * sx, h = s.Height * sy;
            foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                // The whole quad is asked where a texel lands, the cell where its own corner
                // lands. Place takes offsets in destination units before turning, hence the
                // scaling: a 32-pixel cell of a turned drawing measures 25 × 22.5.
                var expected = whole.Place((s.X + u * s.Width) * sx, (s.Y + v * s.Height) * sy);
                var actual = cell.Place(u * w, v * h);
                Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"corner ({u}, {v}) of cell {s}: {actual} instead of {expected}");
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void Cells_wholly_beyond_the_surface_are_not_sent_and_the_others_are_as_they_were(float rotation)
    {
        var sprite = new Sprite(256, 256) { Mipmaps = false, Wrap = SpriteWrap.Repeat };
        // Both factors are odd, so modulo 256 the 40 pixels get distinct columns and rows and
        // scatter over the image.
        for (var i = 0; i < 40; i++) sprite.SetPixel(i * 53 % 256, i * 97 % 256, Color32.From(Color.White));
        var texture = new Texture2D { Id = 5, Width = 256, Height = 256 };
        // A tiled layer reaching far past a 540 × 960 surface on every side.
        var source = new Rectangle(0, 0, 1024, 768);
        var dest = new Rectangle(270, 480, 1300, 1100);
        var origin = new Vector2(650, 550);
        var tint = new RColor((byte)255, (byte)255, (byte)255, (byte)120);

        List<TextureDraw> Record(int width, int height)
        {
            var cells = new List<TextureDraw>();
            (SpriteDrawing.SurfaceWidth, SpriteDrawing.SurfaceHeight) = (width, height);
            SpriteDrawing.Recording = cells;
            try { Assert.True(SpriteDrawing.TryDrawFilledCells(sprite, texture, source, dest, origin, rotation, tint)); }
            finally { SpriteDrawing.Recording = null; (SpriteDrawing.SurfaceWidth, SpriteDrawing.SurfaceHeight) = (0, 0); }
            return cells;
        }

        var all = Record(0, 0);
        var sent = Record(540, 960);

        bool Touches(TextureDraw cell)
        {
            var s = cell.Source;
            float w = s.Width * dest.Width / source.Width, h = s.Height * dest.Height / source.Height;
            var corners = new[] { cell.Place(0, 0), cell.Place(w, 0), cell.Place(0, h), cell.Place(w, h) };
            return corners.Max(c => c.X) >= 0 && corners.Min(c => c.X) <= 540 && corners.Max(c => c.Y) >= 0 && corners.Min(c => c.Y) <= 960;
        }
        Assert.True(sent.Count < all.Count / 2);
        Assert.All(all.Where(Touches), cell => Assert.Contains(cell, sent));
        Assert.All(sent, cell => Assert.Contains(cell, all));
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
