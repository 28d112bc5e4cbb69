using Engine;

/// <summary>Settings of the hazards' particle effects.</summary>
internal static class HazardEffects
{
    /// <summary>Drops flung up from the red wall's crest; the wave makes them wilder as the run goes on.</summary>
    public static void WaveSpray(ParticleSystem p)
    {
        p.PlayOnAwake = true;
        p.Loop = true;
        p.EmissionRate = 18f;
        p.MaxParticles = 96;
        p.StartLifetime = (0.5f, 1.1f);
        p.StartSpeed = (2f, 3.5f);
        p.StartSize = (0.12f, 0.32f);
        p.EndSizeFactor = 0.5f;
        p.StartColor = HazardArt.RedInk;
        p.EndColor = HazardArt.RedInkDeep.WithAlpha(0f);
        p.GravityModifier = 1f;
        p.ShapeRadius = 1.9f;
        p.ShapeAngle = 50f;
        p.SimulationSpace = SimulationSpace.World;
        p.Sprite = HazardArt.InkDrop;
        p.SortingOrder = SortingOrders.RedWall - 1;
    }

    /// <summary>The burst of a taken slow-down pickup: frost-blue drops and sparkles.</summary>
    public static void SlowDownBurst(ParticleSystem p)
    {
        p.PlayOnAwake = true;
        p.Loop = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        p.Bursts = 26;
        p.MaxParticles = 32;
        p.StartLifetime = (0.4f, 0.9f);
        p.StartSpeed = (2f, 6f);
        p.StartSize = (0.1f, 0.28f);
        p.EndSizeFactor = 0.2f;
        p.StartColor = HazardArt.Calm;
        p.EndColor = HazardArt.CalmDeep.WithAlpha(0f);
        p.Drag = 2f;
        p.ShapeRadius = 0.4f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Effects;
    }

    /// <summary>The slow shimmer of an impulsion field.</summary>
    public static void FieldShimmer(ParticleSystem p, float radius)
    {
        p.PlayOnAwake = true;
        p.Loop = true;
        p.EmissionRate = 6f;
        p.MaxParticles = 24;
        p.StartLifetime = (1.2f, 2f);
        p.StartSpeed = (0.1f, 0.4f);
        p.StartSize = (0.08f, 0.2f);
        p.EndSizeFactor = 0.3f;
        p.StartColor = HazardArt.Field.WithAlpha(0.8f);
        p.EndColor = HazardArt.Field.WithAlpha(0f);
        p.ShapeRadius = radius;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Field + 1;
    }
}
