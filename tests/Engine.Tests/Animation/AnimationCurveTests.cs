/*
 * Pins down how curves turn a time into a value and how clips turn elapsed time into a position on
 * their curves. The expected numbers come from small key sets that can be worked out by hand.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Sorted, the keys are (0, 0), (0.5, 10) and (2.5, 0). Linear at 1.5 is halfway down the
    /// second span, so 5; times -1 and 9 lie outside and take the nearest key's value. Smooth at
    /// 0.125 is a quarter into the first span: 3·0.25² − 2·0.25³ = 0.15625, times 10 gives 1.5625.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 0f, 0f)]
    [InlineData(Interpolation.Linear, 0.25f, 5f)]
    [InlineData(Interpolation.Linear, 0.5f, 10f)]
    [InlineData(Interpolation.Linear, 1.5f, 5f)]
    [InlineData(Interpolation.Linear, 9f, 0f)]
    [InlineData(Interpolation.Smooth, 0.25f, 5f)]
    [InlineData(Interpolation.Smooth, 0.125f, 1.5625f)]
    [InlineData(Interpolation.Smooth, 0.5f, 10f)]
    public void Curves_hold_their_ends_and_interpolate_between_keys(Interpolation mode, float time, float expected)
    {
        // Keys out of order on purpose: the curve sorts them.
        var curve = new AnimationCurve([new Keyframe(0.5f, 10f), new Keyframe(0f, 0f), new Keyframe(2.5f, 0f)], mode);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_curves_never_overshoot_their_keys()
    {
        // The middle key is a peak, where a spline with free tangents could swing past 1 or dip
        // below 0 near the ends.
        var curve = new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f)], Interpolation.Smooth);
        for (var t = 0f; t <= 2f; t += 0.01f) Assert.InRange(curve.Evaluate(t), 0f, 1f);
    }

    /// <summary>
    /// The clip is 1 second long. At 2.5 a loop is halfway through its third pass, so 0.5, and at
    /// exactly 1 it is back at 0. Without looping, time is clamped to the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 1f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, 1f, 0f)]
    public void Clip_time_wraps_when_looping_and_holds_at_the_end_otherwise(bool loop, float elapsed, float expected)
    {
        var clip = new AnimationClip("c", 1f, loop);
        Assert.Equal(expected, clip.TimeAt(elapsed), 4);
    }

    [Fact]
    public void A_curve_needs_keys_with_finite_numbers()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve([]));
        // A NaN would spread into each value computed from that key, so it is refused on
        // construction.
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(0f, float.NaN)]));
    }
}
