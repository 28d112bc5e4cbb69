/*
 * Checks the identifier that Device keeps in a file inside the directory passed to Initialize, and
 * the machine details it reports. Each Initialize call stands for a program start, so calling it
 * again on the same directory tests what was stored there. Two temporary directories play two
 * installations, and the log capture shows the warning for a damaged file.
 */
using Engine;

namespace Engine.Tests.Platform;

public class DeviceTests : IDisposable
{
    readonly TempDirectory first = new();
    readonly TempDirectory second = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void The_identifier_is_stable_for_a_directory_and_differs_between_directories()
    {
        Device.Initialize(first.Path);
        var a = Device.UniqueIdentifier;
        Device.Initialize(second.Path);
        var b = Device.UniqueIdentifier;
        // Returning after a visit to the second directory shows that the value belongs to the
        // directory, not to the last call.
        Device.Initialize(first.Path);
        var again = Device.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
        Assert.Equal(a, File.ReadAllText(first.File(Device.IdentifierFileName)).Trim());
    }

    [Fact]
    public void The_identifier_file_is_readable_by_its_owner_only()
    {
        // File.GetUnixFileMode is not supported on Windows and throws there.
        if (OperatingSystem.IsWindows()) return;
        Device.Initialize(first.Path);
        var mode = File.GetUnixFileMode(first.File(Device.IdentifierFileName));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef0123456789abcde")] // one digit short
    [InlineData("0123456789abcdef0123456789abcdefg")]
    public void A_corrupt_identifier_file_is_replaced_with_a_new_identifier_and_a_warning(string content)
    {
        File.WriteAllText(first.File(Device.IdentifierFileName), content);

        Device.Initialize(first.Path);
        var id = Device.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains(Device.IdentifierFileName));
        // A second start must find the replacement, which shows it was written to the file and not
        // only held in memory.
        Device.Initialize(first.Path);
        Assert.Equal(id, Device.UniqueIdentifier);
    }

    [Fact]
    public void Model_and_operating_system_describe_the_machine()
    {
        Assert.False(string.IsNullOrWhiteSpace(Device.Model));
        Assert.False(string.IsNullOrWhiteSpace(Device.OperatingSystem));
    }
}
