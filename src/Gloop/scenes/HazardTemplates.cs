using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The hazards: the templates sections place (walls, the slow-down pickup, impulsion fields, disappearing walls),
/// the red-wall switch template, and the red wall with its warning, which the game scene holds once.
///
/// Settings a section may give each element (public fields of the behaviours on the template's root):
/// - Wall (<see cref="InkWall"/>): width, height.
/// - SlowDown (<see cref="RedWallSlowdownPowerUp"/>): slowdownMultiplier, a whole number of at least 1.
/// - ImpulsionField (<see cref="InpulsionFieldCenterController"/>): deathCountdownTimer in seconds; its size is the element's scale.
/// - DisappearingWall (<see cref="InkWall"/>): width, height; a breakable block stands at each end.
/// </summary>
internal static class HazardTemplates
{
    public const float FieldRadius = 2f;

    public static void RegisterAll(TemplateRegistry registry)
    {
        registry.Add(ElementNames.Wall, Wall());
        registry.Add(ElementNames.SlowDown, SlowDown());
        registry.Add(ElementNames.ImpulsionField, ImpulsionField());
        // The wall's halves are the blocks' own template; without it there is no disappearing wall to place.
        if (registry.TryGet(ElementNames.BreakableBlock, out var block)) registry.Add(ElementNames.DisappearingWall, DisappearingWall(block));
    }

    public static GameObject Wall()
    {
        var root = GameObject.CreateTemplate(ElementNames.Wall);
        root.AddComponent<BoxCollider2D>();
        SceneKit.Sprite(root, HazardArt.WallBar, Color.White, SortingOrders.Wall);
        root.AddComponent<InkWall>();
        return root;
    }

    public static GameObject SlowDown()
    {
        var root = GameObject.CreateTemplate(ElementNames.SlowDown);
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.65f;
        trigger.IsTrigger = true;
        var glow = SceneKit.Child(root, "Glow");
        SceneKit.Sprite(glow, Sprite.SoftDot, HazardArt.Calm.WithAlpha(0.45f), SortingOrders.JumpPoint - 1, new Vector2(2.2f, 2.2f));
        var icon = SceneKit.Child(root, "Icon");
        SceneKit.Sprite(icon, HazardArt.SlowDown, Color.White, SortingOrders.JumpPoint, new Vector2(1.3f, 1.3f));
        var wobble = icon.AddComponent<SpinObject>();
        wobble.randomSpeed = true;
        wobble.minSpeed = -20f;
        wobble.maxSpeed = 20f;

        var burst = GameObject.CreateTemplate("SlowDownBurst");
        HazardEffects.SlowDownBurst(burst.AddComponent<ParticleSystem>());
        burst.AddComponent<DestroyWhenParticlesEnd>();

        var pickup = root.AddComponent<RedWallSlowdownPowerUp>();
        pickup.slowdownMultiplier = 2;
        pickup.breakParticleEmitter = burst;
        return root;
    }

    public static GameObject ImpulsionField()
    {
        var root = GameObject.CreateTemplate(ElementNames.ImpulsionField);
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = FieldRadius;
        trigger.IsTrigger = true;
        var field = root.AddComponent<InpulsionFieldCenterController>();
        field.deathCountdownTimer = 2.5f;

        var disc = SceneKit.Child(root, "Pool");
        SceneKit.Sprite(disc, HazardArt.FieldDisc, HazardArt.Field.WithAlpha(0.9f), SortingOrders.Field, new Vector2(FieldRadius * 2f, FieldRadius * 2f));
        var turn = disc.AddComponent<SpinObject>();
        turn.spinSpeed = 12f;
        HazardEffects.FieldShimmer(disc.AddComponent<ParticleSystem>(), FieldRadius * 0.9f);

        var ring = SceneKit.Child(root, "Countdown");
        var ringRenderer = SceneKit.Sprite(ring, HazardArt.FieldRing, HazardArt.Field, SortingOrders.Field + 2, new Vector2(FieldRadius * 2f, FieldRadius * 2f));
        var label = SceneKit.Child(root, "Seconds", new Vector3(0f, 0f, 0f));
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 1.1f;
        text.Bold = true;
        text.Color = HazardArt.WarningPaper;
        text.OutlineColor = HazardArt.FieldDeep;
        text.OutlineWidth = 0.08f;
        text.SortingOrder = SortingOrders.Warning;
        var countdown = root.AddComponent<ImpulsionFieldCountdown>();
        countdown.field = field;
        countdown.ring = ringRenderer;
        countdown.label = text;
        countdown.calmColor = HazardArt.Field;
        countdown.dangerColor = HazardArt.RedInk;
        return root;
    }

    public static GameObject DisappearingWall(GameObject blockTemplate)
    {
        var root = GameObject.CreateTemplate(ElementNames.DisappearingWall);
        root.AddComponent<BoxCollider2D>();
        SceneKit.Sprite(root, HazardArt.GateBar, Color.White, SortingOrders.Wall);
        // Smaller than a free-standing block: bolts at the ends of the bar.
        var a = EngineObject.Instantiate(blockTemplate, root.Transform);
        var b = EngineObject.Instantiate(blockTemplate, root.Transform);
        a.Transform.LocalScale = b.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var wall = root.AddComponent<InkWall>();
        wall.width = 5f;
        wall.height = 0.5f;
        wall.ends = new List<GameObject> { a, b };
        var controller = root.AddComponent<DisappearingWallController>();
        controller.BlockA = a;
        controller.BlockB = b;
        return root;
    }

