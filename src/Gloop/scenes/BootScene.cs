/*
 * Builds the boot scene in code: camera, event system, one canvas, and a Loading component that
 * receives every part it needs. Build makes the logo, status line, wait screen and consent panel
 * on that canvas, then hands them to Loading with the session and launch options. Logo returns the
 * blob's animation, which becomes Loading's Anim. ConsentPanel wires its buttons to two receivers,
 * the GDPRPanel it creates and the Loading it is given, so Loading must exist before it is called.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Tally;

/// <summary>
/// The boot scene, the game's first: the ink logo splashing onto the dark paper, the status line under it,
/// the consent panel with its paged viewer, and the wait screen while the next scene is prepared.
/// </summary>
internal static class BootScene
{
    public const string Name = "Boot";

    /// <summary>
    /// GameScenes supplies the arguments from its SceneContext. The session is null in tests and
    /// offline tools, and a null sceneOverride leaves the choice of the next scene to the boot. The
    /// callback takes a scene name and, for the hub, starts painting its pictures on a worker.
    /// </summary>
    public static void Build(BackendSession? session, string? sceneOverride, bool paceToWallClock, Action<string>? prepareScene = null)
    {
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0, 0, -10));
        cameraGo.Tag = "MainCamera";
        cameraGo.AddComponent<Camera>().BackgroundColor = Palette.Background;
        UiBuilder.EventSystem();

        var canvas = UiBuilder.Canvas("BootCanvas");
        var logo = Logo(canvas);
        var status = UiKit.Label(canvas, GameTexts.BootStatus, new TextStyle(46f, Palette.TextDim), TextAnchor.MiddleCenter, new Vector2(940f, 200f), new Vector2(0f, -480f), "Status");

        // The object is already active when the component is added, so a creation hook in Loading
        // would run before the fields below are set; code that reads them belongs in a later step.
        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.Anim = logo;
        loading.DelayToLoad = 0.1f;
        loading.WaitScreen = UiScreens.WaitScreen(canvas).GameObject;
        loading.GDPR = ConsentPanel(canvas, loading);
        loading.session = session;
        loading.sceneOverride = sceneOverride;
        loading.paceToWallClock = paceToWallClock;
        loading.prepareScene = prepareScene;
        loading.status = status;
    }

    /// <summary>The Gloop as a logo, with the title: it drops in, splats, and the title follows.</summary>
    static LegacyAnimation Logo(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(600f, 600f), new Vector2(0f, 220f), name: "Logo");
        var splashes = new (float X, float Y, float Size)[] { (-250f, -120f, 70f), (230f, -160f, 54f), (-190f, 170f, 40f), (260f, 120f, 62f), (20f, -250f, 46f) };
        foreach (var (x, y, size) in splashes)
        {
            var drop = UiKit.Icon(root, Art.GloopBody, new Vector2(size, size), new Vector2(x, y), "Splash");
            drop.Color = Palette.Ink;
            // Keys are time, then scale. A drop stays at zero until 0.42 s, just after the blob
            // lands at 0.38 s, swells to 1.25 at 0.6 s and settles at 1 by 0.9 s.
            UiKit.Clip(drop.GameObject, AnimationClip.Create("Splash", 0.9f).Smooth().Scale((0f, 0f), (0.42f, 0f), (0.6f, 1.25f), (0.9f, 1f)), playAutomatically: true);
        }
        var blob = UiKit.Gloop(root, 420f, Palette.Ink, default, 230f, 30f, "Blob",
            static body => UiKit.Icon(body, Art.SoftDot, new Vector2(90f, 60f), new Vector2(-90f, 100f), "Shine").Color = Palette.InkShine.WithAlpha(0.55f));

        var title = UiKit.Label(canvas, "GLOOP", TextStyle.Title(170f, new Vector2(8f, -8f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(900f, 220f), new Vector2(0f, -190f), "Title");
        // Starts transparent so the title cannot show before its clip first applies; the clip then
        // holds it at 0 until 0.5 s.
        title.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Clip(title.GameObject, AnimationClip.Create("TitleIn", 0.9f).Smooth().Alpha((0f, 0f), (0.5f, 0f), (0.9f, 1f)).OffsetY((0f, -40f), (0.5f, -40f), (0.9f, 0f)), playAutomatically: true);

        // Drop, splat flat on landing, spring back: the whole intro is under a second.
        var intro = AnimationClip.Create("Intro", 0.9f).Smooth()
            .OffsetY((0f, 520f), (0.38f, 0f), (0.9f, 0f))
            .Scale((0f, 0.55f, 0.75f), (0.36f, 0.8f, 1.1f), (0.46f, 1.3f, 0.7f), (0.64f, 0.92f, 1.08f), (0.9f, 1f, 1f));
        // Scale keys here are time, width, height: at 0.46 s the blob is 1.3 wide and 0.7 high,
        // its flattest point. Keep the landing time in step with the splash and title clips, which
        // are timed separately.
        return UiKit.Clip(blob.GameObject, intro);
    }

    /// <summary>The consent panel: the agreement, the re-confirmation page after cancel, and the viewer of the two texts.</summary>
    static GDPRPanel ConsentPanel(Canvas canvas, Loading loading)
    {
        var root = UiBuilder.Panel(canvas, UiPalette.Shade, "GDPRPanel");
        // Added before the buttons because their click handlers are bound to this instance.
        var panel = root.GameObject.AddComponent<GDPRPanel>();
        panel.UIRoot = root.GameObject;

        var agreement = UiKit.Card(root, new Vector2(920f, 1300f), new Vector2(0f, 0f), 56f, "Agreement");
        UiKit.Clip(agreement.GameObject, HudArt.CardIn, playAutomatically: true);
        UiKit.Label(agreement, GameTexts.ConsentTitle, TextStyle.Title(84f, new Vector2(5f, -5f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(840f, 130f), new Vector2(0f, 555f), "Title");
        UiKit.Gloop(agreement, 140f, Palette.Accent, new Vector2(0f, 415f), 82f, 12f, "Blob");
        UiKit.Label(agreement, GameTexts.ConsentBody, new TextStyle(44f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(800f, 240f), new Vector2(0f, 190f), "Body");
        UiKit.Button(agreement, GameTexts.TermsButton, panel.OnToUClick, ButtonStyle.Light, new Vector2(640f, 110f), new Vector2(0f, -70f), "Terms");
        UiKit.Button(agreement, GameTexts.PrivacyButton, panel.OnPrivacyClick, ButtonStyle.Light, new Vector2(640f, 110f), new Vector2(0f, -205f), "Privacy");
        // Accepting goes to Loading, while the card's other buttons go to the panel.
        panel.AcceptButton = UiKit.Button(agreement, GameTexts.Accept, loading.OnGDPRConfirmClick, ButtonStyle.Primary, new Vector2(640f, 150f), new Vector2(0f, -395f), "Accept");
        // Accept ends at -470 and this button starts at -505, so 35 units separate them; resizing
        // either eats into that gap.
        UiKit.Button(agreement, GameTexts.Cancel, panel.OnCancelClick, ButtonStyle.Quiet, new Vector2(400f, 90f), new Vector2(0f, -550f), "Cancel");
        panel.Agreement = agreement.GameObject;

        var reconfirm = UiKit.Card(root, new Vector2(900f, 760f), new Vector2(0f, 0f), 56f, "ReConfirm");
        UiKit.Label(reconfirm, GameTexts.ReConfirmTitle, TextStyle.Title(80f, new Vector2(5f, -5f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(820f, 130f), new Vector2(0f, 260f), "Title");
        UiKit.Label(reconfirm, GameTexts.ReConfirmBody, new TextStyle(44f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(760f, 300f), new Vector2(0f, 30f), "Body");
        UiKit.Button(reconfirm, GameTexts.Back, panel.OnConfirmHide, ButtonStyle.Primary, new Vector2(560f, 140f), new Vector2(0f, -250f), "Back");
        panel.ReConfirm = reconfirm.GameObject;

        // Created after both cards on the same root, so the text is drawn over whichever is
        // showing.
        panel.viewer = UiScreens.TextViewer(root);
        // A viewer without an OK button is left unwired, and OnViewerClose is then not called from
        // here.
        panel.viewer.OkButton?.OnClick.AddListener(panel.OnViewerClose);
        return panel;
    }
}
