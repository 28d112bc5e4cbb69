using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

internal static partial class RunUi
{
    /// <summary>
    /// The results screen: a shade over the climb with the title and the cause, a card with the counting
    /// rows (points, distance), the best combo and the bonus badge side by side, the ink figure that counts
    /// up to the run's coins, and the two controls under it.
    /// </summary>
    public static EndScreen EndPanel(Canvas canvas, RunContext run)
    {
        var shade = UiBuilder.Panel(canvas, HudArt.Shade, "EndScreen");
        shade.GameObject.AddComponent<CanvasGroup>();
        var anim = shade.GameObject.AddComponent<Animator>();
        anim.Controller = HudArt.ScreenController;

        var title = UiBuilder.Text(shade, "<b>SPLAT!</b>", 150f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(900f, 190f), new Vector2(0f, 730f), "Title");
        title.ShadowColor = Palette.Accent;
        title.ShadowOffset = new Vector2(8f, -8f);
        var cause = UiBuilder.Text(shade, "", 50f, Palette.Danger, TextAnchor.MiddleCenter, new Vector2(900f, 70f), new Vector2(0f, 610f), "Cause");

        var card = UiBuilder.Image(shade, HudArt.Card, new Vector2(920f, 1010f), new Vector2(0f, 30f), name: "Card");
        card.CornerRadius = 56f;
        var cardIn = card.GameObject.AddComponent<LegacyAnimation>();
        cardIn.AddClip(HudArt.CardIn);
        cardIn.Clip = HudArt.CardIn;

        var end = shade.GameObject.AddComponent<EndScreen>();
        end.run = run;
        end.Anim = anim;
        end.panel = shade.GameObject;
        end.causeText = cause;
        end.ScoreItems.Add(Row(card, 380f, Palette.Sticky, ""));
        end.ScoreItems.Add(Row(card, 230f, Palette.FlyThrough, "m"));
        end.newBestPoints = NewBestTag(end.ScoreItems[0]);
        end.newBestDistance = NewBestTag(end.ScoreItems[1]);

        var divider = UiBuilder.Image(card, HudArt.CardLine, new Vector2(780f, 4f), new Vector2(0f, 140f), name: "Divider");
        divider.RaycastTarget = false;

        var inkBand = UiBuilder.Image(card, Palette.Background.WithAlpha(0.7f), new Vector2(840f, 270f), new Vector2(0f, -320f), name: "InkBand");
        inkBand.CornerRadius = 40f;
        inkBand.RaycastTarget = false;
        var inkCaption = UiBuilder.Text(inkBand, "INK EARNED", 40f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(600f, 60f), new Vector2(0f, 95f), "InkCaption");
        inkCaption.Bold = true;
        var coin = UiBuilder.Image(inkBand, Color.White, new Vector2(120f, 120f), new Vector2(-250f, -25f), name: "InkIcon");
        coin.Sprite = HudArt.InkCoin;
        coin.RaycastTarget = false;
        // The sparks go behind the figure, so it stays readable while it counts.
        var sparks = UiBuilder.Rect(inkBand, Vector2.Zero, new Vector2(60f, -25f), name: "BonusGain");
        var inkGain = UiBuilder.Text(inkBand, "", 130f, HudArt.Gold, TextAnchor.MiddleCenter, new Vector2(520f, 160f), new Vector2(60f, -25f), "InkGain");
        inkGain.Bold = true;
        inkGain.ShadowColor = Palette.Shadow;
        inkGain.ShadowOffset = new Vector2(5f, -5f);
        end.InkGain = inkGain;
        end.InkPopAnim = Clip(inkGain.GameObject, HudArt.InkPop);
        end.BonusGainParticle = Burst(sparks, 40, 0.45f, new FloatRange(380f, 860f), new FloatRange(0.5f, 0.9f), new FloatRange(14f, 26f),
            75f, 1300f, new[] { HudArt.Gold, Color.White, HudArt.GoldDeep }, HudArt.Star);

        // Best combo on the left, the bonus badge on the right; after the ink band, so the celebration is drawn over it.
        var comboCaption = UiBuilder.Text(card, "BEST COMBO", 40f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(380f, 60f), new Vector2(-200f, 70f), "ComboCaption");
        comboCaption.Bold = true;
        var combo = UiBuilder.Text(card, "", 120f, Palette.Sticky, TextAnchor.MiddleCenter, new Vector2(380f, 150f), new Vector2(-200f, -40f), "HighestCombo");
        combo.Bold = true;
        combo.ShadowColor = Palette.Shadow;
        end.HighestCombo = combo;
        end.ComboAnim = Clip(combo.GameObject, HudArt.ComboPulse);

        var bonusTitle = UiBuilder.Text(card, "COMBO BONUS", 40f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(380f, 60f), new Vector2(200f, 70f), "BonusTitle");
        bonusTitle.Bold = true;
        var badge = UiBuilder.Image(card, HudArt.Badge, new Vector2(200f, 200f), new Vector2(200f, -50f), name: "BonusBG");
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        var bonus = UiBuilder.Text(badge, "", 56f, Palette.Text, TextAnchor.MiddleCenter, name: "BonusRatio");
        bonus.Bold = true;
        bonus.ShadowColor = Palette.Shadow;
        end.BonusTitle = bonusTitle;
        end.BonusBG = badge;
        end.BonusRatio = bonus;
        end.BonusAnim = Clip(badge.GameObject, HudArt.BonusStamp);
        end.BonusParticles.AddRange(Celebrations());

        var tryAgain = UiBuilder.Button(shade, "<b>TRY AGAIN</b>", () => run.Director?.ResetLevel(), new Vector2(720f, 170f),
            new Vector2(0f, -640f), Palette.Sticky, 70f, Palette.Background, 85f, "TryAgain");
        var revive = UiBuilder.Button(shade, "", () => Revive(run), new Vector2(520f, 120f),
            new Vector2(0f, -810f), Palette.Accent, 52f, Palette.Text, 60f, "Revive");
        var reviveLabel = UiBuilder.Text(revive, "Revive (0)", 52f, Palette.Text, name: "Label");
        reviveLabel.Bold = true;
        end.tryAgainButton = tryAgain;
        end.reviveButton = revive;
        end.ReviveBtnText = reviveLabel;

        shade.GameObject.SetActive(false);
        return end;
    }

