/*
 * Decides whether two placed shapes overlap, by arithmetic on their corners, normals and radii
 * alone. Test picks a routine by the pair of shape kinds: circles compare centre distance, a
 * circle meets a polygon in the polygon's own frame, and two polygons look for a separating face
 * in world coordinates. Nothing is kept between calls, so the order of calls does not matter.
 * Shapes that just touch count as overlapping in the routines here.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Exact overlap of two placed shapes, for the trigger pass. The library's own test allocates on every
/// call; this one does not, for the circles and convex polygons the colliders are made of. Polygons carry
/// the library's thin skin radius, which is added to the separation allowed.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// Bounds the stack buffers in Polygons; pairs with a larger polygon go to the library's test
    /// instead.
    /// </summary>
    const int MaxCorners = 16;

    public static bool Test(Shape a, ref AetherTransform xa, Shape b, ref AetherTransform xb)
    {
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb): return Circles(ca, ref xa, cb, ref xb);
            case (CircleShape ca, PolygonShape pb): return CircleAndPolygon(ca, ref xa, pb, ref xb);
            // Arguments swap together with their transforms, so one routine serves both orders.
            case (PolygonShape pa, CircleShape cb): return CircleAndPolygon(cb, ref xb, pa, ref xa);
            case (PolygonShape pa, PolygonShape pb)
                when pa.Vertices.Count <= MaxCorners && pb.Vertices.Count <= MaxCorners:
                return Polygons(pa, ref xa, pb, ref xb);
            default: return AetherCollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        }
    }

    static AVector2 ToWorld(AVector2 v, ref AetherTransform xf)
        => new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    /// <summary>
    /// Inverse of ToWorld: the translation comes off first, then the rotation is undone by flipping
    /// the sign of its sine part.
    /// </summary>
    static AVector2 ToLocal(AVector2 v, ref AetherTransform xf)
    {
        float dx = v.X - xf.p.X, dy = v.Y - xf.p.Y;
        return new AVector2(xf.q.R * dx + xf.q.i * dy, -xf.q.i * dx + xf.q.R * dy);
    }

    static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// For directions such as normals, which must turn with the body but not shift with its
    /// position.
    /// </summary>
    static AVector2 Rotate(AVector2 v, ref AetherTransform xf)
        => new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    static bool Circles(CircleShape a, ref AetherTransform xa, CircleShape b, ref AetherTransform xb)
    {
        var d = ToWorld(b.Position, ref xb) - ToWorld(a.Position, ref xa);
        var r = a.Radius + b.Radius;
        return d.LengthSquared() <= r * r;
    }

    static bool CircleAndPolygon(CircleShape circle, ref AetherTransform xc, PolygonShape polygon, ref AetherTransform xp)
    {
        // The circle's centre in the polygon's frame, then the nearest feature of the polygon.
        var c = ToLocal(ToWorld(circle.Position, ref xc), ref xp);
        var radius = circle.Radius + polygon.Radius;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var best = 0;
        var separation = float.MinValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var s = Dot(normals[i], c - vertices[i]);
            // One face with the centre farther out than the combined radius is enough to prove a
            // gap.
            if (s > radius) return false;
            if (s > separation) { separation = s; best = i; }
        }
        // The centre is behind or on every face, so it lies in the polygon and no corner check is
        // needed.
        if (separation <= 0) return true;
        var v1 = vertices[best];
        var v2 = vertices[best + 1 < vertices.Count ? best + 1 : 0];
        // Past an edge's end the nearest feature is the corner, and face distance is too generous.
        // For a unit square about the origin, a combined radius of 0.5 and a centre at (0.9, 0.9),
        // the face distance of 0.4 passes, but the squared corner distance of 0.32 exceeds 0.25:
        // no overlap.
        if (Dot(c - v1, v2 - v1) <= 0) return (c - v1).LengthSquared() <= radius * radius;
        if (Dot(c - v2, v1 - v2) <= 0) return (c - v2).LengthSquared() <= radius * radius;
        return true;
    }

    static bool Polygons(PolygonShape a, ref AetherTransform xa, PolygonShape b, ref AetherTransform xb)
    {
        Span<AVector2> cornersA = stackalloc AVector2[a.Vertices.Count];
        Span<AVector2> cornersB = stackalloc AVector2[b.Vertices.Count];
        for (var i = 0; i < cornersA.Length; i++) cornersA[i] = ToWorld(a.Vertices[i], ref xa);
        for (var i = 0; i < cornersB.Length; i++) cornersB[i] = ToWorld(b.Vertices[i], ref xb);
        var radius = a.Radius + b.Radius;
        // Both polygons' faces must be tried, since the separating one may belong to either.
        return !Separates(a, ref xa, cornersA, cornersB, radius) && !Separates(b, ref xb, cornersB, cornersA, radius);
    }

    /// <summary>True when one of <paramref name="owner"/>'s faces has all of the other polygon's corners beyond it.</summary>
    static bool Separates(PolygonShape owner, ref AetherTransform xf, ReadOnlySpan<AVector2> own, ReadOnlySpan<AVector2> other, float radius)
    {
        var normals = owner.Normals;
        for (var i = 0; i < own.Length; i++)
        {
            var n = Rotate(normals[i], ref xf);
            var nearest = float.MaxValue;
            // The other polygon's deepest corner decides: if even that one is beyond the radius,
            // all are. Corner i must lie on the face of normal i, so own keeps the owner's vertex
            // order.
            for (var j = 0; j < other.Length; j++) nearest = MathF.Min(nearest, Dot(n, other[j] - own[i]));
            if (nearest > radius) return true;
        }
        return false;
    }
}
