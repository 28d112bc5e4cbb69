/*
 * Assembles the warning as four sprites under one root and hands their renderers to the root's
 * controller, which moves the root and shows or hides them together. The ring and the arrow also
 * carry a tint component that looks up the renderer on its own object, so each must sit beside its
 * sprite.
 */
using System.Numerics;
using Engine;

/// <summary>The warning under the Gloop while the red wall chases: a ring and an arrow tinted by the wall's distance.</summary>
internal static class WarningTemplate
{
    public static WhiteOutPointerController Build()
    {
        var root = SceneKit.Object("WhiteOutPointer", Vector3.Zero);
        var outer = SceneKit.Child(root, "OuterCircle");
        // The ring's controller scales this object between 1.1 and 1.7, so the 1.2 drawn here
        // shows as 1.32 to 2.04 units.
        var outerRenderer = SceneKit.Sprite(outer, RedWallArt.WarningRing, Color.White, SortingOrders.Warning, new Vector2(1.2f, 1.2f));
        outer.AddComponent<WhiteOutOuterCircleController>();
        var inner = SceneKit.Child(root, "InnerCircle");
        var innerRenderer = SceneKit.Sprite(inner, RedWallArt.WarningDisc, Palette.WarningPaper, SortingOrders.Warning, new Vector2(0.85f, 0.85f));
        var arrow = SceneKit.Child(root, "Arrow", new Vector3(0f, 1.25f, 0f));
        var arrowRenderer = SceneKit.Sprite(arrow, RedWallArt.WarningArrow, Color.White, SortingOrders.Warning, new Vector2(0.5f, 0.62f));
        arrow.AddComponent<WhiteOutArrowController>();
        var mark = SceneKit.Child(root, "Exclamation");
        var markRenderer = SceneKit.Sprite(mark, RedWallArt.WarningMark, Palette.RedInk, SortingOrders.Warning + 1, new Vector2(0.18f, 0.54f));
        var pointer = root.AddComponent<WhiteOutPointerController>();
        pointer.outerCircleRenderer = outerRenderer;
        pointer.innerCircleRenderer = innerRenderer;
        pointer.arrowRenderer = arrowRenderer;
        pointer.exclaimationRenderer = markRenderer;
        pointer.positionFromPlayerOffset = 4;
        return pointer;
    }
}
