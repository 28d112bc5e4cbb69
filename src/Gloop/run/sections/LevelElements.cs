using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The width every section and backdrop is laid out for, and the backdrop tiles behind the climb.</summary>
internal static class LevelElements
{
    public const float ViewHalfWidth = 5.625f;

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
