/*
 * Checks how MediationSettings.Parse turns named text values into settings: the defaults, each
 * variable, and the refusal of bad input. Every test goes through From, which hands Parse a lookup
 * over a small dictionary.
 */
using AdMediation;

namespace AdMediation.Tests;

public class MediationSettingsTests
{
    /// <summary>
    /// Adds the prefix, so tests use short names. A name not listed comes back as null, which is
    /// how "not set" reaches Parse.
    /// </summary>
    static MediationSettings From(params (string Name, string Value)[] vars)
    {
        var map = vars.ToDictionary(v => MediationSettings.Prefix + v.Name, v => v.Value);
        return MediationSettings.Parse(name => map.GetValueOrDefault(name));
    }

    [Fact]
    public void Nothing_set_gives_a_network_that_always_fills_after_a_short_wait_with_a_15_second_video()
    {
        var s = From();
        Assert.Equal(1.0, s.FillRate);
        Assert.False(s.InitializationFails || s.LoadFails || s.ShowFails);
        Assert.Equal(TimeSpan.FromSeconds(15), s.VideoLength);
        Assert.True(s.LoadLatency > TimeSpan.Zero);
        Assert.Null(s.Seed);
    }

    [Fact]
    public void Every_variable_is_read()
    {
        // The three switches use different spellings on purpose: "1", "true" and "yes" must all
        // mean on.
        var s = From(("INIT_LATENCY_MS", "40"), ("INIT_FAIL", "1"), ("LOAD_LATENCY_MS", "2500"), ("FILL_RATE", "0.25"),
            ("LOAD_FAIL", "true"), ("SHOW_FAIL", "yes"), ("VIDEO_SECONDS", "5"), ("SEED", "12"));
        Assert.Equal(TimeSpan.FromMilliseconds(40), s.InitializationLatency);
        Assert.Equal(TimeSpan.FromMilliseconds(2500), s.LoadLatency);
        Assert.Equal(0.25, s.FillRate);
        Assert.True(s.InitializationFails && s.LoadFails && s.ShowFails);
        Assert.Equal(TimeSpan.FromSeconds(5), s.VideoLength);
        Assert.Equal(12, s.Seed);
        // A ninth variable fails here until this test covers it.
        Assert.Equal(8, MediationSettings.Variables.Count);
    }

    /// <summary>
    /// NaN needs its own case: it parses as a double, yet every comparison with it is false, so a
    /// plain range check can miss it.
    /// </summary>
    [Theory]
    [InlineData("FILL_RATE", "1.5")]
    [InlineData("FILL_RATE", "half")]
    [InlineData("FILL_RATE", "NaN")]
    [InlineData("LOAD_LATENCY_MS", "-1")]
    [InlineData("SHOW_FAIL", "maybe")]
    [InlineData("SEED", "1.5")]
    public void A_bad_value_is_refused_with_the_variable_and_the_value_named(string name, string value)
    {
        var e = Assert.Throws<FormatException>(() => From((name, value)));
        Assert.Contains(MediationSettings.Prefix + name, e.Message);
        Assert.Contains(value, e.Message);
    }
}
