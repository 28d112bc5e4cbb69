using Engine;
using Engine.Physics;

/// <summary>A tutorial-section zone that shows or hides the pointing hand as the character leaves it.</summary>
public sealed class FTUE_HandSwitch : RunBehaviour
{
    public bool handSwitchOnOff;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        Run?.Player?.TutorialHandMotion(handSwitchOnOff);
    }
}
