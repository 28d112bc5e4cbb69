using System.Numerics;
using Engine;

/// <summary>The Gloop as the world draws it, in a run and in the hub: a skin's body and, over it, the eyes.</summary>
internal static class GloopFigure
{
    /// <summary>Drawn size of a skin's 160-pixel blob, in world units.</summary>
    const float BodySize = 1.15f;

    /// <summary>Adds the children "Body" (wearing <paramref name="body"/>) and "Eyeballs" to <paramref name="parent"/>.</summary>
    public static (SpriteRenderer Body, SpriteRenderer Eyes) Build(GameObject parent, Sprite body)
    {
        var bodyGo = SceneKit.Child(parent, "Body");
        var bodyRenderer = SceneKit.Sprite(bodyGo, body, Color.White, SortingOrders.Player, body.WorldSize * (BodySize * 100f / 160f));
        var eyes = SceneKit.Child(parent, "Eyeballs", new Vector3(0, 0.08f, 0));
        var eyesRenderer = SceneKit.Sprite(eyes, Art.Eyes, Color.White, SortingOrders.PlayerFace, new Vector2(0.7f, 0.35f));
        return (bodyRenderer, eyesRenderer);
    }
}
