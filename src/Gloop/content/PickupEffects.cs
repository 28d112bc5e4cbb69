/*
 * Configures particle systems handed in by the caller; nothing here creates, plays or keeps one.
 * The five bursts first call OneShot for their common settings, then add their own motion, size
 * and colours, while Crumbs and Shimmer set up endless loops by themselves. Properties a method
 * leaves alone keep whatever the given system already had. Every effect ends on a colour with zero
 * alpha, so particles fade out instead of popping away.
 */
using Engine;

/// <summary>Settings of the particle effects of pickups and blocks.</summary>
internal static class PickupEffects
{
    /// <summary>
    /// Call this before the effect's own settings, since a later assignment wins: DollarBurst
    /// relies on that to undo PlayOnAwake. With a rate of zero, all particles come from the burst.
    /// </summary>
    static void OneShot(ParticleSystem p, int burst, Sprite? sprite)
    {
        p.PlayOnAwake = true;
        p.Loop = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = burst;
        // The cap equals the burst, so the whole burst fits with no room to spare; raising one
        // alone would cut particles or do nothing.
        p.MaxParticles = burst;
        p.Sprite = sprite;
        // In world space, particles already thrown stay on their course when the emitter moves.
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Effects;
    }

    /// <summary>Gold twinkles thrown off a collected dollar.</summary>
    public static void DollarBurst(ParticleSystem p)
    {
        OneShot(p, 16, PickupArt.Spark);
        // Overrides OneShot, so the burst waits for an explicit play; moved above that call, this
        // line would be lost.
        p.PlayOnAwake = false;
        p.StartLifetime = (0.35f, 0.6f);
        p.StartSpeed = (2.5f, 5f);
        p.StartSize = (0.18f, 0.34f);
        // A range symmetric about zero lets twinkles spin either way.
        p.AngularVelocity = (-360f, 360f);
        p.EndSizeFactor = 0.2f;
        p.Drag = 3f;
        p.StartColor = Palette.GoldBright;
        p.EndColor = Palette.Gold.WithAlpha(0f);
        p.ShapeRadius = 0.3f;
    }

    /// <summary>Shards of a taken armour shield.</summary>
    public static void ShieldShards(ParticleSystem p)
    {
        OneShot(p, 12, PickupArt.Chunk);
        p.StartLifetime = (0.5f, 0.8f);
        p.StartSpeed = (3f, 6f);
        p.StartSize = (0.14f, 0.28f);
        p.StartRotation = (0f, 360f);
        p.AngularVelocity = (-540f, 540f);
        p.GravityModifier = 0.8f;
        p.Drag = 1.2f;
        p.StartColor = Palette.Steel;
        p.EndColor = Palette.SteelBright.WithAlpha(0f);
        p.ShapeRadius = 0.35f;
    }

    /// <summary>A ring of light where armour is put on.</summary>
    public static void ShieldFlash(ParticleSystem p)
    {
        OneShot(p, 20, PickupArt.Spark);
        p.StartLifetime = (0.3f, 0.5f);
        p.StartSpeed = (4f, 6f);
        p.StartSize = (0.12f, 0.22f);
        p.Drag = 4f;
        p.StartColor = Color.White;
        p.EndColor = Palette.SteelBright.WithAlpha(0f);
        p.ShapeRadius = 0.2f;
    }

    /// <summary>Stone chunks of a broken block, tumbling down.</summary>
    public static void StoneChunks(ParticleSystem p)
    {
        OneShot(p, 22, PickupArt.Chunk);
        p.StartLifetime = (0.7f, 1.2f);
        p.StartSpeed = (2f, 6.5f);
        p.StartSize = (0.2f, 0.45f);
        p.StartRotation = (0f, 360f);
        p.AngularVelocity = (-400f, 400f);
        p.GravityModifier = 1.4f;
        p.Drag = 0.6f;
        p.StartColor = Palette.Stone;
        p.EndColor = Palette.StoneDeep.WithAlpha(0f);
        p.ShapeRadius = 0.9f;
    }

    /// <summary>The dust cloud of a broken block.</summary>
    public static void StoneDust(ParticleSystem p)
    {
        OneShot(p, 14, SkinArt.SmokePuff);
        p.StartLifetime = (0.5f, 0.9f);
        p.StartSpeed = (0.6f, 1.8f);
        p.StartSize = (0.5f, 0.9f);
        // Puffs grow to twice their size as they fade: one starting at 0.5 ends at 1, one at 0.9
        // ends at 1.8.
        p.EndSizeFactor = 2f;
        p.Drag = 2f;
        p.StartColor = Palette.StoneBright.WithAlpha(0.85f);
        p.EndColor = Palette.Stone.WithAlpha(0f);
        p.ShapeRadius = 0.8f;
    }

    /// <summary>Crumbs that now and then fall from a cracked block.</summary>
    public static void Crumbs(ParticleSystem p)
    {
        p.PlayOnAwake = true;
        p.Loop = true;
        p.EmissionRate = 1.2f;
        // At 1.2 a second and at most 0.9 seconds of life, only about one crumb is alive at a
        // time, well under this cap.
        p.MaxParticles = 8;
        p.Sprite = PickupArt.Chunk;
        p.StartLifetime = (0.6f, 0.9f);
        p.StartSpeed = (0f, 0.3f);
        p.StartSize = (0.06f, 0.12f);
        p.StartRotation = (0f, 360f);
        p.AngularVelocity = (-200f, 200f);
        p.GravityModifier = 0.7f;
        p.StartColor = Palette.Stone;
        p.EndColor = Palette.StoneDeep.WithAlpha(0f);
        p.ShapeRadius = 0.9f;
        p.SimulationSpace = SimulationSpace.World;
        // One below the obstacles' order, so crumbs emerge from behind the block.
        p.SortingOrder = SortingOrders.Obstacle - 1;
    }

    /// <summary>The slow shimmer around an available pickup.</summary>
    public static void Shimmer(ParticleSystem p, Color color)
    {
        p.PlayOnAwake = true;
        p.Loop = true;
        p.EmissionRate = 4f;
        p.MaxParticles = 10;
        p.Sprite = PickupArt.Spark;
        p.StartLifetime = (0.6f, 1f);
        p.StartSpeed = (0.1f, 0.4f);
        p.StartSize = (0.1f, 0.2f);
        p.EndSizeFactor = 0.2f;
        p.StartColor = color;
        // Fading to the same colour at zero alpha keeps the caller's hue to the end.
        p.EndColor = color.WithAlpha(0f);
        p.ShapeRadius = 0.55f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.JumpPoint + 1;
    }
}
