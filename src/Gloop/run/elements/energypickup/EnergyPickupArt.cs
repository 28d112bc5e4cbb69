using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The energy pickup's icon, painted in full colour, generated once on first use.</summary>
internal static class EnergyPickupArt
{
    static Sprite? energy;

    /// <summary>A bolt of energy in a bubble.</summary>
    public static Sprite Energy => LazyInitializer.EnsureInitialized(ref energy, static () => Paint("EnergyPickup", 160, 160, s =>
    {
        Bubble(s, new Vector2(80, 80), 62, Palette.Energy, fill: 0.22f, ring: 9, softness: 1.5f);
        Edged(s, Polygon(new(92, 140), new(46, 74), new(76, 74), new(62, 20), new(114, 92), new(84, 92), new(100, 140)), Palette.EnergyBright, Palette.EnergyDeep, 5);
        Shine(s, new(56, 108), new(14, 8), 0.55f);
    }));
}
