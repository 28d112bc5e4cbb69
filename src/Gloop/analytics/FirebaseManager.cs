using Engine;

namespace Tally;

/// <summary>Starts the crash-reporting and push-messaging service and keeps its registration token fresh locally.</summary>
public sealed class FirebaseManager : SingletonBehaviour<FirebaseManager>
{
    public const string TokenPrefsKey = "FCMToken";

    // Set on the SDK's thread when its dependency check completes.
    public volatile bool isReady;
    public bool isMessagingReady;
    public volatile CrashReportingApp? app;
    public string FCMRegisteryToken = "";

    /// <summary>The service this manager talks to.</summary>
    public CrashReportingSdk Sdk = CrashReportingSdk.Shared;

    /// <summary>The running dependency check, for whoever wants to wait for it.</summary>
    internal Task? DependencyCheck { get; private set; }

    protected override void Start()
    {
        var sdk = Sdk;
        DependencyCheck = sdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Runs on the SDK's thread: fields and the log only.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            app = sdk.DefaultInstance;
            sdk.LogLevel = CrashReportingLogLevel.Info;
            isReady = true;
        }, TaskScheduler.Default);
    }

    public void SetUserId(string uid) => Sdk.SetUserId(uid);

    /// <summary>Whether the current token differs from the one stored on the device; a new one is stored.</summary>
    public bool IsTokenUpdated()
    {
        var stored = KryptonitePlayerPrefs.GetStringDecrypted(TokenPrefsKey, "");
        if (!string.IsNullOrEmpty(stored) && stored == FCMRegisteryToken) return false;
        KryptonitePlayerPrefs.SetString(TokenPrefsKey, FCMRegisteryToken ?? "");
        return true;
    }
}
