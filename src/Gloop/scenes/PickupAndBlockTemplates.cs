using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// Templates of the pickups, the blocks and the moving jump point, by their names in <see cref="ElementNames"/>.
/// Each is placed by copying it; its position is the element's centre (the moving point's first end).
///
/// Settings a section may give each element, as public fields of the behaviour on the copy's root:
/// - EnergyPickup (<see cref="JumpPowerUpController"/>): none; the energy it gives is the worn skin's.
/// - Dollar (<see cref="ZeravoDollarsController"/>): <c>currencyValue</c>, the points it is worth (10 unless set).
/// - Armour (<see cref="ArmorPowerUp"/>): none.
/// - BounceBlock (<see cref="BounceBlockController"/>): none; size it by the object's scale (1 is 2.4 × 0.8
///   units) and turn it by its rotation; the materials are the character's and should stay so.
/// - BreakableBlock (<see cref="BreakObjectOnVelocity"/>): <c>breakVelocity</c> (14 units per second unless set);
///   size and turn it as a bounce block.
/// - MovingPoint (<see cref="TravelBetweenTwoObjects"/> on the child "JumpPoint", found with
///   <see cref="MovingPointTraveller"/>): the second end as an offset from the first, given with
///   <see cref="SetSecondEnd"/> (3.5 units to the right unless set); <c>speed</c> (legs per second, 1.1 unless
///   set) and <c>accum</c> (where on the way it starts, 0 at the first end to 1 at the second). The point is a
///   sticky jump point; its <c>spinSpeed</c> turns its ring.
/// </summary>
internal static class PickupAndBlockTemplates
{
    public static readonly Vector2 BlockSize = new(2.4f, 0.8f);
    public static readonly Vector2 DefaultSecondEnd = new(3.5f, 0f);
    const float PickupRadius = 0.6f;
    // Wider than one physics step of travel at any speed the character reaches, so the character is inside it
    // (and wearing the bounce block's material) before it touches the block.
    const float BounceAreaMargin = 0.9f;
    const float BreakAreaMargin = 0.6f;

    public static void RegisterAll(TemplateRegistry registry)
    {
        registry.Add(ElementNames.EnergyPickup, EnergyPickup());
        registry.Add(ElementNames.Dollar, Dollar());
        registry.Add(ElementNames.Armour, Armour());
        registry.Add(ElementNames.BounceBlock, BounceBlock());
        registry.Add(ElementNames.BreakableBlock, BreakableBlock());
        registry.Add(ElementNames.MovingPoint, MovingPoint());
    }

    public static GameObject EnergyPickup()
    {
        var root = PickupRoot(ElementNames.EnergyPickup, "JumpPowerUp");
        var visuals = PickupVisuals(root, Palette.Energy, Bob(0.12f, 1.6f));
        Icon(visuals, PickupArt.Energy, new Vector2(1.3f, 1.3f));
        root.AddComponent<JumpPowerUpController>().visualHolder = visuals;
        return root;
    }

    public static GameObject Dollar()
    {
        var root = PickupRoot(ElementNames.Dollar, "ZeravoDollar");
        var visuals = PickupVisuals(root, Palette.Gold, null);
        var coin = Icon(visuals, PickupArt.Dollar, new Vector2(1.0f, 1.0f));
        // A coin turning on its upright axis: its width swings to almost nothing and back.
        Animate(coin.GameObject, AnimationClip.Create("Spin", 1.8f).Looping().Smooth()
            .Scale((0f, 1f, 1f), (1.1f, 1f, 1f), (1.3f, 0.08f, 1f), (1.5f, 1f, 1f), (1.8f, 1f, 1f)));
        var burst = SceneKit.Child(root, "PickUpBurst");
        var particle = burst.AddComponent<ParticleSystem>();
        PickupEffects.DollarBurst(particle);
        var dollar = root.AddComponent<ZeravoDollarsController>();
        dollar.visualHolder = visuals;
        dollar.pickUpParticle = particle;
        return root;
    }

