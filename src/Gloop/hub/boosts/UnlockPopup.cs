using Engine;
using Engine.UI;

/// <summary>
/// Asks before a boost is unlocked, and unlocks it when its prerequisite is unlocked and the balance in the
/// plain preference "PlayerTotalInkCoin" is above its cost; otherwise it says why and stays open.
/// </summary>
public sealed class UnlockPopup : Behaviour
{
    public const string BalanceKey = "PlayerTotalInkCoin";

    public GameObject? UIRoot;
    public Text? Message;

    Boost? BoostToUnLock;
    int cost;

    public bool IsShown => UIRoot is { ActiveSelf: true };

    public void Show(Boost boost)
    {
        BoostToUnLock = boost;
        cost = boost.UnlockCost;
        SetMessage("");
        UIRoot?.SetActive(true);
    }

    public void OnConfirmClick()
    {
        var boost = BoostToUnLock;
        if (boost is null) return;
        var balance = Prefs.GetFloat(BalanceKey, 0f);
        if (boost.Prerequisite is { IsLocked: true })
        {
            SetMessage("<br><color=red><size=80%>Prerequisite locked");
            return;
        }
        if (balance > cost)
        {
            Prefs.SetFloat(BalanceKey, balance - cost);
            Prefs.SetInt(boost.BoostName, 1);
            UIRoot?.SetActive(false);
            BoostAndChallengeController.Instace?.UnlockBoosterBtn(boost);
            return;
        }
        SetMessage("<br><color=red><size=80%>INSUFFICENT FUNDS");
    }

    public void OnCancelClick() => UIRoot?.SetActive(false);

    void SetMessage(string tail)
    {
        if (Message is not null) Message.Content = "Unlock " + BoostToUnLock?.BoostName + " for<br>" + cost + " ink coins?" + tail;
    }
}
