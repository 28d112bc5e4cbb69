using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Small helpers for building scene objects and templates in code.</summary>
internal static class SceneKit
{
    /// <summary>A child of <paramref name="parent"/>: a template part when the parent is a template, else a scene object.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A stored template whose root is a circle trigger of <paramref name="radius"/>: what points, pickups and hazards meet the character with.</summary>
    public static GameObject TriggerTemplate(string name, float radius, string? tag = null)
    {
        var root = GameObject.CreateTemplate(name);
        if (tag is not null) root.Tag = tag;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        return root;
    }

    public static GameObject Object(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    public static SpriteRenderer Sprite(GameObject go, Sprite sprite, Color color, int order, Vector2? size = null)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        if (size is { } s) r.Size = s;
        return r;
    }
}
