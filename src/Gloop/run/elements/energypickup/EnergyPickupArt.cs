using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The energy pickup's icon, painted in full colour, generated once on first use.</summary>
internal static class EnergyPickupArt
{
    static Sprite? energy;

    /// <summary>A bolt of energy in a bubble.</summary>
    public static Sprite Energy => energy ??= MakeEnergy();

    static Sprite MakeEnergy()
    {
        var s = new Sprite(160, 160) { Name = "EnergyPickup" };
        var c = new Vector2(80, 80);
        Layer(s, Circle(c, 62), Palette.Energy.WithAlpha(0.22f));
        Layer(s, Outline(Circle(c, 62), 9), Palette.Energy);
        var bolt = Polygon(new(92, 140), new(46, 74), new(76, 74), new(62, 20), new(114, 92), new(84, 92), new(100, 140));
        Layer(s, Grow(bolt, 5), Palette.EnergyDeep, 2f);
        Layer(s, bolt, Palette.EnergyBright, 2f);
        Layer(s, Ellipse(new(56, 108), new(14, 8)), Color.White.WithAlpha(0.55f), 4f);
        return s;
    }
}
