using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The run's UI: the energy meter beside the character, the HUD (combo, bonus, collected ink and the
/// dollars flying to it), the milestone banner and toast templates, the best-distance line, and (in
/// RunUi.EndScreen.cs) the results screen with its revive offer. Canvas units are those of a
/// 1080 × 1920 portrait screen.
/// </summary>
internal static partial class RunUi
{
    public static EventSystem EventSystem() => UiBuilder.EventSystem();

    public static Canvas Canvas() => UiBuilder.Canvas("RunCanvas", sortingOrder: 10);

    /// <summary>A slim vertical bar to the right of the character, in the world.</summary>
    public static EnergyMeter EnergyMeter(RunContext run)
    {
        var size = new Vector2(26f, 150f);
        var canvas = UiBuilder.WorldCanvas("EnergyMeter", size, 0.01f, SortingOrders.Meter);
        var back = UiBuilder.Image(canvas, Palette.EnergyBack, size + new Vector2(10f, 10f), name: "Back");
        back.CornerRadius = 13f;
        back.RaycastTarget = false;
        var consume = UiBuilder.FilledImage(canvas, Palette.Consume.WithAlpha(0f), size, 1f, FillMethod.Vertical, name: "Consume");
        var regen = UiBuilder.FilledImage(canvas, Palette.Regen.WithAlpha(0f), size, 1f, FillMethod.Vertical, name: "Regen");
        var bar = UiBuilder.FilledImage(canvas, Palette.Energy, size, 1f, FillMethod.Vertical, name: "Bar");
        consume.CornerRadius = regen.CornerRadius = bar.CornerRadius = 8f;

        var meter = canvas.GameObject.AddComponent<EnergyMeter>();
        meter.run = run;
        meter.Offset = new Vector3(0.95f, 0.1f, 0f);
        meter.progressBar = bar;
        meter.CosumeMeter = consume.GameObject.AddComponent<FadeOutMeter>();
        meter.CosumeMeter.ProgressBar = consume;
        meter.RegenMeter = regen.GameObject.AddComponent<FadeOutMeter>();
        meter.RegenMeter.ProgressBar = regen;
        return meter;
    }

    /// <summary>The top bar: collected ink on the left, the combo and its bonus badge on the right.</summary>
    public static HUDController Hud(Canvas canvas, RunContext run)
    {
        var top = UiBuilder.Panel(canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), null, "TopBar");
        top.SizeDelta = new Vector2(0f, 200f);
        top.Pivot = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        var icon = UiBuilder.Image(top, Color.White, new Vector2(104f, 104f), new Vector2(92f, -100f), topLeft, "InkIcon");
        icon.Sprite = HudArt.InkCoin;
        icon.RaycastTarget = false;
        icon.GameObject.AddComponent<Animator>().Controller = HudArt.PopController;
        var ink = UiBuilder.Text(top, "0", 80f, HudArt.Gold, TextAnchor.MiddleLeft, new Vector2(420f, 120f), new Vector2(366f, -100f), "InkEarned");
        Anchor(ink, topLeft);
        ink.Bold = true;
        ink.ShadowColor = Palette.Shadow;

        var badge = UiBuilder.Image(top, HudArt.Badge, new Vector2(150f, 150f), new Vector2(-100f, -104f), topRight, "BonusBadge");
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        var badgeAnim = badge.GameObject.AddComponent<Animator>();
        badgeAnim.Controller = HudArt.PopController;
        var bonus = UiBuilder.Text(badge, "", 70f, Palette.Text, TextAnchor.MiddleCenter, name: "BonusRatio");
        bonus.Bold = true;
        bonus.ShadowColor = Palette.Shadow;

        var combo = UiBuilder.Text(top, "0", 88f, Palette.Text, TextAnchor.MiddleRight, new Vector2(300f, 110f), new Vector2(-345f, -84f), "Combo");
        Anchor(combo, topRight);
        combo.Bold = true;
        combo.ShadowColor = Palette.Shadow;
        var caption = UiBuilder.Text(top, "COMBO", 36f, Palette.TextDim, TextAnchor.MiddleRight, new Vector2(300f, 50f), new Vector2(-345f, -152f), "ComboCaption");
        Anchor(caption, topRight);

        var dollar = UiBuilder.Image(canvas, Color.White, new Vector2(72f, 72f), name: "FlyingDollar");
        dollar.Sprite = HudArt.InkCoin;
        dollar.RaycastTarget = false;
        dollar.GameObject.AddComponent<FlyingDollar>();
        dollar.GameObject.SetActive(false);

