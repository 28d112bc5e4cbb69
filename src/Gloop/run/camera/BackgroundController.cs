/*
 * Asks the run director for the next tile when the character enters this one, once per visit.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>A backdrop tile: when the character enters it, the next tile is stacked 200 units above.</summary>
public sealed class BackgroundController : RunBehaviour
{
    public GameObject? myParent;
    public BoxCollider2D? collider;
    public bool hasBeenUsed;

    protected override void Awake()
    {
        collider ??= GetComponent<BoxCollider2D>();
        myParent = GameObject;
    }

    protected override void Update()
    {
        var player = Run?.Player;
        if (player.IsLive() && Vector2.Distance(Transform.Position2D, player.Transform.Position2D) > 30f) hasBeenUsed = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || hasBeenUsed) return;
        hasBeenUsed = true;
        // Stays off until the director places this tile again and re-enables it; hasBeenUsed
        // clears separately, once the character is over 30 units away.
        if (collider is not null) collider.Enabled = false;
        if (myParent is not null) Run?.Director?.LoadNextBackground(myParent);
    }
}
