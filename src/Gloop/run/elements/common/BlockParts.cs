using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// What every block is made of: a solid box 2.4 × 0.8 units at the object's scale, a trigger area around it,
/// and its picture with an animator that rests and plays a hit once when told.
/// </summary>
internal static class BlockParts
{
    public static readonly Vector2 Size = new(2.4f, 0.8f);

    public static GameObject Root(string name, float areaMargin)
    {
        var root = GameObject.CreateTemplate(name);
        var solid = root.AddComponent<BoxCollider2D>();
        solid.Size = Size;
        var area = root.AddComponent<BoxCollider2D>();
        area.Size = Size + new Vector2(areaMargin * 2f);
        area.IsTrigger = true;
        return root;
    }

    /// <summary>The block's picture, with an animator that rests and plays <paramref name="hitState"/> once when told.</summary>
    public static Animator Visuals(GameObject root, Sprite sprite, string hitState, AnimationClip hit)
    {
        var visuals = SceneKit.Child(root, "Visuals");
        SceneKit.Sprite(visuals, sprite, Color.White, SortingOrders.Obstacle, Size);
        var animator = visuals.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle", null)
            .AddState(hitState, hit)
            .SetDefaultState("Idle")
            .AddExitTransition(hitState, "Idle");
        return animator;
    }
}
