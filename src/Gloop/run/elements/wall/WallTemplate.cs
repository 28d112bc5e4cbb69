using Engine;
using Engine.Physics;

/// <summary>
/// A wall ("Wall"): a solid bar of ink, an inner wall or a ledge. Sections set its <c>width</c> and
/// <c>height</c> (<see cref="InkWall"/>).
/// </summary>
internal sealed class WallTemplate : ILevelElement
{
    public const string Name = "Wall";

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.AddComponent<BoxCollider2D>();
        SceneKit.Sprite(root, WallArt.WallBar, Color.White, SortingOrders.Wall);
        root.AddComponent<InkWall>();
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
