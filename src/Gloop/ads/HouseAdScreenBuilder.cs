/*
 * Creates the whole object tree of the house video and wires it to the two behaviours that run it.
 * Build makes the canvas, lays the film down first and the controls after it, then hands the
 * references to a HouseAdScreen; Film does the same for a HouseAdFilm. Positions and sizes that
 * move with time are only starting values here, because the film's Play and the screen's Show
 * overwrite them. The piece counts chosen here have to agree with the arithmetic in Play. The
 * result starts hidden and appears when Present activates its root.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the house video's screen: a canvas above every other, kept across scenes, with the film (the
/// climb, its red wall and the title card) under the player's controls (close, countdown, progress).
/// </summary>
internal static class HouseAdScreenBuilder
{
    /// <summary>Above the run's canvases and any menu.</summary>
    public const int SortingOrder = 1000;

    public static HouseAdScreen Build()
    {
        var canvas = UiBuilder.Canvas("HouseAdCanvas", SortingOrder);
        // The video pauses the game it covers, and plays on.
        canvas.GameObject.ProcessMode = ProcessMode.RunsWhenPaused;
        // Everything visible hangs under this panel, so showing or hiding the video switches one
        // object while the canvas and its HouseAdScreen stay active.
        var root = UiBuilder.Panel(canvas, Palette.Background, "Video");
        var film = Film(root);

        // The player's controls, over the film.
        var top = UiBuilder.Image(root, Color.Black.WithAlpha(0.35f), new Vector2(0f, 190f), anchor: new Vector2(0.5f, 1f), name: "TopBar");
        // Anchored to both upper corners, the bar takes its parent's width; the 0 in SizeDelta
        // adds nothing to that and 190 is the height.
        top.RectTransform!.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        top.RectTransform.Pivot = new Vector2(0.5f, 1f);
        top.RectTransform.SizeDelta = new Vector2(0f, 190f);
        top.RaycastTarget = false;
        var tag = UiBuilder.Image(top, Palette.Gold, new Vector2(200f, 60f), new Vector2(0f, -95f), name: "AdTag");
        tag.CornerRadius = 30f;
        tag.RaycastTarget = false;
        UiBuilder.Text(tag, "<b>" + GameTexts.VideoTag + "</b>", 30f, Palette.Background, name: "Label");

        // Declared before the button because the click handler captures the variable, not its
        // value: it is null now and assigned further down, before any press can arrive.
        HouseAdScreen? screen = null;
        var close = UiBuilder.Button(top, "<b>✕</b>", () => screen?.OnCloseClick(), new Vector2(120f, 120f), new Vector2(-450f, -95f),
            Color.White.WithAlpha(0.16f), 64f, Palette.Text, 60f, "Close");

        var ringBack = UiBuilder.Image(top, Color.White.WithAlpha(0.15f), new Vector2(120f, 120f), new Vector2(450f, -95f), name: "CountdownBack");
        ringBack.Shape = ImageShape.Ellipse;
        ringBack.RaycastTarget = false;
        // Starts full and drains: Show sets the fill to 1 minus the share watched, so 5 s of a 15
        // s video leaves two thirds.
        var ring = UiBuilder.FilledImage(ringBack, Palette.Gold, new Vector2(120f, 120f), 1f, FillMethod.Radial360, name: "CountdownRing");
        ring.Shape = ImageShape.Ellipse;
        ring.FillOrigin = FillOrigin.Top;
        // Covers the middle of the 120 wide disc with a 92 wide one, leaving a visible ring 14
        // thick.
        var hole = UiBuilder.Image(ringBack, Palette.Background, new Vector2(92f, 92f), name: "Hole");
        hole.Shape = ImageShape.Ellipse;
        hole.RaycastTarget = false;
        // The text is replaced by the seconds left, rounded up, as soon as Present calls Show.
        var countdown = UiBuilder.Text(ringBack, "15", 50f, Palette.Text, name: "Countdown");
        countdown.Bold = true;

        var bottom = UiBuilder.Panel(root, new Vector2(0f, 0f), new Vector2(1f, 0f), Color.Black.WithAlpha(0.45f), "BottomBar");
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, 170f);
        bottom.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var hint = UiBuilder.Text(bottom, "", 40f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(1000f, 130f), new Vector2(0f, 14f), "Hint");
        var track = UiBuilder.Image(bottom, Color.White.WithAlpha(0.15f), new Vector2(1080f, 12f), new Vector2(0f, -79f), name: "ProgressTrack");
        track.RaycastTarget = false;
        var progress = UiBuilder.FilledImage(track, Palette.Gold, new Vector2(1080f, 12f), 0f, name: "Progress");

        // Sits on the canvas rather than on the root, which is switched off below and would take
        // the behaviour with it.
        screen = canvas.GameObject.AddComponent<HouseAdScreen>();
        screen.Root = root.GameObject;
        screen.Film = film;
        screen.Countdown = countdown;
        screen.CountdownRing = ring;
        screen.Progress = progress;
        screen.Hint = hint;
        screen.CloseBtn = close;
        root.GameObject.SetActive(false);
        return screen;
    }

    static HouseAdFilm Film(RectTransform root)
    {
        // The film catches every press, so nothing of the game under it can be touched.
        var stage = UiBuilder.Panel(root, Palette.Background, "Film");
        var film = stage.GameObject.AddComponent<HouseAdFilm>();
        // Play spaces the blots 640 apart and wraps them over 1920, so exactly three spread
        // evenly; another count needs another spacing or span there.
        for (var j = 0; j < 3; j++)
        {
            var blot = UiBuilder.Image(stage, Palette.PaperBlot, new Vector2(900f, 900f), name: "Blot");
            blot.Sprite = Art.BlotField;
            blot.RaycastTarget = false;
            film.Blots.Add(blot.RectTransform!);
        }
        var world = UiBuilder.Panel(stage, null, "World");
        film.World = world;
        // Seven points are reused as a window over the climb: PlacePoints starts two behind the
        // current hop, so at hop 5 they stand at points 3 to 9.
        for (var j = 0; j < 7; j++)
        {
            var point = UiBuilder.Image(world, Palette.Sticky, new Vector2(170f, 170f), name: "Point");
            point.Sprite = JumpPointArt.StickyPoint;
            point.RaycastTarget = false;
            film.Points.Add(point);
        }
        // Coin j hangs over the hop from point 1 + 2j, so five coins cover hops 1, 3, 5, 7 and 9;
        // a sixth would lie beyond the tenth point, where the climb stops.
        for (var j = 0; j < 5; j++)
        {
            var coin = UiBuilder.Image(world, Color.White, new Vector2(90f, 90f), name: "Coin");
            coin.Sprite = HudArt.InkCoin;
            coin.RaycastTarget = false;
            film.Coins.Add(coin);
        }
        for (var j = 0; j < 6; j++)
        {
            // Drops shrink from 120 to 40 and fade from 0.75 to 0.25. List order matters: Play
            // puts drop j 0.045 × (j + 1) s behind the Gloop, so the smallest trails by 0.27 s.
            var size = 120f - j * 16f;
            var drop = UiBuilder.Image(world, Palette.Ink.WithAlpha(0.75f - j * 0.1f), new Vector2(size, size), name: "Trail");
            drop.Shape = ImageShape.Ellipse;
            drop.RaycastTarget = false;
            film.Trail.Add(drop.RectTransform!);
        }
        film.Gloop = Gloop(world, 200f, "Gloop");
        var combo = UiBuilder.Text(world, "", 80f, Palette.Gold, TextAnchor.MiddleCenter, new Vector2(300f, 110f), name: "Combo");
        combo.Bold = true;
        combo.ShadowColor = Palette.Shadow;
        film.Combo = combo;

        // Anchored along the bottom edge with its pivot there, so the height Play sets each frame
        // grows the wall upwards only.
        var wall = UiBuilder.Panel(stage, new Vector2(0f, 0f), new Vector2(1f, 0f), Palette.InkPool, "RedWall");
        wall.Pivot = new Vector2(0.5f, 0f);
        wall.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        film.Wall = wall;
        // Play spreads the crests over 1080 by dividing by their count minus one, so there must be
        // none or at least two. Eight stand about 154 apart and, at 230 wide, overlap into one
        // wavy edge.
        for (var j = 0; j < 8; j++)
        {
            // The bottom anchor matches the wall's pivot, so a crest placed at y = height rides on
            // the wall's upper edge.
            var crest = UiBuilder.Image(wall, Palette.InkPool, new Vector2(230f, 130f), anchor: new Vector2(0.5f, 0f), name: "Crest");
            crest.Shape = ImageShape.Ellipse;
            crest.RaycastTarget = false;
            film.WallCrest.Add(crest.RectTransform!);
        }

        var caption = UiBuilder.Text(stage, "", 76f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(1000f, 120f), new Vector2(0f, 640f), "Caption");
        caption.Bold = true;
        caption.ShadowColor = Palette.Accent;
        caption.ShadowOffset = new Vector2(5f, -5f);
        film.Caption = caption;

        var card = UiBuilder.Panel(stage, Palette.Background.WithAlpha(0.94f), "TitleCard");
        card.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Fades the card and its contents as one: Play raises the alpha from 0 to 1 between 11.5
        // and 12 s of film time.
        film.TitleCard = card.GameObject.AddComponent<CanvasGroup>();
        film.TitleGloop = Gloop(card, 340f, "TitleGloop");
        var title = UiBuilder.Text(card, "<b>" + GameTexts.FilmTitle + "</b>", 220f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(1000f, 260f), new Vector2(0f, -80f), "Title");
        title.ShadowColor = Palette.Accent;
        title.ShadowOffset = new Vector2(10f, -10f);
        UiBuilder.Text(card, "<i>" + GameTexts.FilmTagline + "</i>", 54f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(1000f, 90f), new Vector2(0f, -250f), "Tagline");
        var badge = UiBuilder.Image(card, Palette.Sticky, new Vector2(560f, 110f), new Vector2(0f, -420f), name: "Badge");
        badge.CornerRadius = 55f;
        badge.RaycastTarget = false;
        UiBuilder.Text(badge, "<b>" + GameTexts.FilmCallToAction + "</b>", 52f, Palette.Background, name: "Label");
        return film;
    }

    /// <summary>The Gloop as the climb draws it: the ink body with its eyes.</summary>
    static RectTransform Gloop(RectTransform parent, float size, string name)
    {
        var body = UiKit.Gloop(parent, size, Palette.Ink, default, size * 0.6f, size * 0.07f, name, figure =>
        {
            // All measures are shares of the size, so both figures look alike: at 200 the shine is
            // 40 by 28, at 340 it is 68 by 47.6.
            var shine = UiBuilder.Image(figure, Palette.InkShine, new Vector2(size * 0.2f, size * 0.14f), new Vector2(-size * 0.2f, size * 0.24f), name: "Shine");
            shine.Shape = ImageShape.Ellipse;
            shine.RaycastTarget = false;
        });
        return body.RectTransform!;
    }
}
