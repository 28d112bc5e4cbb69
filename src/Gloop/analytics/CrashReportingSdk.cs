namespace Tally;

/// <summary>Outcome of the crash-reporting SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum CrashReportingLogLevel { Verbose, Debug, Info, Warning, Error, Assert }

/// <summary>The SDK's application object, handed out once the dependencies are available.</summary>
public sealed class CrashReportingApp
{
    internal CrashReportingApp() { }

    /// <summary>The user id that reports carry.</summary>
    public string? UserId { get; internal set; }
}

/// <summary>
/// A local stand-in for the crash-reporting and push-messaging service: no reports leave the machine.
/// Like the service, its dependency check completes on a thread of its own.
/// </summary>
public sealed class CrashReportingSdk
{
    public static CrashReportingSdk Shared { get; } = new();

    /// <summary>What the dependency check finds; set before the check to stand in for a broken install.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public CrashReportingApp DefaultInstance { get; } = new();

    public CrashReportingLogLevel LogLevel { get; set; } = CrashReportingLogLevel.Warning;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    public void SetUserId(string? uid) => DefaultInstance.UserId = uid;
}
