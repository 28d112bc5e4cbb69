using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A simple polygon through <see cref="Points"/> (object coordinates, relative to <see cref="Collider2D.Offset"/>),
/// in either winding. A concave outline, or one with more corners than the library takes in one piece, is
/// split into convex pieces. Assign a new array to change the outline; editing the array in place is not seen.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] Points
    {
        get => points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var p in value) RequireFinite(p, nameof(Points));
            points = value;
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (points.Length < 3) return;
        var outline = ShapeMath.Rent();
        var o = Offset;
        foreach (var p in points) outline.Add(frame.ToHost(o + p));
        ShapeMath.AddPolygon(outline, shapes);
    }
}
