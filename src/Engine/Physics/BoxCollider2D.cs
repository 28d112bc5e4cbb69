/*
 * Keeps a rectangle's size and supplies its four corners as a convex outline whenever the base
 * class builds fixtures; a new size only marks the shape for rebuilding.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            // The throw comes before the assignment, so a rejected size (NaN fails the comparisons
            // too) leaves the old one in place and nothing marked.
            size = value.X >= 0 && value.Y >= 0 && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "The size must be finite and not negative.");
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var h = size * 0.5f;
        var o = Offset;
        var corners = ShapeMath.Rent();
        // Corners run counter-clockwise in local space: size (2, 1) at offset (0, 0) gives (-1,
        // -0.5), (1, -0.5), (1, 0.5), (-1, 0.5).
        corners.Add(frame.ToHost(o + new Vector2(-h.X, -h.Y)));
        corners.Add(frame.ToHost(o + new Vector2(h.X, -h.Y)));
        corners.Add(frame.ToHost(o + new Vector2(h.X, h.Y)));
        corners.Add(frame.ToHost(o + new Vector2(-h.X, h.Y)));
        ShapeMath.AddConvex(corners, shapes);
    }
}
