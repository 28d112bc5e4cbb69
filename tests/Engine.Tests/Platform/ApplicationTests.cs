/*
 * Checks Application's link filter, its quit event and its platform and version reports. The
 * constructor puts a recording delegate into the static Application.UrlOpener, so accepted links
 * land in a list instead of a browser, and Dispose clears it so the recorder does not outlive its
 * test. xUnit builds a new instance for each case, so the list starts empty.
 */
using Engine;

namespace Engine.Tests.Platform;

public class ApplicationTests : IDisposable
{
    readonly List<string> opened = new();

    public ApplicationTests() => Application.UrlOpener = opened.Add;

    public void Dispose() => Application.UrlOpener = null;

    [Theory]
    [InlineData("https://example.com/terms?a=1&b=2")]
    [InlineData("http://example.com")]
    [InlineData("mailto:support@example.com?subject=Feedback%2FSupport&body=%0A%0APlayer%20ID%3A%20X")]
    [InlineData("market://details?id=com.example.game")]
    public void Links_with_an_allowed_scheme_reach_the_opener_unchanged(string url)
    {
        Assert.True(Application.OpenUrl(url));
        Assert.Equal(new[] { url }, opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("relative/page.html")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nsecond-line")]
    [InlineData(" https://example.com")]
    [InlineData("")]
    public void Other_links_are_refused(string url)
    {
        // The capture has to exist before OpenUrl runs, since it holds only lines written while it
        // is subscribed.
        using var log = new LogCapture();
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(opened);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("Refused"));
    }

    [Fact]
    public void Quit_raises_the_event_the_host_watches()
    {
        var raised = 0;
        // A named handler lets the finally block remove the same delegate from the static event,
        // even if Quit throws.
        void OnQuit() => raised++;
        Application.QuitRequested += OnQuit;
        try { Application.Quit(); }
        finally { Application.QuitRequested -= OnQuit; }
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_desktop_build_reports_its_desktop_and_never_a_phone()
    {
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        Assert.Equal(expected, Application.Platform);
        Assert.False(string.IsNullOrEmpty(Application.Version));
        // In a semantic version a '+' starts build metadata, as in 1.2.0+abc; the reported version
        // must not carry it.
        Assert.DoesNotContain('+', Application.Version);
    }
}
