/*
 * Compares ShapeOverlap.Test with the physics library's own distance routine on random pairs of
 * shapes. Make and Place draw shapes and transforms from one seeded generator, so a failing case
 * number can be reproduced as long as the order of the draws is unchanged.
 */
using Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Tests.Physics;

public class ShapeOverlapTests
{
    [Theory]
    [InlineData("circle", "circle")]
    [InlineData("circle", "box")]
    [InlineData("box", "circle")]
    [InlineData("box", "triangle")]
    [InlineData("triangle", "triangle")]
    [InlineData("octagon", "box")]
    public void The_trigger_overlap_test_agrees_with_the_library_distance(string kindA, string kindB)
    {
        // The seed comes from the name lengths, since string hash codes differ between processes;
        // "circle" with "box" gives 6 * 31 + 3 = 189.
        var random = new Random(kindA.Length * 31 + kindB.Length);
        var compared = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = Make(kindA, random);
            var b = Make(kindB, random);
            var xa = Place(random);
            var xb = Place(random);

            // The library's distance between the shapes' cores, plus their radii, decides.
            var input = new DistanceInput { ProxyA = new DistanceProxy(a, 0), ProxyB = new DistanceProxy(b, 0), TransformA = xa, TransformB = xb, UseRadii = false };
            Distance.ComputeDistance(out var output, out _, input);
            // Cores 1.0 apart with radii 0.6 and 0.5 give a gap of -0.1, which counts as overlap.
            var gap = output.Distance - (a.Radius + b.Radius);
            if (output.Distance > 0 && MathF.Abs(gap) < 0.025f) continue; // polygon skins are rounded there, squared here
            compared++;
            Assert.True((gap <= 0) == ShapeOverlap.Test(a, ref xa, b, ref xb), $"case {i}: gap {gap}");
        }
        // Guards against the skip above swallowing so many cases that the comparison proves
        // little.
        Assert.True(compared > 2500);
    }

    static Shape Make(string kind, Random random)
    {
        float Size() => 0.2f + random.NextSingle() * 1.5f;
        switch (kind)
        {
            case "circle": return new CircleShape(Size(), 1) { Position = new AVector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) };
            case "box": return new PolygonShape(PolygonTools.CreateRectangle(Size(), Size()), 1);
            case "octagon": return new PolygonShape(PolygonTools.CreateCircle(Size(), 8), 1);
            default:
                // The apex is at least 0.2 above the base, so the triangle never collapses to a
                // line.
                var v = new Vertices { new(0, 0), new(Size(), 0), new(random.NextSingle() - 0.5f, Size()) };
                v.ForceCounterClockWise();
                return new PolygonShape(v, 1);
        }
    }

    static AetherTransform Place(Random random)
        => new(new AVector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2), random.NextSingle() * MathF.Tau);
}
