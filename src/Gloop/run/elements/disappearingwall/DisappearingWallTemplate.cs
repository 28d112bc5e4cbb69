using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A disappearing wall ("DisappearingWall"): a bar held up by a breakable block at each end (the blocks' own
/// template, smaller); break either block and the bar goes. Sections set its <c>width</c> and <c>height</c>
/// (<see cref="InkWall"/>).
/// </summary>
internal sealed class DisappearingWallTemplate : ILevelElement
{
    public const string Name = "DisappearingWall";

    public static GameObject Build(GameObject blockTemplate)
    {
        var root = GameObject.CreateTemplate(Name);
        root.AddComponent<BoxCollider2D>();
        SceneKit.Sprite(root, DisappearingWallArt.GateBar, Color.White, SortingOrders.Wall);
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

    public IReadOnlyList<string> BuiltFrom => [BreakableBlockTemplate.Name];

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build(registry.Get(BreakableBlockTemplate.Name)));
}
