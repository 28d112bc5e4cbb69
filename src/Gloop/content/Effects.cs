/*
 * Each method configures a particle system its caller owns, and only assigns properties: nothing
 * is created or played here. One-shot effects turn looping off, set the emission rate to zero and
 * put their count in Bursts; continuous ones loop at a steady rate. Properties a method does not
 * assign keep their earlier values, so reusing one system for a second effect can carry settings
 * over.
 */
using Engine;

/// <summary>Settings of the game's particle effects.</summary>
internal static class Effects
{
    /// <summary>The splat on sticking and on death: a ring of ink drops flung out and falling.</summary>
    public static void InkSplat(ParticleSystem p, Color ink)
    {
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        // Keep this below MaxParticles, which caps the particles alive.
        p.Bursts = 22;
        p.MaxParticles = 64;
        p.StartLifetime = (0.35f, 0.7f);
        p.StartSpeed = (3f, 7.5f);
        p.StartSize = (0.12f, 0.3f);
        p.EndSizeFactor = 0.3f;
        // A quarter of the way to white, so drops start lighter than the ink: a channel of 0.2
        // starts at 0.4.
        p.StartColor = Color.Lerp(ink, Color.White, 0.25f);
        p.EndColor = ink.WithAlpha(0f);
        p.GravityModifier = 1.2f;
        p.Drag = 1.5f;
        p.ShapeRadius = 0.25f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Effects;
    }

    /// <summary>The idle shimmer around a sticky point.</summary>
    public static void IdleGlow(ParticleSystem p, Color color)
    {
        p.PlayOnAwake = true;
        p.Loop = true;
        p.EmissionRate = 5f;
        // Five a second living at most 1.4 seconds is about 7 alive, well under this cap; raise
        // both together.
        p.MaxParticles = 16;
        p.StartLifetime = (0.8f, 1.4f);
        p.StartSpeed = (0.2f, 0.5f);
        p.StartSize = (0.08f, 0.16f);
        p.EndSizeFactor = 0.2f;
        p.StartColor = color.WithAlpha(0.8f);
        p.EndColor = color.WithAlpha(0f);
        p.ShapeRadius = 0.6f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.JumpPoint + 1;
    }

    /// <summary>
    /// A one-shot burst that, unlike InkSplat, leaves gravity, drag and end size unassigned.
    /// </summary>
    public static void FlyThroughBurst(ParticleSystem p, Color color)
    {
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = 14;
        p.MaxParticles = 24;
        p.StartLifetime = (0.3f, 0.5f);
        p.StartSpeed = (2f, 4f);
        p.StartSize = (0.1f, 0.2f);
        p.StartColor = color;
        // Same colour at zero alpha, so particles fade out instead of vanishing abruptly.
        p.EndColor = color.WithAlpha(0f);
        p.ShapeRadius = 0.5f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.Effects;
    }

    /// <summary>Sparks under the finger, for the special skins.</summary>
    public static void FingerSparks(ParticleSystem p)
    {
        p.PlayOnAwake = false;
        p.Loop = true;
        p.EmissionRate = 30f;
        p.MaxParticles = 48;
        p.StartLifetime = (0.3f, 0.6f);
        p.StartSpeed = (0.5f, 1.5f);
        p.StartSize = (0.06f, 0.14f);
        p.StartColor = Palette.Aim;
        p.EndColor = Palette.Aim.WithAlpha(0f);
        p.ShapeRadius = 0.3f;
        // In world space, sparks already emitted stay behind when the emitter moves.
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = SortingOrders.FingerCircle;
    }
}