        var hud = canvas.GameObject.AddComponent<HUDController>();
        hud.run = run;
        hud.InkEarned = ink;
        hud.InkICON = icon.GameObject;
        hud.Combo = combo;
        hud.BonusRatio = bonus;
        hud.BonusRatioAnim = badgeAnim;
        hud.ZeravoDollarTempalte = dollar.GameObject;
        return hud;
    }

    /// <summary>The milestone banner, kept inactive under the canvas for the run director to copy.</summary>
    public static MeterReached MeterReachedTemplate(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(980f, 220f), new Vector2(0f, 470f), name: "MeterReached");
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var ribbon = UiBuilder.Image(root, HudArt.Badge, new Vector2(860f, 150f), name: "Ribbon");
        ribbon.CornerRadius = 75f;
        ribbon.RaycastTarget = false;
        var edge = UiBuilder.Image(root, HudArt.Gold, new Vector2(700f, 10f), new Vector2(0f, -62f), name: "Edge");
        edge.CornerRadius = 5f;
        edge.RaycastTarget = false;
        var text = UiBuilder.Text(root, "", 92f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(840f, 150f), new Vector2(0f, 4f), "MeterTxt");
        text.Bold = true;
        text.ShadowColor = Palette.Shadow;
        text.ShadowOffset = new Vector2(5f, -5f);
        var anim = root.GameObject.AddComponent<LegacyAnimation>();
        anim.AddClip(HudArt.BannerIn);
        anim.Clip = HudArt.BannerIn;
        var banner = root.GameObject.AddComponent<MeterReached>();
        banner.Anim = anim;
        banner.MeterTxt = text;
        root.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>The toast message template: a bright pill across the top of the screen, over the results' title.</summary>
    public static PopupText PopupTemplate(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(1000f, 120f), new Vector2(0f, 850f), name: "PopupText");
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var back = UiBuilder.Image(root, HudArt.Badge, new Vector2(1000f, 120f), name: "Back");
        back.CornerRadius = 60f;
        back.RaycastTarget = false;
        var text = UiBuilder.Text(root, "", 40f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(960f, 110f), name: "Text");
        text.ShadowColor = Palette.Shadow;
        text.Bold = true;
        var anim = root.GameObject.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(HudArt.ToastIn);
        anim.AddClip(HudArt.ToastOut);
        var popup = root.GameObject.AddComponent<PopupText>();
        popup.anim = anim;
        popup.Text = text;
        popup.TextDuration = 2.2f;
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>The floating text of points, combos and warnings.</summary>
    public static GameObject PopTextTemplate()
    {
        var go = GameObject.CreateTemplate("PopText");
        var text = go.AddComponent<TextMesh>();
        text.FontSize = 0.7f;
        text.Bold = true;
        text.OutlineColor = Palette.Background;
        text.OutlineWidth = 0.05f;
        text.SortingOrder = SortingOrders.PopText;
        var pop = go.AddComponent<PopTextController>();
        pop.text = text;
        return go;
    }

    /// <summary>The dashed line across the level at the best distance, captioned at the left edge of the climb.</summary>
    public static AchievementLine AchievementLine(RunContext run)
    {
        var root = SceneKit.Object("AchievementLine", Vector3.Zero);
        var lineGo = SceneKit.Child(root, "Line");
        var line = SceneKit.Sprite(lineGo, HudArt.Dash, HudArt.Gold.WithAlpha(0.55f), SortingOrders.Decoration + 2, new Vector2(LevelElements.ViewHalfWidth * 8f, 0.1f));
        line.DrawMode = SpriteDrawMode.Tiled;

        var canvas = UiBuilder.WorldCanvas("CaptionCanvas", new Vector2(LevelElements.ViewHalfWidth * 200f, 100f), 0.01f, SortingOrders.Decoration + 3, root);
        var caption = UiBuilder.Text(canvas, "", 40f, HudArt.Gold.WithAlpha(0.8f), TextAnchor.MiddleLeft, new Vector2(500f, 60f), name: "TextPosition");
        caption.Bold = true;
        var rect = caption.RectTransform!;
        Place(rect, new Vector2(0f, 0.5f), new Vector2(40f, 36f));
        var ultraWide = Place(UiBuilder.Rect(canvas, new Vector2(500f, 60f), name: "UltraWideSettings"), new Vector2(0f, 0.5f), new Vector2(140f, 36f));
        var tablet = Place(UiBuilder.Rect(canvas, new Vector2(500f, 60f), name: "TabletSettings"), new Vector2(0f, 0.5f), new Vector2(10f, 40f));
        tablet.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f);

        var achievement = root.AddComponent<AchievementLine>();
        achievement.run = run;
        achievement.Line = line;
        achievement.TextPosition = rect;
        achievement.UltraWideSettings = ultraWide;
        achievement.TabletSettings = tablet;
        achievement.Caption = caption;
        return achievement;
    }

    /// <summary>Puts the run's display pieces in the director's hands.</summary>
    public static void WireDirector(GameMaster master, Canvas canvas, RunContext run)
    {
        master.MeterReachedTemplate = MeterReachedTemplate(canvas);
        master.RewardVideoConfirm = RewardVideoConfirm(canvas);
        master.scoreboard = ScoreBoard(canvas, run);
        master.PopupTemplate = PopupTemplate(canvas);
    }

    static void Anchor(Text text, Vector2 anchor)
    {
        var rect = text.RectTransform!;
        var position = rect.AnchoredPosition;
        rect.SetAnchors(anchor);
        rect.AnchoredPosition = position;
    }

    static RectTransform Place(RectTransform rect, Vector2 pivotAndAnchor, Vector2 position)
    {
        rect.SetAnchors(pivotAndAnchor);
        rect.Pivot = pivotAndAnchor;
        rect.AnchoredPosition = position;
        return rect;
    }
}
