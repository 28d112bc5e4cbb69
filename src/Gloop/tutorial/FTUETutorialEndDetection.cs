using Engine;
using Engine.Physics;

/// <summary>
/// The end of the tutorial section. Reaching it records "TutorialEnd" on this device; from then on runs
/// spawn the character past the tutorial section.
/// </summary>
public sealed class FTUETutorialEndDetection : RunBehaviour
{
    public int tutorialComplete;
    public GameObject? PlayerStartPosition;
    public GameObject? PlayerStartPositionAfterTutorial;

    /// <summary>Whether this device has finished the tutorial section.</summary>
    public static bool Completed => Prefs.GetInt("TutorialEnd", 0) == 1;

    protected override void Awake()
    {
        tutorialComplete = Prefs.GetInt("TutorialEnd", 0);
        if (tutorialComplete == 1 && PlayerStartPosition is not null && PlayerStartPositionAfterTutorial is not null)
            PlayerStartPosition.Transform.Position = PlayerStartPositionAfterTutorial.Transform.Position;
    }

    // The pointing hand greets a new player on the first point: the first fling is the one to learn.
    protected override void Start() => Run?.Player?.TutorialHandMotion(tutorialComplete == 0);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        Prefs.SetInt("TutorialEnd", 1);
        Prefs.Save(); // once in a lifetime: keep it even if the game does not quit cleanly
    }
}