    public static GameObject Armour()
    {
        var root = PickupRoot(ElementNames.Armour, GameObject.UntaggedTag);
        var visuals = PickupVisuals(root, Palette.Steel, AnimationClip.Create("Idle", 2.2f).Looping().Smooth()
            .OffsetY((0f, 0f), (1.1f, 0.14f), (2.2f, 0f))
            .Rotation((0f, -6f), (1.1f, 6f), (2.2f, -6f)));
        Icon(visuals, PickupArt.Shield, new Vector2(1.08f, 1.2f));
        var armour = root.AddComponent<ArmorPowerUp>();
        armour.breakParticleEmitter = Effect("ArmourTaken", PickupEffects.ShieldShards, PickupEffects.ShieldFlash);
        return root;
    }

    public static GameObject BounceBlock()
    {
        var root = BlockRoot(ElementNames.BounceBlock, BounceAreaMargin);
        var visuals = BlockVisuals(root, PickupArt.BounceBlock, "BounceBlock_Hit", AnimationClip.Create("BounceBlock_Hit", 0.42f).Smooth()
            .Scale((0f, 1f, 1f), (0.06f, 1.1f, 0.72f), (0.18f, 0.95f, 1.14f), (0.3f, 1.02f, 0.96f), (0.42f, 1f, 1f)));
        var bounce = root.AddComponent<BounceBlockController>();
        bounce.normalBounce = SurfaceMaterials.Gloop;
        bounce.doubleBounce = SurfaceMaterials.DoubleBounce;
        bounce.bounceAnimator = visuals;
        return root;
    }

    public static GameObject BreakableBlock()
    {
        var root = BlockRoot(ElementNames.BreakableBlock, BreakAreaMargin);
        var visuals = BlockVisuals(root, PickupArt.BreakableBlock, "BreakBlock_Jiggle", AnimationClip.Create("BreakBlock_Jiggle", 0.36f).Smooth()
            .Rotation((0f, 0f), (0.06f, 4f), (0.14f, -3.5f), (0.22f, 2.5f), (0.3f, -1f), (0.36f, 0f))
            .OffsetX((0f, 0f), (0.06f, 0.05f), (0.14f, -0.05f), (0.22f, 0.03f), (0.36f, 0f)));
        var crumbs = SceneKit.Child(root, "Crumbs", new Vector3(0f, -0.3f, 0f));
        var crumbEmitter = crumbs.AddComponent<ParticleSystem>();
        PickupEffects.Crumbs(crumbEmitter);
        var block = root.AddComponent<BreakObjectOnVelocity>();
        block.breakParticleEmitter = Effect("BlockBroken", PickupEffects.StoneChunks, PickupEffects.StoneDust);
        block.chunkEmitter = crumbEmitter;
        block.jiggleAnimator = visuals;
        return root;
    }

    public static GameObject MovingPoint()
    {
        var root = GameObject.CreateTemplate(ElementNames.MovingPoint);
        var a = EndMarker(root, "PointA", Vector2.Zero);
        var b = EndMarker(root, "PointB", DefaultSecondEnd);
        var rail = root.AddComponent<LineRenderer>();
        rail.UseWorldSpace = false;
        rail.StartWidth = rail.EndWidth = 0.14f;
        rail.StartColor = rail.EndColor = Palette.Sticky.WithAlpha(0.28f);
        rail.NumCapVertices = 4;
        rail.SortingOrder = SortingOrders.JumpPoint - 2;
        rail.SetPositions([Vector3.Zero, new Vector3(DefaultSecondEnd, 0f)]);

        var point = LevelElements.JumpPointTemplate(sticky: true);
        point.Transform.SetParent(root.Transform, false);
        var travel = point.AddComponent<TravelBetweenTwoObjects>();
        travel.pointA = a;
        travel.pointB = b;
        return root;
    }

    /// <summary>The behaviour that carries a moving point's jump point.</summary>
    public static TravelBetweenTwoObjects MovingPointTraveller(GameObject movingPoint)
        => movingPoint.GetComponentInChildren<TravelBetweenTwoObjects>(true)
           ?? throw new ArgumentException($"'{movingPoint.Name}' is not a moving point.", nameof(movingPoint));

