using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The house video: the Gloop flinging up a column of sticky points, collecting coins and building its
/// combo, the red wall rising after it, then the title card. Every piece is placed from the film's clock
/// alone (<see cref="Play"/>), so it can be shown at any moment and costs nothing between frames.
/// Authored for <see cref="Length"/> seconds; a longer or shorter video plays it slower or faster.
/// </summary>
public sealed class HouseAdFilm : Behaviour
{
    public const float Length = 15f;
    const float HopTime = 1.1f, RestTime = 0.35f, FlightTime = HopTime - RestTime;
    const float PointSpacing = 430f, ArcHeight = 260f;
    const float ClimbEnds = 11.5f;
    const int Hops = 10;

    public RectTransform? World;
    public RectTransform? Gloop;
    public readonly List<RectTransform> Trail = new();
    public readonly List<Image> Points = new();
    public readonly List<Image> Coins = new();
    public Text? Combo;
    public RectTransform? Wall;
    public readonly List<RectTransform> WallCrest = new();
    public readonly List<RectTransform> Blots = new();
    public Text? Caption;
    public CanvasGroup? TitleCard;
    public RectTransform? TitleGloop;

    static readonly string[] ComboTexts = { "", "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10", "x11" };

    /// <summary>Shows the film at <paramref name="t"/> seconds of a video <paramref name="videoLength"/> long.</summary>
    public void Play(float t, float videoLength)
    {
        var s = videoLength > 0f ? Math.Clamp(t * Length / videoLength, 0f, Length) : Length;
        var gloop = GloopAt(s, out var hop, out var flight);
        var camera = CameraAt(s);

        if (Gloop is not null)
        {
            Gloop.AnchoredPosition = gloop - new Vector2(0f, camera);
            // Squash on landing, stretch along the flight.
            var landed = flight < 0f && hop > 0 ? MathF.Sin(MathF.PI * Math.Clamp((s - hop * HopTime) / RestTime, 0f, 1f)) : 0f;
            var stretch = flight >= 0f ? MathF.Sin(MathF.PI * flight) * 0.18f : 0f;
            Gloop.Transform.LocalScale = new Vector3(1f + landed * 0.22f - stretch * 0.5f, 1f - landed * 0.2f + stretch, 1f);
        }
        for (var j = 0; j < Trail.Count; j++)
        {
            var p = GloopAt(MathF.Max(0f, s - 0.045f * (j + 1)), out _, out var f);
            Trail[j].AnchoredPosition = p - new Vector2(0f, camera);
            Trail[j].GameObject.SetActive(f >= 0f && f < 0.97f);
        }
        PlacePoints(hop, camera);
        PlaceCoins(s, camera);
        PlaceCombo(s, hop, flight, gloop, camera);
        PlaceWall(s, gloop.Y - camera);
        for (var j = 0; j < Blots.Count; j++)
        {
            // Drifting paper stains, slower than the climb.
            var y = Wrap(j * 640f - camera * 0.35f, 1920f);
            Blots[j].AnchoredPosition = new Vector2((j % 2 == 0 ? -1f : 1f) * 260f + MathF.Sin(s * 0.4f + j) * 40f, y);
        }
        if (Caption is not null) Caption.Content = CaptionAt(s);
        if (TitleCard is not null) TitleCard.Alpha = Math.Clamp((s - ClimbEnds) / 0.5f, 0f, 1f);
        if (TitleGloop is not null)
        {
            var bob = MathF.Sin(s * 4f);
            TitleGloop.AnchoredPosition = new Vector2(0f, 260f + bob * 22f);
            TitleGloop.Transform.LocalScale = new Vector3(1f + bob * 0.05f, 1f - bob * 0.05f, 1f);
        }
    }

    static float Wrap(float y, float span)
    {
        var w = (y + span * 0.5f) % span;
        if (w < 0f) w += span;
        return w - span * 0.5f;
    }

    static Vector2 PointAt(int k)
    {
        var side = k % 2 == 0 ? -1f : 1f;
        var jitter = (k * 137 % 120) - 60f;
        return new Vector2(side * 250f + jitter, k * PointSpacing - 420f);
    }

