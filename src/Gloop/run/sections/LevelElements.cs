using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Templates and builders of the level's elements: jump points, obstacles, the backdrop.</summary>
internal static class LevelElements
{
    public const float JumpPointRadius = 0.55f;
    public const float ViewHalfWidth = 5.625f;

    /// <summary>A sticky point or a fly-through point, turning at 40 degrees a second unless a section says otherwise.</summary>
    public static GameObject JumpPointTemplate(bool sticky)
    {
        var go = GameObject.CreateTemplate(sticky ? "JumpPoint" : "FlyThroughPoint");
        go.Tag = "JumpPoint";
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = JumpPointRadius;
        trigger.IsTrigger = true;
        var renderer = SceneKit.Sprite(go, sticky ? Art.StickyPoint : Art.FlyThroughPoint, sticky ? Palette.Sticky : Palette.FlyThrough,
            SortingOrders.JumpPoint, new Vector2(1.5f, 1.5f));
        if (sticky)
        {
            var glow = go.AddComponent<ParticleSystem>();
            Effects.IdleGlow(glow, Palette.Sticky);
        }
        var flyThrough = SceneKit.Child(go, "FlyThroughBurst");
        Effects.FlyThroughBurst(flyThrough.AddComponent<ParticleSystem>(), sticky ? Palette.Sticky : Palette.FlyThrough);
        var point = go.AddComponent<JumpPointController>();
        point.isSticky = sticky;
        point.spinSpeed = 40f;
        point.jumpPointRenderer = renderer;
        return go;
    }

    /// <summary>A spiked ball tagged "DeathObstacle"; sections size it by the element's scale.</summary>
    public static GameObject ObstacleTemplate()
    {
        const float radius = 0.6f;
        var go = GameObject.CreateTemplate("Spikes");
        go.Tag = "DeathObstacle";
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = radius * 0.8f;
        trigger.IsTrigger = true;
        var size = radius * 2.4f;
        SceneKit.Sprite(go, Art.Spikes, Palette.Danger, SortingOrders.Obstacle, new Vector2(size, size));
        var spin = go.AddComponent<SpinObject>();
        spin.randomSpeed = true;
        spin.minSpeed = -35f;
        spin.maxSpeed = 35f;
        return go;
    }

    public static GameObject BackdropTile(float y)
    {
        var go = SceneKit.Object("Backdrop", new Vector3(0, y, 0));
        var r = SceneKit.Sprite(go, Art.Paper, Palette.Paper, SortingOrders.Backdrop, new Vector2(ViewHalfWidth * 4f, GameMaster.BackgroundSpacing));
        r.DrawMode = SpriteDrawMode.Tiled;
        // Entered near its bottom, so the next tile is in place long before the view reaches it.
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(ViewHalfWidth * 8f, 4f);
        box.Offset = new Vector2(0, -GameMaster.BackgroundSpacing / 2f + 20f);
        box.IsTrigger = true;
        go.AddComponent<BackgroundController>().collider = box;
        return go;
    }
}
