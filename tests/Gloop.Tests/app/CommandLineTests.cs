namespace Gloop.Tests.App;

public class CommandLineTests
{
    static (int Code, LaunchOptions? Options, string Error) Run(params string[] args)
    {
        LaunchOptions? seen = null;
        var error = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--backend", "ftp://example")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--offline", "--backend", "http://127.0.0.1:5080")]
    public void A_bad_option_prints_the_fault_and_the_usage_and_exits_with_2(params string[] args)
    {
        var (code, options, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.Contains("Usage:", error);
    }

    [Fact]
    public void Good_options_reach_the_launcher()
    {
        var (code, options, _) = Run("--headless", "--frames", "30", "--seed", "7", "--autoplay", "--stats", "--data-dir", "/tmp/x", "--offline");
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options.Headless && options.Autoplay && options.Stats && options.Offline);
        Assert.Equal(30, options.Frames);
        Assert.Equal(7, options.Seed);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(GameScenes.MainLevel, options.Scene);
    }
}
