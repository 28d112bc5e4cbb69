using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The band across a section that, when the Gloop enters it, counts the section as passed and has the next
/// one placed above. Its collider stays off from the moment it fires until its section is placed again, so a
/// placement fires it at most once.
/// </summary>
public sealed class LoadTriggerController : RunBehaviour
{
    public const float RearmDistance = 30f;

    public GameObject? myParent;
    public float difficultyIncreaseIncrement = 1f;
    bool used;
    public BoxCollider2D? collider;

    /// <summary>Fired, until the character is far away; until it fires its Update has nothing to do and waits.</summary>
    public bool hasBeenUsed
    {
        get => used;
        set
        {
            used = value;
            if (value) WakeUpdate();
        }
    }

    protected override void Awake()
    {
        myParent = Transform.Root.GameObject;
        collider ??= GetComponent<BoxCollider2D>();
    }

    protected override void Update()
    {
        var player = Run?.Player;
        if (!hasBeenUsed)
        {
            RestUpdate();
            return;
        }
        if (!player.IsLive()) return;
        if (Vector2.Distance(Transform.Position2D, player.Transform.Position2D) > RearmDistance) hasBeenUsed = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || hasBeenUsed) return;
        var master = Run?.Director;
        if (master is not null) master.difficultyTracker += difficultyIncreaseIncrement;
        if (collider is not null) collider.Enabled = false;
        if (master is not null && myParent is not null) master.LoadNextSection(myParent);
        hasBeenUsed = true;
    }
}
