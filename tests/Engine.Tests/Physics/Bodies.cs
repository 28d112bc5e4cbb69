/*
 * Builds named objects with a collider, and optionally a body or a probe, placed at z = 0. Ball
 * builds on Circle, and colliders are solid unless a trigger is asked for. Tests that count steps
 * call OneStepPerFrame first and use Dt in their expected values.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builders for the small scenes the physics tests use.</summary>
internal static class Bodies
{
    public static GameObject Circle(string name, Vector2 at, float radius = 0.5f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, float rotation = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.Rotation = rotation;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>A circle with a body; gravity off unless asked for.</summary>
    public static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.5f, BodyType type = BodyType.Dynamic,
        float gravityScale = 0, bool trigger = false)
    {
        // The collider is in place before the body is added.
        var go = Circle(name, at, radius, trigger);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        return rb;
    }

    public static ContactProbe Probe(GameObject go, List<string> journal, bool logSteps = false)
    {
        var p = go.AddComponent<ContactProbe>();
        // The label is copied now, so a later change of name doesn't reach it. Probes given the
        // same list write to one journal.
        p.Label = go.Name;
        p.Journal = journal;
        p.LogSteps = logSteps;
        return p;
    }

    /// <summary>One physics step per frame, so a frame count is a step count.</summary>
    public static void OneStepPerFrame() => Time.FixedDeltaTime = 1f / 60f;

    /// <summary>
    /// Must equal the step set by OneStepPerFrame, or expected speeds and distances no longer
    /// match. Sixty steps make one second.
    /// </summary>
    public const float Dt = 1f / 60f;
}
