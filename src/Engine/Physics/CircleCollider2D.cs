using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; scaled by the larger of the object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value >= 0 && float.IsFinite(value) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "The radius must be a finite value of 0 or more.");
            MarkShapeDirty();
        }
    }

    // A circle about the body's origin stays where it is however the body turns: contacts, overlaps, ray casts
    // and its bounding box only ever use its centre.
    internal override bool TurnDoesNotMatter => Offset == System.Numerics.Vector2.Zero;

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var r = radius * frame.RadiusScale;
        if (!(r > ShapeMath.MinimumExtent)) return;
        shapes.Add(new CircleShape(r, 0f) { Position = frame.ToHost(Offset) });
    }
}