    /// <summary>
    /// The revive control: a stored credit revives at once; without one it offers a rewarded video, or says
    /// the run's limit is reached.
    /// </summary>
    static void Revive(RunContext run)
    {
        var master = run.Director;
        if (master is null) return;
        if (Prefs.GetInt("ReviveCredits", 0) > 0) master.RevivePlayer();
        else master.ShowRewardVideonConfirm();
    }

    static EndScreenScoreItem Row(Image card, float y, Color accent, string unit)
    {
        var row = UiBuilder.Rect(card, new Vector2(780f, 120f), new Vector2(0f, y), name: "Row");
        var title = UiBuilder.Text(row, "", 58f, Palette.TextDim, TextAnchor.MiddleLeft, new Vector2(440f, 90f), new Vector2(-170f, 6f), "Score");
        title.Bold = true;
        var figure = UiBuilder.Text(row, "", 84f, Palette.Text, TextAnchor.MiddleRight, new Vector2(440f, 110f), new Vector2(170f, 6f), "Ink");
        figure.Bold = true;
        figure.ShadowColor = Palette.Shadow;
        var line = UiBuilder.FilledImage(row, accent, new Vector2(780f, 8f), 0f, FillMethod.Horizontal, new Vector2(0f, -56f), "Line");
        line.CornerRadius = 4f;
        var item = row.GameObject.AddComponent<EndScreenScoreItem>();
        item.Score = title;
        item.Ink = figure;
        item.line = line;
        item.lineSpeed = 3.2f;
        item.countUpSpeedRatio = 0.9f;
        item.unit = unit;
        return item;
    }

    /// <summary>The pill beside a row's title ("NEW BEST", or the record to beat) that pops when it appears.</summary>
    static GameObject NewBestTag(EndScreenScoreItem row)
    {
        var tag = UiBuilder.Image(row, HudArt.Gold, new Vector2(210f, 54f), new Vector2(-10f, 8f), name: "RecordTag");
        tag.CornerRadius = 27f;
        tag.RaycastTarget = false;
        var label = UiBuilder.Text(tag, "NEW BEST", 28f, Palette.Background, TextAnchor.MiddleCenter, name: "Label");
        label.Bold = true;
        var pop = tag.GameObject.AddComponent<LegacyAnimation>();
        pop.AddClip(HudArt.InkPop);
        pop.Clip = HudArt.InkPop;
        tag.GameObject.SetActive(false);
        return tag.GameObject;
    }

    static LegacyAnimation Clip(GameObject target, AnimationClip clip)
    {
        var anim = target.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;
        return anim;
    }

    /// <summary>Celebrations by bonus: a sparkle up to 2, a burst at 3, confetti at 4, fireworks from 5.</summary>
    static IEnumerable<UiParticleBurst> Celebrations()
    {
        var bright = new[] { Palette.Sticky, HudArt.Gold, Palette.FlyThrough, Palette.Text, Palette.Danger, Palette.InkShine };
        yield return BurstTemplate("Sparkle", 16, 0f, new(220f, 460f), new(0.45f, 0.75f), new(10f, 18f), 180f, 300f, new[] { Color.White, HudArt.Gold }, null, ImageShape.Ellipse);
        yield return BurstTemplate("Burst", 30, 0f, new(420f, 900f), new(0.6f, 1f), new(14f, 26f), 180f, 900f, bright, null, ImageShape.Ellipse);
        yield return BurstTemplate("Confetti", 48, 0.25f, new(700f, 1400f), new(1.1f, 1.7f), new(18f, 32f), 55f, 1500f, bright, null, ImageShape.Rectangle);
        yield return BurstTemplate("Fireworks", 72, 0.5f, new(650f, 1500f), new(1.3f, 2f), new(26f, 44f), 180f, 1100f, bright, HudArt.Star, ImageShape.Rectangle);
    }

