using Engine;

/// <summary>The end of a life: shows the results and offers to try again.</summary>
public sealed class EndScreen : Behaviour
{
    public GameObject? panel;
    public Engine.UI.Text? summaryText;
    public Engine.UI.Button? tryAgainButton;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    public void Show()
    {
        var master = GameMaster.Instance;
        if (summaryText is not null && master is not null)
        {
            var cause = PlayerController.Instance?.DeathCuase ?? PlayerDeathCause.None;
            summaryText.Content = $"<b>{master.playerScore:N0}</b> points<br><size=70%>{master.playerDistanceTravelled:N0} m  ·  best combo {master.HighestCombo:N0}</size><br><size=55%><color=#FF6B6B>{CauseText(cause)}</color></size>";
        }
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    static string CauseText(PlayerDeathCause cause) => cause switch
    {
        PlayerDeathCause.KillVolume => "Caught by the red ink",
        PlayerDeathCause.DeathObstacle => "Popped on the spikes",
        PlayerDeathCause.OutOfEnergy => "Out of energy",
        PlayerDeathCause.OutOfEnergyInpulsionField => "The field ran dry",
        _ => "",
    };
}
