/*
 * Checks the streams made by Rng.Create and the shared one behind the static Rng members, which
 * Rng.Seed restarts. Seeds are fixed, so a failure repeats exactly, and the ranges are tested by
 * drawing many values and checking their bounds.
 */
using Engine;

namespace Engine.Tests.Platform;

public class RngTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = Rng.Create(42);
        var b = Rng.Create(42);
        var c = Rng.Create(43);
        var seqA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var seqB = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        var seqC = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.NotEqual(seqA, seqC);

        Rng.Seed(7);
        // Tuple elements are evaluated left to right, so both tuples draw in the same order;
        // swapping two in one of them would break the comparison.
        var first = (Rng.Range(0, 100), Rng.Range(0f, 1f), Rng.Value, Rng.InsideUnitCircle);
        Rng.Seed(7);
        Assert.Equal(first, (Rng.Range(0, 100), Rng.Range(0f, 1f), Rng.Value, Rng.InsideUnitCircle));
        Assert.Equal(7, Rng.CurrentSeed);
    }

    [Fact]
    public void A_known_seed_gives_a_known_sequence_on_every_machine()
    {
        // Pinned: a change of generator or seeding would change every recorded replay.
        var s = Rng.Create(12345);
        Assert.Equal(new uint[] { 2314518269u, 2498321016u, 2055377852u }, new[] { s.NextUInt(), s.NextUInt(), s.NextUInt() });
        var t = Rng.Create(12345);
        // These agree with the raw draws scaled to the range: 2314518269 / 2^32 is about 0.539,
        // and times 100 that gives 53.
        Assert.Equal(new[] { 53, 58, 47 }, new[] { t.Range(0, 100), t.Range(0, 100), t.Range(0, 100) });
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void Integer_ranges_reach_every_value_but_never_the_maximum(int min, int max)
    {
        var s = Rng.Create(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = s.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // From -3 to 3 the values are -3 to 2, six in all, which is max - min.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        // A reversed range such as 5 to 2 gives 5 as well; the ends are not swapped.
        Assert.Equal(min, Rng.Create(3).Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_it()
    {
        var s = Rng.Create(9);
        // The width here is 4294967295, which does not fit an int: signed arithmetic would wrap it
        // to -1.
        for (var i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, s.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(-15f, 15f)]
    [InlineData(0.7f, 1.3f)]
    [InlineData(2f, -2f)]
    public void Float_ranges_include_both_ends(float min, float max)
    {
        // Equality is exact at both ends, because min + (max - min) * t can miss max through
        // rounding.
        Assert.Equal(min, RandomStream.Lerp(min, max, 0f));
        Assert.Equal(max, RandomStream.Lerp(min, max, 1f));
        var s = Rng.Create(5);
        // The case 2 to -2 runs downwards, so the bounds are sorted for InRange.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (var i = 0; i < 2000; i++) Assert.InRange(s.Range(min, max), lo, hi);
    }

    [Fact]
    public void Unit_values_and_circle_points_stay_in_their_shapes()
    {
        var s = Rng.Create(11);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(s.Value, 0f, 1f);
            Assert.True(s.InsideUnitCircle.LengthSquared() <= 1f);
            // A length near 1 is subject to float rounding, hence the tolerance; points inside the
            // circle get none.
            Assert.InRange(s.OnUnitCircle.Length(), 0.9999f, 1.0001f);
        }
    }
}
