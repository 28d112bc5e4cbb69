/*
 * Assembles the results screen, the offer of a revive by video and a plain score board from UI kit
 * pieces, then stores the pieces in the fields of the components that drive them. EndPanel is the
 * main path: it adds the EndScreen component, fills it through Row, NewBestTag, Celebrations and
 * ShopButton, and returns it inactive. Creation order is also drawing order, so moving a block can
 * put one piece behind another. Button handlers look up run.Director when tapped, so the director
 * may be assigned after the screen is built. Both revive buttons go through Revive.
 */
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
    public static EndScreen EndPanel(Canvas canvas, RunContext run, OfflineTuning offline)
    {
        var shade = UiBuilder.Panel(canvas, UiPalette.Shade, "EndScreen");
        shade.GameObject.AddComponent<CanvasGroup>();
        var anim = shade.GameObject.AddComponent<Animator>();
        anim.Controller = HudArt.ScreenController;

        UiKit.Label(shade, GameTexts.EndTitle, TextStyle.Title(150f, new Vector2(8f, -8f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(900f, 190f), new Vector2(0f, 730f), "Title");
        var cause = UiKit.Label(shade, "", new TextStyle(50f, Palette.Danger), TextAnchor.MiddleCenter, new Vector2(900f, 70f), new Vector2(0f, 610f), "Cause");

        var card = UiKit.Card(shade, new Vector2(920f, 1010f), new Vector2(0f, 30f), 56f);
        UiKit.Clip(card.GameObject, HudArt.CardIn, playAutomatically: true);

        // The component sits on the shade itself, so panel and the component's own object are the
        // same, and deactivating the shade at the end also deactivates EndScreen.
        var end = shade.GameObject.AddComponent<EndScreen>();
        end.run = run;
        end.Anim = anim;
        end.panel = shade.GameObject;
        end.causeText = cause;
        // List order matters: index 0 is points, without a unit, and index 1 is distance in
        // metres. The two record tags below are attached by these indexes, so swapping the rows
        // would swap the tags as well.
        end.ScoreItems.Add(Row(card, 380f, Palette.Sticky, ""));
        end.ScoreItems.Add(Row(card, 230f, Palette.FlyThrough, GameTexts.MetresUnit));
        end.newBestPoints = NewBestTag(end.ScoreItems[0]);
        end.newBestDistance = NewBestTag(end.ScoreItems[1]);

        UiKit.Shape(card, UiPalette.CardLine, new Vector2(780f, 4f), new Vector2(0f, 140f), name: "Divider");

        // Measured from the card's centre, the band spans y -455 to -185 (-320 ± 135), which keeps
        // it 50 units above the card's lower edge at -505.
        var inkBand = UiKit.Shape(card, Palette.Background.WithAlpha(0.7f), new Vector2(840f, 270f), new Vector2(0f, -320f), 40f, "InkBand");
        UiKit.Label(inkBand, GameTexts.InkEarned, TextStyle.Caption(40f), TextAnchor.MiddleCenter, new Vector2(600f, 60f), new Vector2(0f, 95f), "InkCaption");
        UiKit.Icon(inkBand, HudArt.InkCoin, new Vector2(120f, 120f), new Vector2(-250f, -25f), "InkIcon");
        // The sparks go behind the figure, so it stays readable while it counts.
        var sparks = UiBuilder.Rect(inkBand, Vector2.Zero, new Vector2(60f, -25f), name: "BonusGain");
        // Shares the position (60, -25) with the zero-sized sparks rectangle, so the particles
        // burst from the middle of the figure. Move both together.
        var inkGain = UiKit.Label(inkBand, "", TextStyle.Figure(130f, UiPalette.Gold).Offset(new Vector2(5f, -5f)), TextAnchor.MiddleCenter, new Vector2(520f, 160f), new Vector2(60f, -25f), "InkGain");
        end.InkGain = inkGain;
        // The clip goes on the figure alone, so its caption and coin stay still, and the animation
        // is handed to EndScreen, unlike the card's entrance, which is set to play automatically.
        end.InkPopAnim = UiKit.Clip(inkGain.GameObject, HudArt.InkPop);
        end.BonusGainParticle = Burst(sparks, 40, 0.45f, new FloatRange(380f, 860f), new FloatRange(0.5f, 0.9f), new FloatRange(14f, 26f),
            75f, 1300f, new[] { UiPalette.Gold, Color.White, UiPalette.GoldDeep }, HudArt.Star);

        // Best combo on the left, the bonus badge on the right; after the ink band, so the celebration is drawn over it.
        UiKit.Label(card, GameTexts.BestCombo, TextStyle.Caption(40f), TextAnchor.MiddleCenter, new Vector2(380f, 60f), new Vector2(-200f, 70f), "ComboCaption");
        // The lower part of the card has two columns centred at x -200 and 200. Captions 380 wide
        // reach -10 and 10, leaving a gap of 20 between them; a wider box would overlap its
        // neighbour.
        var combo = UiKit.Label(card, "", TextStyle.Figure(120f, Palette.Sticky), TextAnchor.MiddleCenter, new Vector2(380f, 150f), new Vector2(-200f, -40f), "HighestCombo");
        end.HighestCombo = combo;
        end.ComboAnim = UiKit.Clip(combo.GameObject, HudArt.ComboPulse);

        end.BonusTitle = UiKit.Label(card, GameTexts.ComboBonus, TextStyle.Caption(40f), TextAnchor.MiddleCenter, new Vector2(380f, 60f), new Vector2(200f, 70f), "BonusTitle");
        var badge = UiKit.Badge(card, 200f, new Vector2(200f, -50f), "BonusBG");
        end.BonusBG = badge;
        // Created empty, like the cause, combo and ink labels: this method only lays the texts
        // out, and the values come later through the fields of EndScreen.
        end.BonusRatio = UiKit.Label(badge, "", TextStyle.Figure(56f, Palette.Text), name: "BonusRatio");
        end.BonusAnim = UiKit.Clip(badge.GameObject, HudArt.BonusStamp);
        // AddRange runs the iterator to its end here, so the four templates are created now and
        // stored in the order they are yielded, from the smallest celebration to the largest.
        end.BonusParticles.AddRange(Celebrations());

        // The lambda captures run, not the director, and the null check makes a tap without a
        // director do nothing.
        end.tryAgainButton = UiKit.Button(shade, GameTexts.TryAgain, () => run.Director?.ResetLevel(), ButtonStyle.Primary, new Vector2(720f, 170f), new Vector2(0f, -640f), "TryAgain");
        end.reviveButton = UiKit.Button(shade, "Revive (0)", () => Revive(run), ButtonStyle.Secondary, new Vector2(520f, 120f), new Vector2(0f, -810f), "Revive");
        // The caption given above is only a starting text; keeping the label lets the number in it
        // be rewritten without rebuilding the button.
        end.ReviveBtnText = UiKit.LabelOf(end.reviveButton);
        // The with expression changes the font size on a copy, so other Secondary buttons keep
        // theirs. The zero position is provisional: the next line anchors the button to the
        // corner.
        end.hubButton = UiKit.Button(shade, GameTexts.Hub, () => MenuBtn.BackToHub(run.Director), ButtonStyle.Secondary with { FontSize = 44f }, new Vector2(230f, 100f), Vector2.Zero, "Hub");
        Layout.Place(end.hubButton.GetComponent<RectTransform>()!, Layout.TopLeft, new Vector2(40f, -40f));
        ShopButton(shade, end, run, offline);

        // Hidden only after all pieces are attached and wired, so whoever opens the results has to
        // activate the panel.
        shade.GameObject.SetActive(false);
        return end;
    }

    /// <summary>
    /// The way to the shop at the top right, opening the hub on the customization menu, with the badge that
    /// shows once the run's coins pay for a locked upgrade or skin.
    /// </summary>
    static void ShopButton(RectTransform shade, EndScreen end, RunContext run, OfflineTuning offline)
    {
        var shop = UiKit.Button(shade, GameTexts.Shop, () =>
        {
            // Set before leaving, because BackToHub receives nothing about the destination menu.
            // The flag is static, so it does not depend on this screen or its run staying alive.
            GameHubController.OpenShopOnArrival = true;
            MenuBtn.BackToHub(run.Director);
        }, ButtonStyle.Secondary with { FontSize = 44f }, new Vector2(230f, 100f), Vector2.Zero, "Shop");
        Layout.Place(shop.GetComponent<RectTransform>()!, Layout.TopRight, new Vector2(-40f, -40f));
        // The button is 230 × 100, so its upper right corner lies at (115, 50) from the centre. A
        // 56-unit badge at (105, 40) therefore straddles that corner and sticks out past both
        // edges.
        var badge = UiKit.Badge(shop, 56f, new Vector2(105f, 40f), "ShopNotification");
        badge.Color = UiPalette.Gold;
        UiKit.Label(badge, "!", new TextStyle(40f, Palette.Background, Bold: true), name: "Mark");
        badge.GameObject.SetActive(false);
        // EndScreen receives the status object and the hidden badge together: the first is built
        // from the offline tuning, the second is what gets switched on.
        end.Shop = new ShopStatus(offline);
        end.ShopNotification = badge.GameObject;
    }

    /// <summary>
    /// The revive control: a stored credit revives at once; without one it offers a rewarded video, or says
    /// the run's limit is reached.
    /// </summary>
    static void Revive(RunContext run)
    {
        var master = run.Director;
        if (master is null) return;
        // A missing key counts as 0 credits and leads to the video offer. The credit is only read
        // here, not deducted, so this method must not be taken for the place where it is spent.
        if (Prefs.GetInt("ReviveCredits", 0) > 0) master.RevivePlayer();
        else master.ShowRewardVideonConfirm();
    }

    /// <summary>
    /// Puts an EndScreenScoreItem on the root of a kit-built row and hands it the row's title,
    /// figure and line. Both rows get the same line and counting speeds, so they differ only in
    /// height, accent and unit.
    /// </summary>
    static EndScreenScoreItem Row(Image card, float y, Color accent, string unit)
    {
        var parts = UiKit.CountingRow(card, 780f, y, accent);
        var item = parts.Root.GameObject.AddComponent<EndScreenScoreItem>();
        item.Score = parts.Title;
        item.Ink = parts.Figure;
        item.line = parts.Line;
        item.lineSpeed = 3.2f;
        item.countUpSpeedRatio = 0.9f;
        item.unit = unit;
        return item;
    }

    /// <summary>The pill beside a row's title ("NEW BEST", or the record to beat) that pops when it appears.</summary>
    static GameObject NewBestTag(EndScreenScoreItem row)
    {
        // Parented to the row, so the tag moves and hides with it.
        var tag = UiKit.Pill(row, UiPalette.Gold, new Vector2(210f, 54f), new Vector2(-10f, 8f), "RecordTag");
        UiKit.Label(tag, GameTexts.NewBest, new TextStyle(28f, Palette.Background, Bold: true), name: "Label");
        UiKit.Clip(tag.GameObject, HudArt.InkPop, playAutomatically: true);
        // Starts inactive although its clip plays automatically, so the pop is not used up while
        // the results are still closed.
        tag.GameObject.SetActive(false);
        return tag.GameObject;
    }

    /// <summary>Celebrations by bonus: a sparkle up to 2, a burst at 3, confetti at 4, fireworks from 5.</summary>
    static IEnumerable<UiParticleBurst> Celebrations()
    {
        // Shared by the three larger celebrations; the sparkle has its own pair of white and gold.
        var bright = new[] { Palette.Sticky, UiPalette.Gold, Palette.FlyThrough, Palette.Text, Palette.Danger, Palette.InkShine };
        // The steps grow in particle count (16, 30, 48, 72), and just the last two have a non-zero
        // emission time. As this is an iterator, each template is created when the caller asks for
        // it, and enumerating twice would create a second set.
        yield return BurstTemplate("Sparkle", 16, 0f, new(220f, 460f), new(0.45f, 0.75f), new(10f, 18f), 180f, 300f, new[] { Color.White, UiPalette.Gold }, null, ImageShape.Ellipse);
        yield return BurstTemplate("Burst", 30, 0f, new(420f, 900f), new(0.6f, 1f), new(14f, 26f), 180f, 900f, bright, null, ImageShape.Ellipse);
        yield return BurstTemplate("Confetti", 48, 0.25f, new(700f, 1400f), new(1.1f, 1.7f), new(18f, 32f), 55f, 1500f, bright, null, ImageShape.Rectangle);
        yield return BurstTemplate("Fireworks", 72, 0.5f, new(650f, 1500f), new(1.3f, 2f), new(26f, 44f), 180f, 1100f, bright, HudArt.Star, ImageShape.Rectangle);
    }

    /// <summary>
    /// Makes a burst on a template object of its own, to be copied. It has no canvas parent here,
    /// so the UI layer and a zero-sized RectTransform are set by hand before the burst is added.
    /// </summary>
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

    /// <summary>
    /// The counterpart of BurstTemplate for a burst that stays in the layout: it is added to an
    /// existing rectangle, and its Shape keeps the component's default.
    /// </summary>
    static UiParticleBurst Burst(RectTransform rect, int count, float emitSeconds, FloatRange speed, FloatRange life, FloatRange size,
        float spread, float gravity, Color[] colors, Sprite? sprite)
    {
        var burst = rect.GameObject.AddComponent<UiParticleBurst>();
        Configure(burst, count, emitSeconds, speed, life, size, spread, gravity, colors, sprite);
        return burst;
    }

    /// <summary>
    /// Common settings of both kinds of burst, so a new setting added here reaches the templates
    /// and the ink sparks alike. Shape is left out because BurstTemplate alone chooses it.
    /// </summary>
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
        // The popup component goes on the holder while Show and Hide switch this inner root, so
        // the component's own object stays active when the offer is hidden.
        var root = UiBuilder.Panel(holder, Color.Black.WithAlpha(0.6f), "UIRoot");
        var card = UiKit.Card(root, new Vector2(860f, 620f), Vector2.Zero, 50f);
        UiKit.Label(card, GameTexts.KeepClimbing, TextStyle.Title(76f, new Vector2(3f, -3f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(780f, 110f), new Vector2(0f, 200f), "Title");
        UiKit.Label(card, GameTexts.VideoOffer, new TextStyle(46f, Palette.TextDim), TextAnchor.MiddleCenter, new Vector2(760f, 160f), new Vector2(0f, 50f), "Body");
        // Added before the buttons because the refusal button takes popup.Hide as its handler.
        var popup = holder.GameObject.AddComponent<RewardVideoPopup>();
        // Built without a handler; the button is published as YesBtn so that the code owning the
        // video step can attach one.
        var yes = UiKit.Button(card, GameTexts.Watch, null, ButtonStyle.Confirm, new Vector2(560f, 130f), new Vector2(0f, -110f), "Yes");
        UiKit.Button(card, GameTexts.NoThanks, popup.Hide, ButtonStyle.Quiet, new Vector2(400f, 90f), new Vector2(0f, -240f), "No");
        popup.UIRoot = root.GameObject;
        popup.YesBtn = yes;
        return popup;
    }

    /// <summary>The older score screen: a plain summary board, kept hidden (no step of a run opens it).</summary>
    static ScoreScreenController ScoreBoard(Canvas canvas, RunContext run)
    {
        var board = UiBuilder.Panel(canvas, UiPalette.Shade, "ScoreBoard");
        var score = ScoreScreenController(board, run);
        board.GameObject.SetActive(false);
        return score;
    }

    static ScoreScreenController ScoreScreenController(RectTransform board, RunContext run)
    {
        // The box height follows the font size, so a 90-unit line gets a box 135 high and a
        // 50-unit line one of 75.
        Text Line(string name, float y, float size, Color color) =>
            UiBuilder.Text(board, "", size, color, TextAnchor.MiddleCenter, new Vector2(900f, size * 1.5f), new Vector2(0f, y), name);
        var controller = board.GameObject.AddComponent<ScoreScreenController>();
        controller.run = run;
        controller.playerScoreText = Line("Points", 420f, 90f, Palette.Text);
        controller.playerDistanceText = Line("Distance", 280f, 70f, Palette.TextDim);
        controller.playerMostJumpPoints = Line("MostPoints", 140f, 50f, Palette.TextDim);
        controller.playerFurthestTravelled = Line("Furthest", 60f, 50f, Palette.TextDim);
        controller.TotalInkCoinText = Line("TotalInk", -120f, 100f, UiPalette.Gold);
        // Created with an empty caption; the label added below is stored in the controller, as is
        // the image, so text and colour can both change with the state of the offer.
        var revive = UiKit.Button(board, "", () => Revive(run), ButtonStyle.Light, new Vector2(520f, 120f), new Vector2(0f, -400f), "Revive");
        controller.ReviveBtnImg = revive.GetComponent<Image>();
        controller.ReviveBtnText = UiBuilder.Text(revive, "", 52f, Palette.Background, name: "Label");
        controller.BtnNAColor = Palette.TextDim.WithAlpha(0.6f);
        return controller;
    }
}
