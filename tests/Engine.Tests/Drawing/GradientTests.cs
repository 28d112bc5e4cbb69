/*
 * Checks that a gradient blends linearly between keys, holds the end values outside them and is
 * opaque white without keys.
 */
namespace Engine.Tests.Drawing;

public class GradientTests
{
    [Theory]
    [InlineData(-0.5f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.5f, 0f, 1f)]
    public void A_two_key_gradient_blends_between_its_keys_and_holds_outside(float t, float red, float green)
    {
        var gradient = new Gradient();
        // Colour and alpha have separate key lists: at 0.25 red is 0.75 and green 0.25, while
        // alpha goes from 1 towards 0.5 and is 0.875.
        gradient.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(0f, c.B);
        Assert.Equal(1f - 0.5f * Math.Clamp(t, 0f, 1f), c.A, 4);
    }

    [Fact]
    public void A_gradient_without_keys_is_opaque_white()
        => Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
}
