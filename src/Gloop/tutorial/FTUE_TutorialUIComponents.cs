using Engine;
using Engine.Physics;

/// <summary>Shows (1) or hides (0) the energy meter's hint as the character leaves the zone.</summary>
public sealed class FTUE_TutorialUIComponents : RunBehaviour
{
    public int StartorFinishSwitch;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var meter = Run?.Meter;
        if (StartorFinishSwitch == 1) meter?.TurnEnergyTutorialOn();
        else if (StartorFinishSwitch == 0) meter?.TurnEnergyTutorialOff();
    }
}
