using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The game scene "MainLevel": camera, backdrop, the section stream and red wall, the slingshot and its aids, the energy meter,
/// the run UI and the run director. Objects the director's creation reads (energy meter, camera) come first.
/// </summary>
internal static class MainLevelScene
{
    public static void Build(LevelContent content)
    {
        RunUi.EventSystem();
        var camera = BuildCamera();
        var meter = RunUi.EnergyMeter();

        var tiles = new List<GameObject> { LevelElements.BackdropTile(-40f), LevelElements.BackdropTile(160f), LevelElements.BackdropTile(360f) };
        BuildParallax(camera);

        var stream = SectionStream.Build(content);
        var initial = stream.InitialJumpPoint;
        var tracker = SceneKit.Object("DistanceTracker", initial.Transform.Position);
        BuildSlingshot();

        var ui = RunUi.Canvas();
        var hud = RunUi.Hud(ui);
        var end = RunUi.EndPanel(ui); // drawn over the HUD
        RunUi.AchievementLine();

        new GameObject("PlayerDataUpdateController").AddComponent<PlayerDataUpdateController>();
        var masterGo = SceneKit.Object("GameMaster", Vector3.Zero);
        var master = masterGo.AddComponent<GameMaster>();
        master.PlayerPrefabs = PlayerTemplates.All();
        master.InitialJumpPoint = initial;
        stream.AttachTo(master);
        master.distanceTracker = tracker;
        master.endScreen = end;
        master.popText = RunUi.PopTextTemplate();
        master.sectionBackground = tiles;
        master.Milestones = new List<int> { 25, 50, 100, 250, 500 };
        _ = meter;
        master.HUDCtrl = hud;
        RunUi.WireDirector(master, ui);
        AudioManagerBuilder.Build(); // last: its start reads the character the director spawns
    }

    static GameObject BuildCamera()
    {
        var go = SceneKit.Object("Main Camera", new Vector3(0, 5, -10));
        go.Tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Palette.Background;
        go.AddComponent<MainCamera>();
        return go;
    }

    static void BuildParallax(GameObject camera)
    {
        // Far blots drift slowly behind the level, which reads as depth; the drips hang from the top of the view.
        var far = SceneKit.Object("FarBlots", new Vector3(0, 0, 0));
        var farRenderer = SceneKit.Sprite(far, Art.BlotField, Palette.PaperBlot, SortingOrders.Parallax, new Vector2(LevelElements.ViewHalfWidth * 2.4f, 24f));
        farRenderer.DrawMode = SpriteDrawMode.Tiled;
        var loop = far.AddComponent<ParallaxLooping>();
        loop.parallaxEffectMultiplier = new Vector2(0.2f, 0.7f);

        var near = SceneKit.Object("InkDrips", new Vector3(0, 0, 0));
        SceneKit.Sprite(near, Art.Drips, Palette.PaperBlot.WithAlpha(0.35f), SortingOrders.Decoration, new Vector2(LevelElements.ViewHalfWidth * 2.2f, 6f));
        var vertical = near.AddComponent<Parallax01>();
        vertical.cam = camera;
        vertical.parallaxEffect = 1f; // fixed on screen: a fraction would let them sink into the level as the run climbs
        near.Transform.Position = new Vector3(0, 7.5f, 0);
    }

    static void BuildSlingshot()
    {
        var anchor = SceneKit.Object("TrajectoryStart", Vector3.Zero);
        anchor.AddComponent<FollowPlayer>();

        var slingGo = SceneKit.Object("SlingshotPoint", Vector3.Zero);
        var line = slingGo.AddComponent<LineRenderer>();
        line.StartColor = Palette.Trajectory;
        line.EndColor = Palette.Trajectory.WithAlpha(0.1f);
        line.SortingOrder = SortingOrders.Trajectory;
        line.Enabled = false;
        var sling = slingGo.AddComponent<PlayerSlingshotPointController>();
        sling.go1 = anchor;
        sling.lineRenderer = line;

        var circleGo = SceneKit.Object("FingerCircle", Vector3.Zero);
        SceneKit.Sprite(circleGo, Art.Ring, Palette.Aim.WithAlpha(0.8f), SortingOrders.FingerCircle, new Vector2(1.1f, 1.1f));
        var sparks = SceneKit.Child(circleGo, "Sparks");
        PlayerEffects.FingerSparks.ApplyTo(sparks.AddComponent<ParticleSystem>());
        circleGo.AddComponent<SlingShotPointCircle>();
    }
}
