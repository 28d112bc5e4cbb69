/*
 * Starts the service through the command line with one bad setting at a time and expects exit code
 * 1, an error naming the culprit and no database file.
 */
namespace Backend.Tests;

/// <summary>The standalone service refuses at start what cannot work, before it creates anything.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ServeCommandTests
{
    /// <summary>
    /// A TimeSpan holds about 256 million hours. The first value fits and is refused as a
    /// SessionLifetime, while the second does not fit and is refused under the option's name.
    /// </summary>
    [Theory]
    [InlineData("--session-hours", "99999999", "SessionLifetime")]
    [InlineData("--session-hours", "2147483647", "--session-hours")]
    [InlineData("--update-window-seconds", "0", "--update-window-seconds")]
    [InlineData("--urls", "https://127.0.0.1:0", "certificate")]
    [InlineData("--urls", "http://example.invalid:5080", "host name")]
    [InlineData("--events-per-day", "0", "MaxEventsPerDay")]
    public async Task A_setting_that_cannot_work_stops_the_start(string option, string value, string named)
    {
        var folder = TestBackend.NewFolder();
        var db = Path.Combine(folder, "backend.db");
        // Other cases get a harmless loopback address, leaving the tested option as the only
        // fault.
        string[] args = option == "--urls" ? ["--db", db, option, value] : ["--db", db, "--urls", "http://127.0.0.1:0", option, value];
        var (exit, output, error) = await OperatorRun.RunAsync(args);
        Assert.Equal(1, exit);
        Assert.StartsWith("error: ", error);
        Assert.Contains(named, error);
        Assert.DoesNotContain("listening", output);
        Assert.False(File.Exists(db));
    }
}
