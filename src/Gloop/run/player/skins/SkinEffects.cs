using Engine;

/// <summary>Settings of the special skins' particle effects.</summary>
internal static class SkinEffects
{
    static void Stream(ParticleSystem p, float rate, int max, Sprite sprite, bool playOnAwake)
    {
        p.PlayOnAwake = playOnAwake;
        p.Loop = true;
        p.EmissionRate = rate;
        p.MaxParticles = max;
        p.Sprite = sprite;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Player - 2;
    }

    /// <summary>Molten drops that drip off the flaming skin while it is slow.</summary>
    public static void LavaDrip(ParticleSystem p)
    {
        Stream(p, 8f, 20, SkinArt.LavaDrop, playOnAwake: true);
        p.StartLifetime = (0.6f, 1f);
        p.StartSpeed = (0f, 0.4f);
        p.StartSize = (0.14f, 0.22f);
        p.EndSizeFactor = 0.5f;
        p.GravityModifier = 0.5f;
        p.StartColor = Palette.LavaBright;
        p.EndColor = Palette.LavaDeep.WithAlpha(0f);
        p.ShapeRadius = 0.35f;
    }

    /// <summary>The smoke trail of the flaming skin at speed.</summary>
    public static void SmokeTrail(ParticleSystem p)
    {
        Stream(p, 45f, 60, SkinArt.SmokePuff, playOnAwake: false);
        p.StartLifetime = (0.5f, 0.8f);
        p.StartSpeed = (0.2f, 0.8f);
        p.StartSize = (0.45f, 0.75f);
        p.EndSizeFactor = 2.2f;
        p.Drag = 1.5f;
        p.StartColor = Palette.Smoke;
        p.EndColor = Palette.Smoke.WithAlpha(0f);
        p.ShapeRadius = 0.3f;
    }

    /// <summary>Embers in the smoke.</summary>
    public static void Embers(ParticleSystem p)
    {
        Stream(p, 18f, 24, PickupArt.Spark, playOnAwake: false);
        p.StartLifetime = (0.3f, 0.6f);
        p.StartSpeed = (0.5f, 1.5f);
        p.StartSize = (0.08f, 0.16f);
        p.EndSizeFactor = 0.2f;
        p.StartColor = Palette.LavaBright;
        p.EndColor = Palette.Lava.WithAlpha(0f);
        p.ShapeRadius = 0.3f;
        p.SortingOrder = SortingOrders.Player - 1;
    }

    /// <summary>The unicorn's trail of twinkles, in one colour of its rainbow.</summary>
    public static void Twinkles(ParticleSystem p, Color color)
    {
        Stream(p, 14f, 28, PickupArt.Spark, playOnAwake: true);
        p.StartLifetime = (0.45f, 0.8f);
        p.StartSpeed = (0.1f, 0.5f);
        p.StartSize = (0.16f, 0.3f);
        p.AngularVelocity = (-180f, 180f);
        p.EndSizeFactor = 0.1f;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0f);
        p.ShapeRadius = 0.4f;
    }
}
