using Engine;
using Engine.Physics;

/// <summary>The mid-air lesson's zone: leaving it brings the character to a halt in the air until its next fling.</summary>
public sealed class FTUE_MidAirJump : RunBehaviour
{
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        Run?.Player?.TutorialStopPlayer();
    }
}
