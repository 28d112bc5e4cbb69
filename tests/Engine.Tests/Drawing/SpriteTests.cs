namespace Engine.Tests.Drawing;

public class SpriteTests
{
    // The texture follows every setting of the sprite, not only its pixels: a backdrop that turns its smaller
    // copies off after its first draw must be drawn from a texture made without them.
    [Theory]
    [InlineData("mipmaps")]
    [InlineData("wrap")]
    [InlineData("pixels")]
    public void A_change_after_the_upload_makes_the_texture_stale_until_it_is_made_again(string change)
    {
        var sprite = new Sprite(64, 32);
        Assert.False(sprite.TextureIsCurrent);
        sprite.NoteUploaded(MipLevels.Count(64, 32));
        Assert.True(sprite.TextureIsCurrent);

        switch (change)
        {
            case "mipmaps": sprite.Mipmaps = false; break;
            case "wrap": sprite.Wrap = SpriteWrap.Clamp; break;
            default: sprite.SetPixel(3, 4, new Color32(9, 9, 9, 255)); break;
        }
        Assert.False(sprite.TextureIsCurrent);
        sprite.NoteUploaded(sprite.Mipmaps ? MipLevels.Count(64, 32) : 1);
        Assert.True(sprite.TextureIsCurrent);
    }

    // Workers paint pictures ahead: threads that first touch a sprite's pixels together must draw into one array.
    [Fact]
    public void Threads_that_first_draw_on_a_sprite_together_all_keep_their_pixels()
    {
        const int threads = 8;
        for (var round = 0; round < 200; round++)
        {
            var sprite = new Sprite(threads, 1);
            using var start = new Barrier(threads);
            var drawing = Enumerable.Range(0, threads).Select(x => new Thread(() =>
            {
                start.SignalAndWait();
                sprite.Pixels[x] = new Color32(1, 2, 3, 255);
            })).ToList();
            drawing.ForEach(t => t.Start());
            drawing.ForEach(t => t.Join());
            for (var x = 0; x < threads; x++) Assert.Equal(255, sprite.GetPixel(x, 0).A);
        }
    }
}
