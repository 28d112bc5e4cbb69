using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

/// <summary>
/// The hub "GameHub": the Gloop wandering between ink puddles on the dark paper, the balance at the top,
/// the play button and the menu buttons at the bottom, the empty menu frames, the message pop-up and the
/// wait screen while a run loads.
/// </summary>
internal static class GameHubScene
{
    /// <summary>Where the Gloop may land, in world units of a view 20 units tall.</summary>
    static readonly Vector2[] PreviewPoints =
    [
        new(-3.2f, 4.6f), new(2.9f, 5.2f), new(0.2f, 2.4f), new(-3.4f, 0.6f), new(3.3f, 0.9f), new(-1.6f, -2.1f), new(2.0f, -2.6f),
    ];

    static Task? painting;

    /// <summary>
    /// Starts painting the hub's own pictures (the shop's icons and backgrounds, the skins, the settings'
    /// switches: a third of a second and more) on a worker while the boot still waits, so the scene does not.
    /// Nothing else paints them meanwhile; <see cref="Build"/> waits for what is left.
    /// </summary>
    public static void PaintAhead(OfflineTuning offline)
    {
        if (painting is not null) return;
        var ids = (offline.Upgrades.UpgradeINFOs ?? []).Select(u => u.ID ?? "").Concat((offline.Skins.GloopyINFOs ?? []).Select(v => v.ID ?? "")).ToArray();
        painting = Task.Run(() =>
        {
            CustomizationArt.PaintAll(ids);
            SettingsArt.PaintAll();
        });
    }