    /// <summary>Places a moving point's second end at <paramref name="offset"/> from its first, rail included.</summary>
    public static void SetSecondEnd(GameObject movingPoint, Vector2 offset)
    {
        var travel = MovingPointTraveller(movingPoint);
        if (travel.pointB is null) throw new ArgumentException($"'{movingPoint.Name}' has no second end.", nameof(movingPoint));
        travel.pointB.Transform.LocalPosition = new Vector3(offset, 0f);
        movingPoint.GetComponent<LineRenderer>()?.SetPosition(1, new Vector3(offset, 0f));
        // Until its first step, the point stands where its phase puts it, not at the template's end.
        var at = Vector2.Lerp(Vector2.Zero, offset, TravelBetweenTwoObjects.SmoothStep(travel.accum));
        travel.Transform.LocalPosition = new Vector3(at, 0f);
    }

    static GameObject PickupRoot(string name, string tag)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = tag;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = PickupRadius;
        trigger.IsTrigger = true;
        return root;
    }

    /// <summary>What a pickup hides when used: a halo, a shimmer and, if given, an idle motion played at a random pace.</summary>
    static GameObject PickupVisuals(GameObject root, Color glow, AnimationClip? idle)
    {
        var visuals = SceneKit.Child(root, "Visuals");
        var halo = SceneKit.Child(visuals, "Halo");
        SceneKit.Sprite(halo, PickupArt.Glow, glow.WithAlpha(0.4f), SortingOrders.JumpPoint, new Vector2(2f, 2f));
        PickupEffects.Shimmer(visuals.AddComponent<ParticleSystem>(), glow);
        if (idle is not null) Animate(visuals, idle);
        return visuals;
    }

    static SpriteRenderer Icon(GameObject visuals, Sprite sprite, Vector2 size)
    {
        var icon = SceneKit.Child(visuals, "Icon");
        return SceneKit.Sprite(icon, sprite, Color.White, SortingOrders.JumpPoint + 2, size);
    }

    static AnimationClip Bob(float height, float seconds) => AnimationClip.Create("Idle", seconds).Looping().Smooth()
        .OffsetY((0f, 0f), (seconds / 2f, height), (seconds, 0f))
        .Scale((0f, 1f), (seconds / 2f, 1.06f), (seconds, 1f));

    /// <summary>Plays a looping clip at a pace drawn per copy, so a row of pickups does not move in step.</summary>
    static void Animate(GameObject go, AnimationClip clip)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState(clip.Name, clip).SetDefaultState(clip.Name);
        var pace = go.AddComponent<RandomAnimationSpeed>();
        pace.myAnimator = animator;
        pace.minSpeed = 0.8f;
        pace.maxSpeed = 1.25f;
    }

    static GameObject BlockRoot(string name, float areaMargin)
    {
        var root = GameObject.CreateTemplate(name);
        var solid = root.AddComponent<BoxCollider2D>();
        solid.Size = BlockSize;
        var area = root.AddComponent<BoxCollider2D>();
        area.Size = BlockSize + new Vector2(areaMargin * 2f);
        area.IsTrigger = true;
        return root;
    }

    /// <summary>The block's picture, with an animator that rests and plays <paramref name="hitState"/> once when told.</summary>
    static Animator BlockVisuals(GameObject root, Sprite sprite, string hitState, AnimationClip hit)
    {
        var visuals = SceneKit.Child(root, "Visuals");
        SceneKit.Sprite(visuals, sprite, Color.White, SortingOrders.Obstacle, BlockSize);
        var animator = visuals.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle", null)
            .AddState(hitState, hit)
            .SetDefaultState("Idle")
            .AddExitTransition(hitState, "Idle");
        return animator;
    }

    static GameObject EndMarker(GameObject root, string name, Vector2 at)
    {
        var end = SceneKit.Child(root, name, new Vector3(at, 0f));
        SceneKit.Sprite(end, Art.Ring, Palette.Sticky.WithAlpha(0.35f), SortingOrders.JumpPoint - 1, new Vector2(0.45f, 0.45f));
        end.AddComponent<DrawCircleGizmo>();
        return end;
    }

    /// <summary>A one-shot effect template: its systems play once where it is placed and it then removes itself.</summary>
    static GameObject Effect(string name, Action<ParticleSystem> main, Action<ParticleSystem> extra)
    {
        var root = GameObject.CreateTemplate(name);
        main(root.AddComponent<ParticleSystem>());
        var child = SceneKit.Child(root, "Extra");
        extra(child.AddComponent<ParticleSystem>());
        root.AddComponent<PEDestoryTimed>();
        root.AddComponent<DestroyWhenParticlesEnd>();
        return root;
    }
}
