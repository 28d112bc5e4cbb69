/*
 * Builds the start-up screen, a still blob with eyes in the world and a title and status line on a
 * canvas, and then hands over to a StartupLogin component. Build does no logging in or scene
 * change itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tally;

/// <summary>What shows while the device logs in: the title on the game's dark paper.</summary>
internal static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(BackendSession? session, string nextScene, bool paceToWallClock)
    {
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0, 0, -10));
        cameraGo.Tag = "MainCamera";
        var camera = cameraGo.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Background;
        var blob = SceneKit.Object("Blob", new Vector3(0, 1.5f, 0));
        // Made from the character's pictures without its template, so it has no physics or
        // controller and stays where it is placed.
        SceneKit.Sprite(blob, Art.GloopBody, Palette.Ink, SortingOrders.Player, new Vector2(3f, 3f));
        var eyes = SceneKit.Child(blob, "Eyes", new Vector3(0, 0.2f, 0));
        SceneKit.Sprite(eyes, Art.Eyes, Color.White, SortingOrders.PlayerFace, new Vector2(1.8f, 0.9f));

        var canvas = UiBuilder.Canvas("StartupCanvas");
        var title = UiBuilder.Text(canvas, "<b>GLOOP</b>", 160f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(900f, 220f), new Vector2(0f, -260f), "Title");
        title.ShadowColor = Palette.Accent;
        var status = UiBuilder.Text(canvas, "<i>getting the ink ready…</i>", 48f, Palette.TextDim, TextAnchor.MiddleCenter, new Vector2(900f, 220f), new Vector2(0f, -440f), "Status");

        // Comes last because it needs the status text made above. The session may be null and is
        // passed on unchecked, so StartupLogin receives that null as it is.
        var login = new GameObject("StartupLogin").AddComponent<StartupLogin>();
        login.session = session;
        login.nextScene = nextScene;
        login.paceToWallClock = paceToWallClock;
        login.status = status;
    }
}
