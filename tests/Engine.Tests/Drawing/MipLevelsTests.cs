/*
 * Checks the number, total size and averaged pixels of an image's mip levels.
 */
namespace Engine.Tests.Drawing;

public class MipLevelsTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(1, 8, 4, (8 + 4 + 2 + 1) * 4)]
    public void Levels_go_down_to_one_pixel_halving_each_side_and_rounding_down(int width, int height, int levels, long bytes)
    {
        Assert.Equal(levels, MipLevels.Count(width, height));
        Assert.Equal(bytes, MipLevels.TotalBytes(width, height, 4));
    }

    [Fact]
    public void Each_pixel_is_the_rounded_average_of_two_by_two_above_with_the_last_row_taken_twice_on_an_odd_size()
    {
        // 4×2, then 2×1, then 1×1, one byte a pixel.
        var data = new byte[MipLevels.TotalBytes(4, 2, 1)];
        byte[] image = [1, 2, 3, 4, 5, 6, 7, 9];
        image.CopyTo(data, 0);
        // The first pair gives (1 + 2 + 5 + 6) / 4 = 3.5, rounded to 4, and the second 5.75,
        // rounded to 6. The single row left is used twice: (4 + 6 + 4 + 6) / 4 = 5.
        MipLevels.Fill(data, 4, 2, 1);
        Assert.Equal(new byte[] { 4, 6, 5 }, data[8..]);
    }
}
