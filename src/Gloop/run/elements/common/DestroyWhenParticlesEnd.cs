using Engine;

/// <summary>
/// Removes a spawned one-shot effect once none of its particle systems shows anything any more, so effects
/// left by broken blocks and taken pickups do not pile up over a long climb.
/// </summary>
public sealed class DestroyWhenParticlesEnd : Behaviour
{
    List<ParticleSystem> systems = new();
    float age;

    protected override void Start() => systems = GetComponentsInChildren<ParticleSystem>(true);

    protected override void Update()
    {
        age += Time.DeltaTime;
        // The first frame plays the bursts; before that nothing is alive yet.
        if (age < 0.1f) return;
        foreach (var s in systems)
            if (s.IsLive() && s.IsAlive) return;
        Destroy(GameObject);
    }
}
