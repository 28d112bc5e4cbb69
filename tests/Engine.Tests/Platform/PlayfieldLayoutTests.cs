using Engine.Hosting;

namespace Engine.Tests.Platform;

public class PlayfieldLayoutTests
{
    const float Portrait = 9f / 16f;

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]        // the playfield's own shape: no bars
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // landscape / fullscreen: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller than the playfield: bars above and below
    [InlineData(1366, 768, 467, 0, 432, 768)]
    public void The_portrait_playfield_is_the_largest_centred_rectangle_of_its_shape(int w, int h, int x, int y, int pw, int ph)
    {
        Assert.Equal(new PixelRect(x, y, pw, ph), PlayfieldLayout.Fit(w, h, Portrait));
    }

    [Fact]
    public void Without_a_shape_the_playfield_is_the_whole_window()
    {
        Assert.Equal(new PixelRect(0, 0, 1920, 1080), PlayfieldLayout.Fit(1920, 1080, null));
    }

    [Theory]
    [InlineData(1366, 768, 396, 704)]    // a small laptop: shrunk, same shape
    [InlineData(1280, 1024, 540, 960)]   // fits as it is
    [InlineData(3840, 2160, 540, 960)]   // never grown
    public void A_first_window_fits_the_monitor_it_opens_on(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), PlayfieldLayout.FitToMonitor(540, 960, mw, mh));
    }
}
