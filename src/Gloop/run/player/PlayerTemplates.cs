using Engine.Animation;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The character templates, one per skin.</summary>
internal static class PlayerTemplates
{
    public const float BodyRadius = 0.5f;
    public const float GravityScale = 1.6f;

    /// <summary>The skins that have a character; each needs an offline flight record.</summary>
    public static IEnumerable<string> SkinIds => SkinCatalog.All.Select(static s => s.Id);

    /// <summary>
    /// One character per skin, each flying as the skin's offline record says and belonging to
    /// <paramref name="run"/>. A login's own records are applied over them when the character is spawned.
    /// </summary>
    /// <exception cref="ContentException">A skin has no offline record.</exception>
    public static List<PlayerPrefab> All(RunContext run, OfflineTuning offline)
    {
        var all = new List<PlayerPrefab>();
        foreach (var skin in SkinCatalog.All)
        {
            var prefab = skin.Template(skin);
            var player = prefab.GetComponent<PlayerController>()!;
            player.ApplySettings(offline.Skin(skin.Id));
            player.run = run;
            all.Add(new PlayerPrefab { ID = skin.Id, prefab = prefab });
        }
        return all;
    }

    /// <summary>
    /// A character wearing <paramref name="body"/>; <paramref name="ink"/> colours its splat. The body and face
    /// turn and squash together with the motion; the aim arrow and the armour turn with the character.
    /// </summary>
    public static GameObject Build(string name, Sprite body, Color ink, bool unicorn, bool flaming)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Player";
        var rb = root.AddComponent<Rigidbody2D>();
        rb.GravityScale = GravityScale;
        rb.FreezeRotation = true;
        rb.Mass = 1f;
        // One solid circle: it bumps into walls and blocks, and meets every trigger (points, pickups, hazards)
        // exactly once. A second, trigger circle would report each contact twice.
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = BodyRadius;
        circle.SharedMaterial = SurfaceMaterials.Gloop;

        var visuals = SceneKit.Child(root, "Visuals");
        // The jump, idle and splash animations play on a layer of their own under the visuals, so they
        // combine with the squash of the motion instead of fighting it.
        var gloopy = SceneKit.Child(visuals, "Anim");
        var gloopyAnim = gloopy.AddComponent<Animator>();
        gloopyAnim.Controller = GloopyAnimations.Controller;
        var (bodyRenderer, eyesRenderer) = GloopFigure.Build(gloopy, body);
        visuals.AddComponent<PlayerBodyRendererController>();

        var armour = SceneKit.Child(root, "Armor");
        SceneKit.Sprite(armour, Art.ArmourBubble, Color.White, SortingOrders.AimArrow, new Vector2(1.55f, 1.55f)).Enabled = false;
        armour.AddComponent<PlayerArmorController>();

        var arrow = SceneKit.Child(root, "AimArrow", new Vector3(0, 0.55f, 0));
        var arrowRenderer = SceneKit.Sprite(arrow, Art.AimArrow, Palette.Aim, SortingOrders.AimArrow, new Vector2(0.7f, 1.6f));
        var aim = arrow.AddComponent<PlayerAimArrowController>();
        aim.arrowAimRenderer = arrowRenderer;
        aim.myTransform = arrow.Transform;

        // On a child of its own: playing an effect plays the effects below it too, and the skins' trails are
        // below the root.
        var splat = SceneKit.Child(root, "Splat").AddComponent<ParticleSystem>();
        PlayerEffects.Splat(ink).ApplyTo(splat);

        var player = root.AddComponent<PlayerController>();
        player.tutorialHandVisuals = TutorialHand(root);
        player.GloopyAnim = gloopyAnim;
        player.gloopBody = bodyRenderer;
        player.gloopEyeballs = eyesRenderer;
        player.inkSplat = splat;
        player.isUnicornSkin = unicorn;
        player.isFlamingSkin = flaming;
        return root;
    }

    /// <summary>
    /// The tutorial's pointing hand: it presses on the Gloop and drags away from it, over and over, upright
    /// whichever way the Gloop faces. Hidden until the tutorial shows it.
    /// </summary>
    static GameObject TutorialHand(GameObject root)
    {
        var hand = SceneKit.Child(root, "TutorialHand");
        hand.AddComponent<KeepUpright>();
        var finger = SceneKit.Child(hand, "Finger");
        SceneKit.Sprite(finger, TutorialArt.Hand, Color.White.WithAlpha(0.95f), SortingOrders.AimArrow + 1, new Vector2(0.9f, 1.125f));
        var drag = finger.AddComponent<LegacyAnimation>();
        var clip = AnimationClip.Create("Drag", 1.8f).Looping().Smooth()
            .Offset((0f, 0.15f, -0.1f), (0.35f, 0.15f, -0.1f), (1.2f, 1.1f, -2.2f), (1.8f, 1.1f, -2.2f))
            .Alpha((0f, 0f), (0.2f, 1f), (1.3f, 1f), (1.7f, 0f), (1.8f, 0f))
            .Scale((0f, 1.1f), (0.35f, 0.92f), (1.3f, 0.92f), (1.8f, 1.1f)).Build();
        drag.AddClip(clip);
        drag.Clip = clip;
        hand.SetActive(false);
        return hand;
    }
}
