/*
 * Reports the SDK's initialisation as one bool and groups its privacy switches. Init stores the
 * caller's callback and hands OnFBInitCompleted to the SDK, which turns automatic logging off
 * before activating the app and passing on the outcome. Consent is applied afterwards through the
 * Enable methods.
 */
using Engine;

namespace Tally;

/// <summary>The game's side of the social SDK: initialisation with automatic logging off, and the consent switches.</summary>
public class FacebookPlugin
{
    Action<bool>? OnInitCompleted;
    readonly SocialSdk sdk;

    public FacebookPlugin() : this(SocialSdk.Shared) { }

    public FacebookPlugin(SocialSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public virtual void Init(Action<bool>? done)
    {
        // Stored before sdk.Init, which calls OnFBInitCompleted before it returns.
        OnInitCompleted = done;
        if (!sdk.IsInitialized)
        {
            sdk.Init(OnFBInitCompleted);
            return;
        }
        // An SDK already running keeps its switches, so consent given earlier is not reset.
        done.SafeInvoke(true);
    }

    public virtual void LogAppEvent(string evtName, Dictionary<string, object>? evtData) => sdk.LogAppEvent(evtName, 0f, evtData);

    public virtual void EnableAnalytics(bool bEnable)
    {
        // Switching analytics off leaves advertiser tracking as it was;
        // EnableAdeveriseTracking(false) clears it.
        if (bEnable) sdk.AdvertiserTrackingEnabled = true;
        sdk.AutoLogAppEventsEnabled = bEnable;
        sdk.AdvertiserIDCollectionEnabled = bEnable;
    }

    public virtual void EnableLimitedDataUseMode(bool bEnable)
    {
        // The options are replaced as a whole, so the empty list removes an earlier "LDU".
        if (bEnable) sdk.SetDataProcessingOptions(["LDU"], 0, 0);
        else sdk.SetDataProcessingOptions([], 0, 0);
    }

    public virtual void EnableAdeveriseTracking(bool bEnable) => sdk.AdvertiserTrackingEnabled = bEnable;

    void OnFBInitCompleted()
    {
        bool outcome;
        if (sdk.IsInitialized)
        {
            // Nothing is logged automatically until the player has consented (EnableAnalytics).
            sdk.AutoLogAppEventsEnabled = false;
            sdk.AdvertiserIDCollectionEnabled = false;
            sdk.ActivateApp();
            outcome = true;
        }
        else
        {
            Log.Warning("<FacebookPlugin.OnFBInitCompleted> Initialization failed ");
            outcome = false;
        }
        OnInitCompleted.SafeInvoke(outcome);
    }
}
