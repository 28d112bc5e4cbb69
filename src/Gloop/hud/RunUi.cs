using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The run's UI, built from the pieces of the UI kit: the energy meter beside the character, the milestone
/// banner and toast templates, the best-distance line; the HUD in RunUi.Hud.cs and the results screen with
/// its revive offer in RunUi.EndScreen.cs. Canvas units are those of a 1080 × 1920 portrait screen.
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

    /// <summary>The milestone banner, kept inactive under the canvas for the run director to copy.</summary>
    public static MeterReached MeterReachedTemplate(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(980f, 220f), new Vector2(0f, 470f), name: "MeterReached");
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Pill(root, UiPalette.Badge, new Vector2(860f, 150f), name: "Ribbon");
        UiKit.Pill(root, UiPalette.Gold, new Vector2(700f, 10f), new Vector2(0f, -62f), "Edge");
        var text = UiKit.Label(root, "", TextStyle.Figure(92f, Palette.Text).Offset(new Vector2(5f, -5f)), TextAnchor.MiddleCenter, new Vector2(840f, 150f), new Vector2(0f, 4f), "MeterTxt");
        var banner = root.GameObject.AddComponent<MeterReached>();
        banner.Anim = UiKit.Clip(root.GameObject, HudArt.BannerIn, playAutomatically: true);
        banner.MeterTxt = text;
        root.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>The toast message template: a bright pill across the top of the screen, over the results' title.</summary>
    public static PopupText PopupTemplate(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(1000f, 120f), new Vector2(0f, 850f), name: "PopupText");
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Pill(root, UiPalette.Badge, new Vector2(1000f, 120f), name: "Back");
        var text = UiKit.Label(root, "", TextStyle.Figure(40f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(960f, 110f), name: "Text");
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
        var line = SceneKit.Sprite(lineGo, HudArt.Dash, UiPalette.Gold.WithAlpha(0.55f), SortingOrders.Decoration + 2, new Vector2(LevelElements.ViewHalfWidth * 8f, 0.1f));
        line.DrawMode = SpriteDrawMode.Tiled;

        var canvas = UiBuilder.WorldCanvas("CaptionCanvas", new Vector2(LevelElements.ViewHalfWidth * 200f, 100f), 0.01f, SortingOrders.Decoration + 3, root);
        var caption = UiKit.Label(canvas, "", new TextStyle(40f, UiPalette.Gold.WithAlpha(0.8f), Bold: true), TextAnchor.MiddleLeft, new Vector2(500f, 60f), name: "TextPosition");
        var rect = Layout.Place(caption.RectTransform!, Layout.MiddleLeft, new Vector2(40f, 36f));
        var ultraWide = Layout.Place(UiBuilder.Rect(canvas, new Vector2(500f, 60f), name: "UltraWideSettings"), Layout.MiddleLeft, new Vector2(140f, 36f));
        var tablet = Layout.Place(UiBuilder.Rect(canvas, new Vector2(500f, 60f), name: "TabletSettings"), Layout.MiddleLeft, new Vector2(10f, 40f));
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
}
