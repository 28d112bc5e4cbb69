using Engine;

/// <summary>The confirmation asked before a rewarded-video revive.</summary>
public sealed class RewardVideoPopup : Behaviour
{
    public GameObject? UIRoot;
    public Engine.UI.Button? YesBtn;

    public void Show() => UIRoot?.SetActive(true);

    public void Hide() => UIRoot?.SetActive(false);
}
