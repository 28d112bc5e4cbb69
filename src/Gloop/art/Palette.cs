/*
 * Holds the game's shared colours as read-only values, built from bytes before the first of them
 * is read and never reassigned. Arguments are red, green, blue and, where a colour is translucent,
 * a fourth byte for alpha, each from 0 to 255. White mask sprites take one of these as a tint, but
 * a colour stamped into a sprite that is then cached stays baked into its pixels. No entry is
 * computed from another, so related shades must be changed together by hand.
 */
using Engine;

/// <summary>The game's colours: dark paper, deep ink, saturated accents.</summary>
internal static class Palette
{
    public static readonly Color Background = Color.FromBytes(18, 16, 32);
    public static readonly Color Paper = Color.FromBytes(36, 31, 58);
    public static readonly Color PaperBlot = Color.FromBytes(58, 46, 92, 120);
    /// <summary>
    /// The window icon stamps the white body mask in this colour and then lays white eyes over it,
    /// so it has to stay dark enough for them to stand out.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(52, 24, 120);
    public static readonly Color InkShine = Color.FromBytes(190, 170, 255, 200);
    /// <summary>
    /// Alpha 90 of 255 is about 35%, so black laid at this strength darkens what lies beneath
    /// without hiding it.
    /// </summary>
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 90);
    public static readonly Color Aim = Color.FromBytes(255, 214, 92, 230);
    public static readonly Color Trajectory = Color.FromBytes(255, 255, 255, 150);
    public static readonly Color Sticky = Color.FromBytes(64, 224, 208);
    public static readonly Color FlyThrough = Color.FromBytes(255, 160, 70);
    public static readonly Color Danger = Color.FromBytes(255, 64, 96);
    /// <summary>
    /// Within 8 of RedInk in each channel, (220, 30, 60) against (214, 24, 52), yet a separate
    /// value: changing one leaves the other behind.
    /// </summary>
    public static readonly Color InkPool = Color.FromBytes(220, 30, 60);
    public static readonly Color Energy = Color.FromBytes(120, 255, 140);
    public static readonly Color EnergyBack = Color.FromBytes(10, 8, 20, 200);
    public static readonly Color Consume = Color.FromBytes(255, 90, 90);
    /// <summary>
    /// Pure white leaves a white mask unchanged when used as its tint.
    /// </summary>
    public static readonly Color Regen = Color.FromBytes(255, 255, 255);
    public static readonly Color Panel = Color.FromBytes(24, 18, 44, 235);
    /// <summary>
    /// Also colours the player's notice on the start-up screen, so it must stay readable as text.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(148, 84, 173);
    public static readonly Color Text = Color.FromBytes(245, 240, 255);
    public static readonly Color TextDim = Color.FromBytes(180, 170, 210);

    // Pickups and blocks: each kind has its own hue, with a deep edge and a bright highlight.
    public static readonly Color EnergyDeep = Color.FromBytes(20, 110, 60);
    public static readonly Color EnergyBright = Color.FromBytes(225, 255, 200);
    public static readonly Color Gold = Color.FromBytes(255, 198, 58);
    public static readonly Color GoldDeep = Color.FromBytes(190, 118, 18);
    public static readonly Color GoldBright = Color.FromBytes(255, 236, 150);
    public static readonly Color Steel = Color.FromBytes(110, 170, 245);
    public static readonly Color SteelDeep = Color.FromBytes(40, 72, 150);
    /// <summary>
    /// Opaque here because the armour bubble sets its own alpha for each layer, 0.14 for the fill
    /// and 0.9 for the rim.
    /// </summary>
    public static readonly Color SteelBright = Color.FromBytes(190, 225, 255);
    public static readonly Color Bounce = Color.FromBytes(255, 96, 210);
    public static readonly Color BounceDeep = Color.FromBytes(170, 30, 140);
    public static readonly Color BounceBright = Color.FromBytes(255, 185, 240);
    public static readonly Color Stone = Color.FromBytes(196, 168, 136);
    public static readonly Color StoneDeep = Color.FromBytes(104, 76, 60);
    public static readonly Color StoneBright = Color.FromBytes(236, 214, 186);

    // Skins.
    public static readonly Color Lava = Color.FromBytes(255, 110, 30);
    public static readonly Color LavaDeep = Color.FromBytes(160, 30, 12);
    public static readonly Color LavaBright = Color.FromBytes(255, 214, 90);
    public static readonly Color Smoke = Color.FromBytes(150, 140, 165, 140);
    public static readonly Color UnicornBody = Color.FromBytes(212, 204, 226);
    public static readonly Color UnicornEdge = Color.FromBytes(140, 120, 170);
    public static readonly Color Horn = Color.FromBytes(255, 240, 196);
    public static readonly Color HornStripe = Color.FromBytes(232, 196, 130);

    // The hazards and the ink around the climb, shared by the red wall, its switch, the slow-down pickup, the
    // impulsion field, the walls and the sections' margins.
    public static readonly Color RedInk = Color.FromBytes(214, 24, 52);
    public static readonly Color RedInkDeep = Color.FromBytes(120, 8, 30);
    public static readonly Color RedInkBright = Color.FromBytes(255, 120, 120);
    /// <summary>
    /// Darker than Background in each channel, (12, 10, 24) against (18, 16, 32); the much lighter
    /// WallEdge gives the contrast.
    /// </summary>
    public static readonly Color WallInk = Color.FromBytes(12, 10, 24);
    public static readonly Color WallEdge = Color.FromBytes(92, 70, 150);
    public static readonly Color Calm = Color.FromBytes(120, 220, 255);
    public static readonly Color CalmDeep = Color.FromBytes(30, 90, 160);
    public static readonly Color Field = Color.FromBytes(176, 96, 255);
    public static readonly Color FieldDeep = Color.FromBytes(70, 20, 140);
    public static readonly Color WarningPaper = Color.FromBytes(250, 244, 232);
}
