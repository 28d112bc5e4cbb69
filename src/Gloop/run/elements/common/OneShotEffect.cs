using Engine;

/// <summary>Effects that play once where an element is used up: a preset to start from and the template that carries two.</summary>
internal static class OneShotEffect
{
    /// <summary>All <paramref name="count"/> particles at once on the first frame, in the world, over the level.</summary>
    public static ParticlePreset Burst(int count, Sprite sprite) => new()
    {
        Loop = false, Duration = 0.1f,
        EmissionRate = 0f, Bursts = count, MaxParticles = count,
        Sprite = sprite,
        SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Effects,
    };

    /// <summary>A template whose two systems play once where it is placed; it is then put away or removed (<see cref="PutAwayWhenParticlesEnd"/>).</summary>
    public static GameObject Template(string name, ParticlePreset main, ParticlePreset extra)
    {
        var root = GameObject.CreateTemplate(name);
        main.ApplyTo(root.AddComponent<ParticleSystem>());
        var child = SceneKit.Child(root, "Extra");
        extra.ApplyTo(child.AddComponent<ParticleSystem>());
        root.AddComponent<PEDestoryTimed>();
        root.AddComponent<PutAwayWhenParticlesEnd>();
        return root;
    }
}
