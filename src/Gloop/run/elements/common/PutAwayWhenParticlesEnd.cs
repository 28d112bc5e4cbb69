using System.Numerics;
using Engine;

/// <summary>
/// Ends a played one-shot effect once none of its particle systems shows anything any more, so effects left by
/// broken blocks and taken pickups do not pile up over a long climb: one the run keeps is put away to be shown
/// again (<see cref="OneShotEffectPool"/>), any other is destroyed.
/// </summary>
public sealed class PutAwayWhenParticlesEnd : Behaviour
{
    List<ParticleSystem> systems = new();
    float age;
    OneShotEffectPool? pool;
    GameObject? template;

    protected override void Start() => systems = GetComponentsInChildren<ParticleSystem>(true);

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.DeltaTime;
        // The first frame plays the bursts; before that nothing is alive yet.
        if (age < 0.1f) return;
        foreach (var s in systems)
            if (s.IsLive() && s.IsAlive) return;
        if (pool is not null && template is not null) pool.PutAway(this, template);
        else Destroy(GameObject);
    }

    internal void KeepIn(OneShotEffectPool owner, GameObject of)
    {
        pool = owner;
        template = of;
    }

    /// <summary>
    /// Shows a put-away effect again at <paramref name="position"/>. Its emitters are renewed in the order a copy of
    /// the template takes its emitters' seeds, so it plays what a new copy would have played.
    /// </summary>
    internal void ShowAgain(Vector3 position, float rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        foreach (var s in systems)
            if (s.IsLive()) s.Renew();
        GameObject.SetActive(true);
    }
}