    /// <summary>Where the Gloop is; <paramref name="flight"/> is the share of the current hop flown, or -1 while it sits.</summary>
    static Vector2 GloopAt(float s, out int hop, out float flight)
    {
        hop = Math.Clamp((int)(s / HopTime), 0, Hops);
        var u = s - hop * HopTime;
        if (hop >= Hops || u < RestTime)
        {
            flight = -1f;
            return PointAt(hop);
        }
        flight = Math.Clamp((u - RestTime) / FlightTime, 0f, 1f);
        var arc = ArcHeight * 4f * flight * (1f - flight);
        return Vector2.Lerp(PointAt(hop), PointAt(hop + 1), flight) + new Vector2(0f, arc);
    }

    /// <summary>The view follows the climb a little behind the Gloop, easing between points.</summary>
    static float CameraAt(float s)
    {
        var hop = Math.Clamp((int)(s / HopTime), 0, Hops);
        var u = Math.Clamp((s - hop * HopTime - 0.1f) / (HopTime - 0.1f), 0f, 1f);
        var eased = hop >= Hops ? 0f : u * u * (3f - 2f * u);
        return PointAt(hop).Y + (PointAt(hop + 1).Y - PointAt(hop).Y) * eased + 200f;
    }

    void PlacePoints(int hop, float camera)
    {
        var first = Math.Max(0, hop - 2);
        for (var j = 0; j < Points.Count; j++)
        {
            var k = first + j;
            var point = Points[j];
            point.RectTransform!.AnchoredPosition = PointAt(k) - new Vector2(0f, camera);
            // Points already left behind fade, as used points do in the climb.
            point.Color = k < hop ? Palette.Sticky.WithAlpha(0.35f) : Palette.Sticky;
        }
    }

    void PlaceCoins(float s, float camera)
    {
        for (var j = 0; j < Coins.Count; j++)
        {
            var k = 1 + j * 2;
            var apex = (PointAt(k) + PointAt(k + 1)) * 0.5f + new Vector2(0f, ArcHeight);
            var collectedAt = k * HopTime + RestTime + FlightTime * 0.5f;
            var since = s - collectedAt;
            var coin = Coins[j];
            var rect = coin.RectTransform!;
            rect.AnchoredPosition = apex - new Vector2(0f, camera) + new Vector2(0f, since > 0f ? since * 260f : MathF.Sin(s * 5f + j) * 10f);
            var pop = since > 0f ? 1f + since * 3f : 1f;
            rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
            coin.Alpha = since > 0f ? Math.Clamp(1f - since / 0.3f, 0f, 1f) : 1f;
        }
    }

    void PlaceCombo(float s, int hop, float flight, Vector2 gloop, float camera)
    {
        if (Combo is null) return;
        var sinceLanding = s - hop * HopTime;
        var show = hop > 0 && hop < Hops && flight < 0f && s < ClimbEnds;
        Combo.GameObject.SetActive(show);
        if (!show) return;
        Combo.Content = ComboTexts[Math.Min(hop, ComboTexts.Length - 1)];
        var rect = Combo.RectTransform!;
        rect.AnchoredPosition = gloop - new Vector2(0f, camera) + new Vector2(0f, 150f + sinceLanding * 120f);
        var pop = 1.4f - Math.Clamp(sinceLanding / 0.15f, 0f, 1f) * 0.4f;
        rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
    }

    /// <summary>The red wall starts far below and closes in on the climb until the title card.</summary>
    void PlaceWall(float s, float gloopOnScreen)
    {
        if (Wall is null) return;
        var chase = Math.Clamp((s - 4.5f) / (ClimbEnds - 4.5f), 0f, 1f);
        var below = 1300f - chase * 1000f + MathF.Sin(s * 2.2f) * 25f;
        var top = gloopOnScreen - below;
        var height = MathF.Max(0f, top + 960f);
        Wall.SizeDelta = new Vector2(0f, height);
        for (var j = 0; j < WallCrest.Count; j++)
            WallCrest[j].AnchoredPosition = new Vector2(-540f + j * (1080f / (WallCrest.Count - 1)), height + MathF.Sin(s * 3.1f + j * 1.7f) * 14f);
    }

    static string CaptionAt(float s) => s switch
    {
        < 3.6f => GameTexts.FilmFling,
        < 7.4f => GameTexts.FilmCombo,
        < ClimbEnds => GameTexts.FilmRedWall,
        _ => "",
    };
}
