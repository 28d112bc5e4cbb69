using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// The customization screens' pictures, painted once on first use: an icon per upgrade and skin of the game's
/// own records, the button backgrounds by state, and the small marks (lock, check, arrows).
/// </summary>
internal static class CustomizationArt
{
    const int IconSide = 220;
    static readonly Dictionary<string, Sprite> icons = new();
    static Sprite? locked, unlocked, active, backing, backingActive, check, featureBand, arrow;

    /// <summary>The icon of the upgrade or skin <paramref name="id"/>; an id the game has no picture for gets a plain blob.</summary>
    public static Sprite Icon(string id)
    {
        // The hub's pictures may be painted ahead on a worker (GameHubScene.PaintAhead).
        lock (icons)
        {
            if (icons.TryGetValue(id, out var icon)) return icon;
            icon = MakeIcon(id);
            icons[id] = icon;
            return icon;
        }
    }

    static Sprite MakeIcon(string id) => id switch
    {
        "energy_60" => TankIcon(id, 1),
        "energy_75" => TankIcon(id, 2),
        "energy_100" => TankIcon(id, 3),
        _ => SkinIcon(id, SkinCatalog.For(id).Body()),
    };

    /// <summary>A skin's body with the Gloop's eyes, centred on a square.</summary>
    static Sprite SkinIcon(string id, Sprite body)
    {
        var s = new Sprite(IconSide, IconSide) { Name = "Icon_" + id };
        var x = (IconSide - body.Width) / 2;
        var y = 6;
        s.Stamp(body, x, y, Color.White);
        var eyes = Art.Eyes;
        s.Stamp(eyes, (IconSide - eyes.Width) / 2, y + 82 - eyes.Height / 2, Color.White);
        return s;
    }

    /// <summary>
    /// An energy upgrade: a glass vessel of green energy ink, larger and fuller for each step (a tank, a barrel,
    /// a reservoir with its overflow drops).
    /// </summary>
    static Sprite TankIcon(string id, int step)
    {
        var s = new Sprite(IconSide, IconSide) { Name = "Icon_" + id };
        var half = new Vector2(44f + 14f * step, 56f + 10f * step);
        var centre = new Vector2(IconSide / 2f, 16f + half.Y);
        var vessel = RoundedBox(centre, half, 26f + 4f * step);
        Layer(s, Grow(vessel, 7f), Palette.Ink, 2f);
        Layer(s, vessel, Palette.Background.WithAlpha(0.9f), 2f);
        var level = centre.Y - half.Y + 2f * half.Y * (0.45f + 0.15f * step);
        var fill = Intersect(Grow(vessel, -8f), p => p.Y - level);
        Layer(s, fill, Palette.EnergyDeep, 2f);
        Layer(s, Intersect(Grow(vessel, -14f), p => p.Y - (level - 10f)), Palette.Energy, 2f);
        // The wavy surface of the ink.
        for (var i = 0; i < 5; i++)
            Layer(s, Circle(new Vector2(centre.X - half.X + 18f + i * (2f * half.X - 36f) / 4f, level - 4f), 7f), Palette.EnergyBright, 2f);
        // A lightning mark: what the ink is for.
        var bolt = Polygon(new(centre.X + 6f, centre.Y + 34f), new(centre.X - 18f, centre.Y - 4f), new(centre.X - 2f, centre.Y - 4f),
            new(centre.X - 8f, centre.Y - 36f), new(centre.X + 18f, centre.Y + 6f), new(centre.X + 2f, centre.Y + 6f));
        Edged(s, bolt, Palette.GoldBright, Palette.GoldDeep, 4f);
        // The cap, and for the larger vessels their rims.
        Edged(s, RoundedBox(new Vector2(centre.X, centre.Y + half.Y + 6f), new Vector2(half.X * 0.45f, 10f), 6f), Palette.Steel, Palette.SteelDeep, 4f);
        for (var r = 1; r < step; r++)
        {
            var y = centre.Y - half.Y + 2f * half.Y * r / step;
            Layer(s, Intersect(vessel, Stroke(3f, new(0f, y), new(IconSide, y))), Palette.SteelBright.WithAlpha(0.5f), 1.5f);
        }
        Shine(s, new Vector2(centre.X - half.X * 0.55f, centre.Y + half.Y * 0.45f), new Vector2(8f, half.Y * 0.35f), 0.45f);
        if (step == 3)
        {
            Layer(s, Drop(new Vector2(centre.X + half.X + 2f, centre.Y + half.Y - 30f), 9f, new Vector2(centre.X + half.X + 2f, centre.Y + half.Y - 8f)), Palette.Energy, 2f);
            Layer(s, Drop(new Vector2(centre.X - half.X - 4f, centre.Y + 6f), 7f, new Vector2(centre.X - half.X - 4f, centre.Y + 24f)), Palette.Energy, 2f);
        }
        return s;
    }

