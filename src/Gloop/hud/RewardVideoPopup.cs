using Engine;
using Engine.UI;

/// <summary>The confirmation asked before a revive by rewarded video. Starts hidden.</summary>
public sealed class RewardVideoPopup : Behaviour
{
    public GameObject? UIRoot;
    public Button? YesBtn;

    public bool IsShown => UIRoot is not null && UIRoot.ActiveSelf;

    protected override void Awake() => Hide();

    public void Show() => UIRoot?.SetActive(true);

    public void Hide() => UIRoot?.SetActive(false);
}