    static UiParticleBurst BurstTemplate(string name, int count, float emitSeconds, FloatRange speed, FloatRange life, FloatRange size,
        float spread, float gravity, Color[] colors, Sprite? sprite, ImageShape shape)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = UiBuilder.Layer;
        root.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
        var burst = root.AddComponent<UiParticleBurst>();
        Configure(burst, count, emitSeconds, speed, life, size, spread, gravity, colors, sprite);
        burst.Shape = shape;
        return burst;
    }

    static UiParticleBurst Burst(RectTransform rect, int count, float emitSeconds, FloatRange speed, FloatRange life, FloatRange size,
        float spread, float gravity, Color[] colors, Sprite? sprite)
    {
        var burst = rect.GameObject.AddComponent<UiParticleBurst>();
        Configure(burst, count, emitSeconds, speed, life, size, spread, gravity, colors, sprite);
        return burst;
    }

    static void Configure(UiParticleBurst burst, int count, float emitSeconds, FloatRange speed, FloatRange life, FloatRange size,
        float spread, float gravity, Color[] colors, Sprite? sprite)
    {
        burst.Count = count;
        burst.EmitSeconds = emitSeconds;
        burst.Speed = speed;
        burst.Lifetime = life;
        burst.Size = size;
        burst.SpreadDegrees = spread;
        burst.Gravity = gravity;
        burst.Colors = colors;
        burst.Sprite = sprite;
    }

    /// <summary>The confirmation before a revive by rewarded video; it hides itself when created.</summary>
    static RewardVideoPopup RewardVideoConfirm(Canvas canvas)
    {
        var holder = UiBuilder.Panel(canvas, null, "RewardVideoPopup");
        var root = UiBuilder.Panel(holder, Color.Black.WithAlpha(0.6f), "UIRoot");
        var card = UiBuilder.Image(root, HudArt.Card, new Vector2(860f, 620f), name: "Card");
        card.CornerRadius = 50f;
        var title = UiBuilder.Text(card, "<b>KEEP CLIMBING?</b>", 76f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(780f, 110f), new Vector2(0f, 200f), "Title");
        title.ShadowColor = Palette.Accent;
        UiBuilder.Text(card, "Watch a short video to jump<br>straight back into this climb.", 46f, Palette.TextDim, TextAnchor.MiddleCenter,
            new Vector2(760f, 160f), new Vector2(0f, 50f), "Body");
        var popup = holder.GameObject.AddComponent<RewardVideoPopup>();
        var yes = UiBuilder.Button(card, "<b>WATCH</b>", null, new Vector2(560f, 130f), new Vector2(0f, -110f), Palette.Sticky, 60f, Palette.Background, 65f, "Yes");
        UiBuilder.Button(card, "No thanks", popup.Hide, new Vector2(400f, 90f), new Vector2(0f, -240f), Color.Clear, 44f, Palette.TextDim, 45f, "No");
        popup.UIRoot = root.GameObject;
        popup.YesBtn = yes;
        return popup;
    }

    /// <summary>The older score screen: a plain summary board, kept hidden (no step of a run opens it).</summary>
    static ScoreScreenController ScoreBoard(Canvas canvas, RunContext run)
    {
        var board = UiBuilder.Panel(canvas, HudArt.Shade, "ScoreBoard");
        var score = ScoreScreenController(board, run);
        board.GameObject.SetActive(false);
        return score;
    }

    static ScoreScreenController ScoreScreenController(RectTransform board, RunContext run)
    {
        Text Line(string name, float y, float size, Color color) =>
            UiBuilder.Text(board, "", size, color, TextAnchor.MiddleCenter, new Vector2(900f, size * 1.5f), new Vector2(0f, y), name);
        var controller = board.GameObject.AddComponent<ScoreScreenController>();
        controller.run = run;
        controller.playerScoreText = Line("Points", 420f, 90f, Palette.Text);
        controller.playerDistanceText = Line("Distance", 280f, 70f, Palette.TextDim);
        controller.playerMostJumpPoints = Line("MostPoints", 140f, 50f, Palette.TextDim);
        controller.playerFurthestTravelled = Line("Furthest", 60f, 50f, Palette.TextDim);
        controller.TotalInkCoinText = Line("TotalInk", -120f, 100f, HudArt.Gold);
        var revive = UiBuilder.Button(board, "", () => Revive(run), new Vector2(520f, 120f), new Vector2(0f, -400f), Color.White, 52f, Palette.Background, 60f, "Revive");
        controller.ReviveBtnImg = revive.GetComponent<Image>();
        controller.ReviveBtnText = UiBuilder.Text(revive, "", 52f, Palette.Background, name: "Label");
        controller.BtnNAColor = Palette.TextDim.WithAlpha(0.6f);
        return controller;
    }
}