    /// <summary>Paints every picture of the screens (ahead of the hub's build, on a worker).</summary>
    public static void PaintAll(IEnumerable<string> ids)
    {
        foreach (var id in ids.Append("default")) _ = Icon(id);
        _ = (LockedBackground, UnlockedBackground, ActiveBackground, Backing, BackingActive, Check, FeatureBand, Arrow);
    }

    public static Sprite LockedBackground => LazyInitializer.EnsureInitialized(ref locked, static () => Background("LockedBg", UiPalette.Card, UiPalette.CardLine));

    public static Sprite UnlockedBackground => LazyInitializer.EnsureInitialized(ref unlocked, static () => Background("UnlockedBg", Color.FromBytes(44, 36, 80), Palette.Accent));

    public static Sprite ActiveBackground => LazyInitializer.EnsureInitialized(ref active, static () => Background("ActiveBg", Color.FromBytes(30, 70, 76), Palette.Sticky));

    /// <summary>The disc behind the item in the detail view, and its glowing form while the item is active.</summary>
    public static Sprite Backing => LazyInitializer.EnsureInitialized(ref backing, static () => BackingDisc("Backing", Palette.Paper, UiPalette.CardLine));

    public static Sprite BackingActive => LazyInitializer.EnsureInitialized(ref backingActive, static () => BackingDisc("BackingActive", Color.FromBytes(26, 74, 80), Palette.Sticky));

    /// <summary>A tick for the active mark (white mask).</summary>
    public static Sprite Check => LazyInitializer.EnsureInitialized(ref check, static () => Paint("Check", 64, 64, s => Layer(s, Stroke(9f, new(12, 34), new(27, 18), new(53, 48)), Color.White, 2f)));

    /// <summary>The band behind a feature line (white mask): lit along its top edge, so mirrored lines alternate light and shade.</summary>
    public static Sprite FeatureBand => LazyInitializer.EnsureInitialized(ref featureBand, static () => Paint("FeatureBand", 512, 64, s =>
    {
        var band = RoundedBox(new(256, 32), new(248, 26), 26);
        Layer(s, band, Color.White.WithAlpha(0.75f), 2f);
        Layer(s, Intersect(band, p => 46f - p.Y), Color.White, 2f);
    }));

    /// <summary>A chevron pointing right (white mask); mirrored for "previous".</summary>
    public static Sprite Arrow => LazyInitializer.EnsureInitialized(ref arrow, static () => Paint("Chevron", 64, 96, s => Layer(s, Stroke(12f, new(18, 14), new(46, 48), new(18, 82)), Color.White, 2f)));

    static Sprite Background(string name, Color face, Color edge) => Paint(name, 128, 128, s =>
    {
        var box = RoundedBox(new(64, 64), new(56, 56), 30);
        Layer(s, Grow(box, 6f), edge, 2f);
        Layer(s, box, face, 2f);
    });

    static Sprite BackingDisc(string name, Color face, Color edge) => Paint(name, 256, 256, s =>
    {
        Layer(s, Circle(new(128, 128), 124), edge, 2f);
        Layer(s, Circle(new(128, 128), 114), face, 2f);
        s.Stamp(Sprite.Glow(200, 2f), 28, 28, edge.WithAlpha(0.35f));
    });
}
