using Engine;
using Engine.Physics;

/// <summary>Hides a guide visual of the tutorial section once the character has passed its zone.</summary>
public sealed class FTUE_TutorialComponents : Behaviour
{
    public GameObject? visualHolder;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        visualHolder?.SetActive(false);
    }
}
