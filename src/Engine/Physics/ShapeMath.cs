using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Engine.Physics;

/// <summary>Turns outlines into the convex shapes the library accepts; degenerate pieces are left out.</summary>
internal static class ShapeMath
{
    /// <summary>Radii and areas below these give the solver nothing to hold on to.</summary>
    public const float MinimumExtent = 1e-4f;
    const float MinimumArea = 1e-7f;

    public static Vertices Rent() => new(Settings.MaxPolygonVertices);

    /// <summary>Adds a convex outline of at most the library's corner limit as one shape.</summary>
    public static void AddConvex(Vertices outline, List<Shape> shapes)
    {
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < MinimumArea) return;
        outline.ForceCounterClockWise();
        shapes.Add(new PolygonShape(outline, 0f));
    }

    /// <summary>Adds any simple outline, split into convex pieces when it has to be.</summary>
    public static void AddPolygon(Vertices outline, List<Shape> shapes)
    {
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < MinimumArea) return;
        outline.ForceCounterClockWise();
        if (outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 0f));
            return;
        }
        var pieces = Partition(outline, TriangulationAlgorithm.Bayazit) ?? Partition(outline, TriangulationAlgorithm.Earclip);
        if (pieces is null)
        {
            Log.Warning("[PolygonCollider2D] The outline could not be split into convex pieces (does it cross itself?); it has no shape.");
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count > Settings.MaxPolygonVertices)
            {
                var triangles = Partition(piece, TriangulationAlgorithm.Earclip);
                if (triangles is not null) foreach (var t in triangles) AddConvex(t, shapes);
                continue;
            }
            AddConvex(piece, shapes);
        }
    }

    static List<Vertices>? Partition(Vertices outline, TriangulationAlgorithm algorithm)
    {
        try
        {
            return Triangulate.ConvexPartition(new Vertices(outline), algorithm);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }
}
