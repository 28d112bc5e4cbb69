/*
 * Builds the character as a template, a root object with physics and a controller plus child
 * objects for its pictures, and lists it under a skin id. Build makes the parts first and adds
 * PlayerController near the end, because the controller's fields refer to the body, eyes and splat
 * made before it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The character templates, one per skin.</summary>
internal static class PlayerTemplates
{
    public const float BodyRadius = 0.5f;
    public const float GravityScale = 1.6f;
    public const float ThrustMultiplier = 3.4f;

    /// <summary>
    /// Every call builds a fresh template, so keep the returned list rather than calling again for
    /// the same skin.
    /// </summary>
    public static List<PlayerPrefab> All() => new()
    {
        new PlayerPrefab { ID = "default", prefab = Build("Gloop", Palette.Ink, Palette.InkShine, false, false) },
    };

    public static GameObject Build(string name, Color body, Color shine, bool unicorn, bool flaming)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Player";
        var rb = root.AddComponent<Rigidbody2D>();
        rb.GravityScale = GravityScale;
        // The shadow, eyes and aim arrow are children of the root, so a root spun by collisions
        // would swing them round with it.
        rb.FreezeRotation = true;
        rb.Mass = 1f;
        // One solid circle: it bumps into walls and blocks, and meets every trigger (points, pickups, hazards)
        // exactly once. A second, trigger circle would report each contact twice.
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = BodyRadius;

        // One sorting step below the body, so just the offset rim shows. The picture is 1.15 wide
        // against a collider 1.0 across, so the ink slightly overlaps what it touches.
        var shadow = SceneKit.Child(root, "Shadow", new Vector3(0.06f, -0.08f, 0));
        SceneKit.Sprite(shadow, Art.GloopBody, Palette.Shadow, SortingOrders.Player - 1, new Vector2(1.15f, 1.15f));
        var bodyGo = SceneKit.Child(root, "Body");
        var bodyRenderer = SceneKit.Sprite(bodyGo, Art.GloopBody, body, SortingOrders.Player, new Vector2(1.15f, 1.15f));
        var shineGo = SceneKit.Child(bodyGo, "Shine", new Vector3(-0.18f, 0.2f, 0));
        SceneKit.Sprite(shineGo, Art.SoftDot, shine, SortingOrders.PlayerFace, new Vector2(0.32f, 0.24f));
        var eyes = SceneKit.Child(root, "Eyeballs", new Vector3(0, 0.08f, 0));
        var eyesRenderer = SceneKit.Sprite(eyes, Art.Eyes, Color.White, SortingOrders.PlayerFace, new Vector2(0.7f, 0.35f));

        // The arrow's origin sits 0.05 beyond the collider's edge (0.55 against 0.5).
        var arrow = SceneKit.Child(root, "AimArrow", new Vector3(0, 0.55f, 0));
        var arrowRenderer = SceneKit.Sprite(arrow, Art.AimArrow, Palette.Aim, SortingOrders.AimArrow, new Vector2(0.7f, 1.6f));
        var aim = arrow.AddComponent<PlayerAimArrowController>();
        aim.arrowAimRenderer = arrowRenderer;
        aim.myTransform = arrow.Transform;

        var splat = root.AddComponent<ParticleSystem>();
        Effects.InkSplat(splat, body);

        var player = root.AddComponent<PlayerController>();
        player.playerThrustMultplier = ThrustMultiplier;
        player.gloopBody = bodyRenderer;
        player.gloopEyeballs = eyesRenderer;
        player.inkSplat = splat;
        // Both skin flags are just handed to the controller; nothing built here changes with them.
        player.isUnicornSkin = unicorn;
        player.isFlamingSkin = flaming;
        return root;
    }
}
