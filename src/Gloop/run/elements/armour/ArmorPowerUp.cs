using Engine;
using Engine.Physics;

/// <summary>
/// Armour: taken by the character on contact, it absorbs one deadly obstacle. A second armour while armoured
/// adds nothing but its burst; either way the pickup is gone.
/// </summary>
public sealed class ArmorPowerUp : RunBehaviour
{
    public GameObject? breakParticleEmitter;
    public int duplicateScoreValue = 1000;

    bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.CompareTag("Player")) return;
        taken = true;
        var master = Run?.Director;
        master?.AddToFTUEQueue("TUT103");
        var player = other.GetComponentInParent<PlayerController>() ?? Run?.Player;
        if (player is not null && !player.armoredUp)
        {
            player.armoredUp = true;
            master?.CreatePopText(Transform.Position, 4f, "Armor Up!", Color.Green);
        }
        if (breakParticleEmitter is not null) OneShotEffectPool.Play(Run, breakParticleEmitter, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
