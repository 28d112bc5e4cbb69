using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Whole screens that more than one scene shows: the wait screen while a scene loads and the
/// paged text viewer of the legal texts. Each starts hidden.
/// </summary>
internal static class UiScreens
{
    static AnimationClip? spin;

    /// <summary>A shade over everything with a spinning ink blot and a caption; takes every press while shown.</summary>
    public static RectTransform WaitScreen(UiParent parent)
    {
        var root = UiBuilder.Panel(parent, Palette.Background.WithAlpha(0.96f), "WaitScreen");
        var blot = UiBuilder.Rect(root, new Vector2(170f, 170f), new Vector2(0f, 60f), name: "Spinner");
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            var size = 34f + i * 7f;
            var drop = UiKit.Icon(blot, Art.GloopBody, new Vector2(size, size), new Vector2(MathF.Cos(angle) * 64f, MathF.Sin(angle) * 64f), "Drop");
            drop.Color = Color.Lerp(Palette.Accent, Palette.Sticky, i / 4f);
        }
        UiKit.Clip(blot.GameObject, LazyInitializer.EnsureInitialized(ref spin, static () => AnimationClip.Create("Spin", 1.2f).Looping().Rotation((0f, 0f), (1.2f, -360f)).Build()), playAutomatically: true);
        UiKit.Label(root, GameTexts.WaitCaption, TextStyle.Caption(48f), TextAnchor.MiddleCenter, new Vector2(800f, 90f), new Vector2(0f, -120f), "Caption");
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>The paged text viewer: a card with the title, one page in a scroll view, page buttons around the counter, and OK.</summary>
    public static TextViewer TextViewer(UiParent parent)
    {
        var root = UiBuilder.Panel(parent, UiPalette.Shade, "TextViewer");
        var card = UiKit.Card(root, new Vector2(960f, 1640f), Vector2.Zero, 56f, "Card");
        var title = UiKit.Label(card, "", TextStyle.Title(72f, new Vector2(4f, -4f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(880f, 120f), new Vector2(0f, 720f), "Title");
        UiKit.Shape(card, UiPalette.CardLine, new Vector2(840f, 4f), new Vector2(0f, 650f), name: "Divider");

        var scroll = UiBuilder.ScrollView(card, new Vector2(860f, 1160f), new Vector2(0f, 50f), name: "ScrollView");
        var content = scroll.Content!;
        var page = UiBuilder.Text(content, "", 42f, Palette.Text, TextAnchor.UpperLeft, name: "CurrentPage");
        page.LineSpacing = 1.1f;

        var prev = PageButton(card, -300f, 90f, "Prev");
        var next = PageButton(card, 300f, -90f, "Next");
        var count = UiKit.Label(card, "", TextStyle.Caption(48f), TextAnchor.MiddleCenter, new Vector2(300f, 100f), new Vector2(0f, -610f), "PageCount");
        var ok = UiKit.Button(card, GameTexts.Ok, null, ButtonStyle.Primary, new Vector2(520f, 130f), new Vector2(0f, -745f), "Ok");

        var viewer = root.GameObject.AddComponent<TextViewer>();
        viewer.ViewerRoot = root.GameObject;
        viewer.Title = title;
        viewer.PrevButton = prev;
        viewer.NextButton = next;
        viewer.PageCount = count;
        viewer.OkButton = ok;
        viewer.CurrentPage = page;
        viewer.ScrollView = scroll;
        viewer.Content = content;
        root.GameObject.SetActive(false);
        return viewer;
    }

    static Sprite? pageArrow;

    /// <summary>A round page button with an arrow turned by <paramref name="degrees"/> from pointing up.</summary>
    static Button PageButton(UiParent parent, float x, float degrees, string name)
    {
        var button = UiKit.Button(parent, "", null, ButtonStyle.Secondary, new Vector2(150f, 110f), new Vector2(x, -610f), name);
        var arrow = UiKit.Icon(button, LazyInitializer.EnsureInitialized(ref pageArrow, static () => Sprite.Triangle(64, 56)), new Vector2(46f, 40f), name: "Arrow");
        arrow.Color = Palette.Text;
        arrow.Transform.LocalRotation = degrees;
        return button;
    }
}
