/*
 * Feeds argument lists to CommandLine.Run and checks the exit code, the options handed to the
 * launcher and the error text. All tests go through the Run helper, whose launcher only records
 * the options, so no game is started. A refused list gives 2 and no options.
 */
namespace Gloop.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The launcher returns 0, so code 0 comes with options that were accepted. Options stay null
    /// when the launcher was not called.
    /// </summary>
    static (int Code, LaunchOptions? Options, string Error) Run(params string[] args)
    {
        LaunchOptions? seen = null;
        var error = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    /// <summary>
    /// The last row joins two options that are each accepted alone in other tests; only the pair is
    /// at fault.
    /// </summary>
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

    /// <summary>
    /// Plain http passes only for the loopback forms or with the explicit option, while https
    /// passes without it. The same games.example address is refused and then accepted once the
    /// option is added.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.10:5080", false, false)]
    [InlineData("http://games.example:5080", false, false)]
    [InlineData("http://games.example:5080", true, true)]
    [InlineData("https://games.example", false, true)]
    [InlineData("http://127.0.0.1:5080", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://[::1]:5080", false, true)]
    public void A_plain_http_backend_off_this_machine_needs_the_explicit_option(string url, bool allow, bool accepted)
    {
        string[] args = allow ? ["--backend", url, "--allow-insecure-backend"] : ["--backend", url];
        var (code, options, error) = Run(args);
        Assert.Equal(accepted ? 0 : 2, code);
        Assert.Equal(accepted ? url : null, options?.Backend);
        if (!accepted) Assert.Contains("--allow-insecure-backend", error);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_every_scene_the_game_can_start_in()
    {
        var (code, _, error) = Run("--scene", "Nowhere");
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("'Nowhere'", error);
        // Each name the message offers must also be accepted as a scene, so the list cannot
        // promise one that is then refused. The boot scene is not offered.
        foreach (var name in GameScenes.Names)
        {
            Assert.Contains(name, error);
            Assert.Equal(name, Run("--scene", name).Options?.Scene);
        }
        Assert.DoesNotContain(BootScene.Name, error);
    }

    [Fact]
    public void Good_options_reach_the_launcher()
    {
        // Options with and without values are mixed, so a switch that swallowed its neighbour
        // would show in the values below.
        var (code, options, _) = Run("--headless", "--frames", "30", "--seed", "7", "--autoplay", "--stats", "--data-dir", "/tmp/x", "--offline");
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options.Headless && options.Autoplay && options.Stats && options.Offline);
        Assert.Equal(30, options.Frames);
        Assert.Equal(7, options.Seed);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Null(options.Scene); // the boot decides
    }
}
