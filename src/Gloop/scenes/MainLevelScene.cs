using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The game scene "MainLevel" and the composition root of its run: it makes the run's shared context (events,
/// tuning, account) first and hands it to each part it builds, so the parts reach one another through it.
/// Camera, backdrop, the section stream and red wall, the slingshot and its aids, the energy meter, the run UI
/// and the run director; objects the director's creation reads (energy meter, camera) come first.
/// </summary>
internal static class MainLevelScene
{
    public static void Build(LevelContent content)
    {
        var run = NewRun(content.Tuning);
        RunTelemetry.Attach(run);

        RunUi.EventSystem();
        var camera = BuildCamera(run);
        run.Meter = RunUi.EnergyMeter(run);
        EnergyHintBuilder.Attach(run.Meter);

        var tiles = new List<GameObject> { LevelElements.BackdropTile(-40f), LevelElements.BackdropTile(160f), LevelElements.BackdropTile(360f) };
        BuildParallax(camera);

        var stream = SectionStream.Build(content);
        var initial = stream.InitialJumpPoint;
        var tracker = SceneKit.Object("DistanceTracker", stream.StartPosition);
        BuildSlingshot(run);

        var ui = RunUi.Canvas();
        run.Hud = RunUi.Hud(ui, run);
        run.EndScreen = RunUi.EndPanel(ui, run, content.Tuning); // drawn over the HUD
        RunUi.AchievementLine(run);
        var callOut = RunUi.WhiteOutCallOut(ui);
        var menu = RunUi.Menu(ui, run); // over the results too: its countdown and confirmation stay on top

        run.DataSync = new GameObject("PlayerDataUpdateController").AddComponent<PlayerDataUpdateController>();
        var masterGo = SceneKit.Object("GameMaster", Vector3.Zero);
        var master = masterGo.AddComponent<GameMaster>();
        master.run = run;
        master.PlayerPrefabs = PlayerTemplates.All(run, content.Tuning);
        master.InitialJumpPoint = initial;
        stream.AttachTo(master);
        master.distanceTracker = tracker;
        master.endScreen = run.EndScreen;
        master.popText = RunUi.PopTextTemplate();
        master.sectionBackground = tiles;
        master.HUDCtrl = run.Hud;
        RunUi.WireDirector(master, ui, run);
        master.FTUEUI = FTUEPopupBuilder.Build(ui, content.TutorialSteps);
        master.ResumeGameAnim = RunUi.ResumeCountdown(menu);
        master.WhiteOutCallOutAnim = callOut;
        AudioManagerBuilder.Build(); // last: its start reads the character the director spawns
    }

    /// <summary>The run's context, with its tuning taken now: the title data when logged in, else the offline defaults.</summary>
    static RunContext NewRun(OfflineTuning offline)
    {
        var loggedIn = ServerManager.Instance is { bLogined: true };
        var account = AccountManager.Instance;
        return new RunContext { Account = account, Tuning = RunTuning.For(loggedIn, account, offline) };
    }

    static GameObject BuildCamera(RunContext run)
    {
        var go = SceneKit.Object("Main Camera", new Vector3(0, 5, -10));
        go.Tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = Palette.Background;
        camera.BackdropSortingOrder = SortingOrders.Parallax; // the paper and the far blots
        go.AddComponent<MainCamera>().run = run;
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

    static void BuildSlingshot(RunContext run)
    {
        var anchor = SceneKit.Object("TrajectoryStart", Vector3.Zero);
        anchor.AddComponent<FollowPlayer>().run = run;

        var slingGo = SceneKit.Object("SlingshotPoint", Vector3.Zero);
        var line = slingGo.AddComponent<LineRenderer>();
        line.StartColor = Palette.Trajectory;
        line.EndColor = Palette.Trajectory.WithAlpha(0.1f);
        line.SortingOrder = SortingOrders.Trajectory;
        line.Enabled = false;
        var sling = slingGo.AddComponent<PlayerSlingshotPointController>();
        sling.go1 = anchor;
        sling.lineRenderer = line;
        sling.run = run;

        var circleGo = SceneKit.Object("FingerCircle", Vector3.Zero);
        SceneKit.Sprite(circleGo, Art.Ring, Palette.Aim.WithAlpha(0.8f), SortingOrders.FingerCircle, new Vector2(1.1f, 1.1f));
        var sparks = SceneKit.Child(circleGo, "Sparks");
        PlayerEffects.FingerSparks.ApplyTo(sparks.AddComponent<ParticleSystem>());
        circleGo.AddComponent<SlingShotPointCircle>().run = run;
    }
}