    public static void Build(OfflineTuning offline)
    {
        Interlocked.Exchange(ref painting, null)?.GetAwaiter().GetResult();
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0, 0, -10));
        cameraGo.Tag = "MainCamera";
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Palette.Background;
        camera.BackdropSortingOrder = SortingOrders.Parallax; // the paper and the far blots
        UiBuilder.EventSystem();

        var paper = SceneKit.Object("Backdrop", Vector3.Zero);
        SceneKit.Sprite(paper, Art.Paper, Palette.Paper, SortingOrders.Backdrop, new Vector2(24f, 24f)).DrawMode = SpriteDrawMode.Tiled;
        var blots = SceneKit.Object("FarBlots", Vector3.Zero);
        SceneKit.Sprite(blots, Art.BlotField, Palette.PaperBlot, SortingOrders.Parallax, new Vector2(24f, 24f)).DrawMode = SpriteDrawMode.Tiled;

        // What the hub changes (and what the boot redeemed) goes up with the save check.
        new GameObject("PlayerDataUpdateController").AddComponent<PlayerDataUpdateController>();
        var points = PreviewPoints.Select(BuildPoint).ToList();
        BuildGloop(points);

        var canvas = UiBuilder.Canvas("HubCanvas", sortingOrder: 10);
        var hubGo = new GameObject("GameHubController");
        hubGo.SetActive(false); // wired before its creation hook runs
        var hub = hubGo.AddComponent<GameHubController>();

        var main = UiBuilder.Panel(canvas, null, "MainPanel");
        UiKit.Label(main, "GLOOP", TextStyle.Title(150f, new Vector2(8f, -8f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(900f, 200f), new Vector2(0f, 700f), "Title");
        var coins = UiKit.Pill(main, UiPalette.Card, new Vector2(380f, 110f), new Vector2(0f, 0f), "Coins");
        Layout.Place(coins.RectTransform!, Layout.TopLeft, new Vector2(40f, -40f));
        UiKit.Icon(coins, HudArt.InkCoin, new Vector2(86f, 86f), new Vector2(-130f, 0f), "CoinIcon");
        hub.CoinText = UiKit.Label(coins, "0", TextStyle.Figure(62f, UiPalette.Gold), TextAnchor.MiddleLeft, new Vector2(250f, 100f), new Vector2(50f, 0f), "CoinText");
        hub.MainPanel = main.GameObject;

        var buttons = UiBuilder.Panel(canvas, null, "Buttons");
        hub.PlayButton = UiKit.Button(buttons, GameTexts.Play, hub.OnPlayBtnClick, ButtonStyle.Primary with { FontSize = 90f }, new Vector2(720f, 200f), new Vector2(0f, -520f), "Play");
        var customize = hub.CustomizeButton = UiKit.Button(buttons, GameTexts.Customize, hub.OnCustomizeClick, ButtonStyle.Secondary, new Vector2(460f, 130f), new Vector2(-250f, -740f), "Customize");
        UiKit.Button(buttons, GameTexts.Settings, hub.OnSettingsClick, ButtonStyle.Secondary, new Vector2(460f, 130f), new Vector2(250f, -740f), "Settings");
        var badge = UiKit.Badge(customize, 64f, new Vector2(205f, 50f), "ShopNotification");
        badge.Color = UiPalette.Gold;
        UiKit.Label(badge, "!", new TextStyle(46f, Palette.Background, Bold: true), name: "Mark");
        hub.ShopNotification = badge.GameObject;
        hub.Buttons = buttons.GameObject;

        CustomizationPanel.Build(canvas, offline);
        hub.settings = SettingsPanel.Build(canvas, offline.Links, null);
        // Over the settings: the legal texts open from there.
        hub.settings.PopupViewer = UiScreens.TextViewer(canvas);
        SettingsPanel.BuildPrompt(canvas, offline.Links);

        // The pop-up appears where its holder is: above the play button.
        var popHolder = UiBuilder.Rect(canvas, Vector2.Zero, new Vector2(0f, -300f), name: "PopTextHolder");
        var pop = RunUi.PopupTemplate(canvas);
        pop.Transform.SetParent(popHolder.Transform, worldPositionStays: false);
        pop.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        hub.PopText = pop;

        hub.WaitScreen = UiScreens.WaitScreen(canvas).GameObject;
        var testMenu = UiBuilder.Panel(canvas, null, "TestMenu");
        testMenu.GameObject.SetActive(false);
        hub.TestMenu = testMenu.GameObject;
        hubGo.SetActive(true);
    }

    /// <summary>An ink puddle the Gloop can land on: a trigger tagged "PreviewPoint".</summary>
    static Transform BuildPoint(Vector2 at, int index)
    {
        var go = SceneKit.Object("PreviewPoint" + index, new Vector3(at, 0));
        go.Tag = GloopTravel.PreviewPointTag;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.35f;
        trigger.IsTrigger = true;
        var puddle = SceneKit.Child(go, "Puddle");
        SceneKit.Sprite(puddle, Art.GloopBody, Palette.PaperBlot, SortingOrders.Decoration, new Vector2(1.5f, 1.5f));
        var ring = SceneKit.Child(go, "Ring");
        SceneKit.Sprite(ring, Art.Ring, Palette.Sticky.WithAlpha(0.35f), SortingOrders.Decoration + 1, new Vector2(1.3f, 1.3f));
        return go.Transform;
    }

    /// <summary>The wandering Gloop in the worn skin's ink, without gravity, with its splat.</summary>
    static void BuildGloop(List<Transform> points)
    {
        var start = points[2].Position;
        var go = SceneKit.Object("HubGloop", start);
        go.Tag = "Player";
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 1f;
        body.LinearDrag = 0.6f;
        body.BodyType = BodyType.Kinematic;
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;

        var (sprite, ink) = WornSkin();
        GloopFigure.Build(go, sprite);
        var splat = SceneKit.Child(go, "Splat").AddComponent<ParticleSystem>();
        PlayerEffects.Splat(ink).ApplyTo(splat);

        var travel = go.AddComponent<GloopTravel>();
        travel.inkSplat = splat;
        travel.PointsToGo = points;
    }

    static (Sprite Body, Color Ink) WornSkin()
    {
        var skin = SkinCatalog.For(AccountManager.Instance?._Data.ActiveVanity);
        return (skin.Body(), skin.Splat);
    }
}
