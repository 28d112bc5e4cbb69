using AdMediation;
using Engine;
using Engine.UI;

/// <summary>A developer label with the mediation service's state and the rewarded video's, written when it starts.</summary>
public sealed class DebugAdStatus : Behaviour
{
    public Text? Msg;

    protected override void Start()
    {
        var ads = ADManager.instance;
        var sdk = ads.IsLive() ? ads.mediation?.State ?? SdkState.Uninitialized : SdkState.Uninitialized;
        var video = ads.IsLive() ? ads.GetRewardAdStatus() : AdState.Unloaded;
        if (Msg is null) return;
        Msg.Content = "Mediation status: <size=80%><color=\"green\">" + sdk + "</color></size><br>"
            + "Reward Ad loaded: <size=80%><color=\"green\">" + video + "</color></size><br>";
    }

    public void OnClick() { }

    public void ShowAdCompleted()
    {
        // The hub's pop-up message is where this belongs; until the hub exists, the log carries it.
        Log.Info("[DebugAdStatus.ShowAdCompleted] Reward Ad shown completed");
    }
}
