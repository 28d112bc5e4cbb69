/*
 * Checks that ReseedableRandom yields the same floats as the framework's seeded System.Random,
 * both when new and after Reseed. The two generators draw in step, so the first difference shows
 * where they part.
 */
namespace Engine.Tests.Platform;

public class ReseedableRandomTests
{
    // 12345 meets a draw that rounds to 1 as a float after about 2.8 million draws, which must be drawn again.
    [Theory]
    [InlineData(12345, 3_000_000)]
    [InlineData(0, 100_000)]
    [InlineData(-7, 100_000)]
    [InlineData(int.MinValue, 100_000)]
    [InlineData(int.MaxValue, 100_000)]
    public void Draws_what_a_seeded_system_random_draws(int seed, int draws)
    {
        var expected = new Random(seed);
        var actual = new ReseedableRandom(seed);
        for (var i = 0; i < draws; i++)
        {
            var e = expected.NextSingle();
            var a = actual.NextSingle();
            // Comparing bits demands exact equality, and the message is built only on a mismatch,
            // which keeps millions of draws cheap.
            if (BitConverter.SingleToInt32Bits(e) != BitConverter.SingleToInt32Bits(a))
                Assert.Fail($"draw {i} of seed {seed}: {a}, expected {e}");
        }
    }

    [Fact]
    public void A_reseeded_generator_starts_the_new_seeds_sequence_from_its_beginning()
    {
        var reused = new ReseedableRandom(99);
        // These draws move the state away from its start, so anything Reseed failed to reset would
        // show.
        for (var i = 0; i < 1000; i++) reused.NextSingle();
        reused.Reseed(-31);
        var fresh = new Random(-31);
        for (var i = 0; i < 1000; i++) Assert.Equal(fresh.NextSingle(), reused.NextSingle());
    }
}
