using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The red wall, which the game scene holds once (sections do not place it): a kinematic trigger tagged
/// "KillVolume" so that it meets the static jump points it swallows, its rolling crest and spray, and its
/// distance marker as a child.
/// </summary>
internal static class RedWallTemplate
{
    /// <summary>The wall with its crest at <paramref name="at"/>.</summary>
    public static KillVolumeController Build(Vector3 at, out GameObject distanceMarker)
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
        var crestSprite = RedWallArt.WaveCrest;
        var crestRenderer = SceneKit.Sprite(crest, crestSprite, Color.White, SortingOrders.RedWall, new Vector2(width, crestSprite.WorldSize.Y));
        crestRenderer.DrawMode = SpriteDrawMode.Tiled;
        var deep = SceneKit.Child(root, "Body", new Vector3(0f, -1.2f - depth / 2f, 0f));
        SceneKit.Sprite(deep, RedWallArt.WaveBody, Color.White, SortingOrders.RedWall, new Vector2(width, depth));

        var spray = new ParticleSystem[3];
        for (var i = 0; i < spray.Length; i++)
        {
            var emitter = SceneKit.Child(root, "Spray", new Vector3((i - 1) * 3.8f, -0.6f, 0f));
            spray[i] = RedWallEffects.WaveSpray.ApplyTo(emitter.AddComponent<ParticleSystem>());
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
}
