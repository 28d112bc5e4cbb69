/*
 * Builds the run's interface in code and returns the controllers that drive it. The energy meter
 * gets a canvas of its own in the world, while the HUD and the end panel are added to a canvas the
 * caller passes in, so Canvas has to be called before Hud and EndPanel. Each builder makes its
 * images and texts first, then stores them in the fields of the controller it adds.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The run's UI: the energy meter beside the character, the HUD line and the end panel.</summary>
internal static class RunUi
{
    public static EventSystem EventSystem() => UiBuilder.EventSystem();

    public static Canvas Canvas() => UiBuilder.Canvas("RunCanvas", sortingOrder: 10);

    /// <summary>A slim vertical bar to the right of the character, in the world.</summary>
    public static EnergyMeter EnergyMeter()
    {
        // At a scale of 0.01 the bar is 0.26 by 1.5 world units.
        var size = new Vector2(26f, 150f);
        var canvas = UiBuilder.WorldCanvas("EnergyMeter", size, 0.01f, SortingOrders.Meter);
        // The extra 10 leaves a rim of 5 on each side, and the corner radius of 13 is the bar's 8
        // plus that rim, which keeps the curves parallel.
        var back = UiBuilder.Image(canvas, Palette.EnergyBack, size + new Vector2(10f, 10f), name: "Back");
        back.CornerRadius = 13f;
        back.RaycastTarget = false;
        // Both change meters start full but with zero alpha, so the energy bar alone is visible at
        // first.
        var consume = UiBuilder.FilledImage(canvas, Palette.Consume.WithAlpha(0f), size, 1f, FillMethod.Vertical, name: "Consume");
        var regen = UiBuilder.FilledImage(canvas, Palette.Regen.WithAlpha(0f), size, 1f, FillMethod.Vertical, name: "Regen");
        var bar = UiBuilder.FilledImage(canvas, Palette.Energy, size, 1f, FillMethod.Vertical, name: "Bar");
        consume.CornerRadius = regen.CornerRadius = bar.CornerRadius = 8f;

        var meter = canvas.GameObject.AddComponent<EnergyMeter>();
        // The backing is 0.36 wide, so its left edge lies 0.95 - 0.18 = 0.77 from the character's
        // centre, clear of the 0.5 body radius.
        meter.Offset = new Vector3(0.95f, 0.1f, 0f);
        meter.progressBar = bar;
        meter.CosumeMeter = consume.GameObject.AddComponent<FadeOutMeter>();
        meter.CosumeMeter.ProgressBar = consume;
        meter.RegenMeter = regen.GameObject.AddComponent<FadeOutMeter>();
        meter.RegenMeter.ProgressBar = regen;
        return meter;
    }

    public static HUDController Hud(Canvas canvas)
    {
        var top = UiBuilder.Panel(canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), null, "TopBar");
        // The anchors already span the canvas width, so a width delta of 0 means exactly that
        // width. The pivot at the top edge makes the bar hang down; a centred pivot would push 85
        // of its 170 units off the screen.
        top.SizeDelta = new Vector2(0f, 170f);
        top.Pivot = new Vector2(0.5f, 1f);
        // Measured from the bar's centre, the points cover -500 to 20 and the distance 40 to 500,
        // so long values keep a gap of 20.
        var points = UiBuilder.Text(top, "0", 84f, Palette.Text, TextAnchor.MiddleLeft, new Vector2(520f, 140f), new Vector2(-240f, -10f), "Points");
        points.Bold = true;
        points.ShadowColor = Palette.Shadow;
        var distance = UiBuilder.Text(top, "0 m", 60f, Palette.TextDim, TextAnchor.MiddleRight, new Vector2(460f, 140f), new Vector2(270f, -10f), "Distance");
        distance.ShadowColor = Palette.Shadow;
        var hud = canvas.GameObject.AddComponent<HUDController>();
        hud.pointsText = points;
        hud.distanceText = distance;
        return hud;
    }

    public static EndScreen EndPanel(Canvas canvas)
    {
        var shade = UiBuilder.Panel(canvas, Color.Black.WithAlpha(0.55f), "EndScreen");
        var card = UiBuilder.Image(shade, Palette.Panel, new Vector2(860f, 760f), new Vector2(0f, 60f), name: "Card");
        card.CornerRadius = 48f;
        var title = UiBuilder.Text(card, "<b>SPLAT!</b>", 120f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(760f, 160f), new Vector2(0f, 250f), "Title");
        title.ShadowColor = Palette.Accent;
        var summary = UiBuilder.Text(card, "", 72f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(760f, 300f), new Vector2(0f, 20f), "Summary");
        var end = shade.GameObject.AddComponent<EndScreen>();
        // GameMaster is looked up at the press, not while building, so the panel can be made
        // before it exists; without one the press does nothing.
        var tryAgain = UiBuilder.Button(card, "<b>TRY AGAIN</b>", () => GameMaster.Instance?.ResetLevel(), new Vector2(560f, 150f),
            new Vector2(0f, -250f), Palette.Sticky, 64f, Palette.Background, 75f, "TryAgain");
        // The panel is the same object that carries EndScreen, so hiding it also deactivates the
        // controller, and showing it has to start from the returned reference.
        end.panel = shade.GameObject;
        end.summaryText = summary;
        end.tryAgainButton = tryAgain;
        shade.GameObject.SetActive(false);
        return end;
    }

    /// <summary>The floating text of points, combos and warnings.</summary>
    public static GameObject PopTextTemplate()
    {
        // Text and colour are not set here; sizes are in world units, unlike those of the canvas
        // texts.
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
}