    /// <summary>The red-wall switch: its icon says what it will do when it is placed; what it does is decided at contact.</summary>
    public static GameObject RedWallSwitch()
    {
        var root = GameObject.CreateTemplate("RedWallSwitch");
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.8f;
        trigger.IsTrigger = true;
        var glow = SceneKit.Child(root, "Glow");
        SceneKit.Sprite(glow, Sprite.SoftDot, HazardArt.RedInkBright.WithAlpha(0.4f), SortingOrders.JumpPoint - 1, new Vector2(2.8f, 2.8f));
        var on = SceneKit.Child(root, "WhiteoutOn");
        var onRenderer = SceneKit.Sprite(on, HazardArt.SwitchOn, Color.White, SortingOrders.Obstacle, new Vector2(1.6f, 1.6f));
        var off = SceneKit.Child(root, "WhiteoutOff");
        var offRenderer = SceneKit.Sprite(off, HazardArt.SwitchOff, Color.White, SortingOrders.Obstacle, new Vector2(1.6f, 1.6f));
        var controller = root.AddComponent<RedwallSwitchOnOffController>();
        controller.WhiteoutOn = onRenderer;
        controller.WhiteoutOff = offRenderer;
        return root;
    }

    /// <summary>
    /// The red wall at <paramref name="at"/> (the height of its crest): a kinematic trigger tagged "KillVolume" so
    /// that it meets the static jump points it swallows, with its distance marker as a child.
    /// </summary>
    public static KillVolumeController RedWall(Vector3 at, out GameObject distanceMarker)
    {
        const float width = 19.2f, depth = 30f;
        var root = SceneKit.Object("RedWall", at);
        root.Tag = "KillVolume";
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, depth);
        box.Offset = new Vector2(0f, -depth / 2f);
        box.IsTrigger = true;

        var crest = SceneKit.Child(root, "Crest", new Vector3(0f, -0.28f, 0f));
        var crestSprite = HazardArt.WaveCrest;
        var crestRenderer = SceneKit.Sprite(crest, crestSprite, Color.White, SortingOrders.RedWall, new Vector2(width, crestSprite.WorldSize.Y));
        crestRenderer.DrawMode = SpriteDrawMode.Tiled;
        var deep = SceneKit.Child(root, "Body", new Vector3(0f, -1.2f - depth / 2f, 0f));
        SceneKit.Sprite(deep, HazardArt.WaveBody, Color.White, SortingOrders.RedWall, new Vector2(width, depth));

        var spray = new ParticleSystem[3];
        for (var i = 0; i < spray.Length; i++)
        {
            var emitter = SceneKit.Child(root, "Spray", new Vector3((i - 1) * 3.8f, -0.6f, 0f));
            HazardEffects.WaveSpray(spray[i] = emitter.AddComponent<ParticleSystem>());
        }
        distanceMarker = SceneKit.Child(root, "DistanceKillTracker");

        var wall = root.AddComponent<KillVolumeController>();
        wall.travelSpeedMultiplyer = 2f;
        wall.maxDistance = 40;
        wall.chasePlayer = false;
        wall.redInkWaveParticles = spray[1];
        var wave = root.AddComponent<RedInkWave>();
        wave.wall = wall;
        wave.surface = crestRenderer;
        wave.sprays = spray;
        return wall;
    }

    /// <summary>The warning under the Gloop while the red wall chases: a ring and an arrow tinted by the wall's distance.</summary>
    public static WhiteOutPointerController WhiteOutPointer()
    {
        var root = SceneKit.Object("WhiteOutPointer", Vector3.Zero);
        var outer = SceneKit.Child(root, "OuterCircle");
        var outerRenderer = SceneKit.Sprite(outer, HazardArt.WarningRing, Color.White, SortingOrders.Warning, new Vector2(1.2f, 1.2f));
        outer.AddComponent<WhiteOutOuterCircleController>();
        var inner = SceneKit.Child(root, "InnerCircle");
        var innerRenderer = SceneKit.Sprite(inner, HazardArt.WarningDisc, HazardArt.WarningPaper, SortingOrders.Warning, new Vector2(0.85f, 0.85f));
        var arrow = SceneKit.Child(root, "Arrow", new Vector3(0f, 1.25f, 0f));
        var arrowRenderer = SceneKit.Sprite(arrow, HazardArt.WarningArrow, Color.White, SortingOrders.Warning, new Vector2(0.5f, 0.62f));
        arrow.AddComponent<WhiteOutArrowController>();
        var mark = SceneKit.Child(root, "Exclamation");
        var markRenderer = SceneKit.Sprite(mark, HazardArt.WarningMark, HazardArt.RedInk, SortingOrders.Warning + 1, new Vector2(0.18f, 0.54f));
        var pointer = root.AddComponent<WhiteOutPointerController>();
        pointer.outerCircleRenderer = outerRenderer;
        pointer.innerCircleRenderer = innerRenderer;
        pointer.arrowRenderer = arrowRenderer;
        pointer.exclaimationRenderer = markRenderer;
        pointer.positionFromPlayerOffset = 4;
        return pointer;
    }
}
