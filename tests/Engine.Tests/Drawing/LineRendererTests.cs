/*
 * Checks the point list of a line: growing and shrinking it, refusing indices outside it,
 * replacing it whole, reading it in world space and copying it with its object. The count decides
 * which points exist, so it has to be set before single points are, whereas SetPositions sets it
 * too.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public class LineRendererTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static LineRenderer Make() => new GameObject("Line").AddComponent<LineRenderer>();

    [Fact]
    public void Growing_keeps_the_points_and_adds_new_ones_at_the_origin()
    {
        var line = Make();
        Assert.Equal(0, line.PositionCount);
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 2, 0));
        line.SetPosition(1, new Vector3(3, 4, 0));
        line.PositionCount = 9;
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(3, 4, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(8));
        line.PositionCount = 1;
        // Growing again after a shrink must give a cleared point; the old (3, 4, 0) may not come
        // back.
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void Points_outside_the_count_are_refused()
    {
        var line = Make();
        line.PositionCount = 2;
        // With a count of 2 the valid indices are 0 and 1, so 2 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void Set_positions_replaces_the_points_and_get_positions_reads_them_back()
    {
        var line = Make();
        line.PositionCount = 6;
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        line.SetPositions(points);
        Assert.Equal(3, line.PositionCount);
        // The buffer is longer than the line on purpose: the returned 3 tells how many entries
        // were filled.
        var back = new Vector3[5];
        Assert.Equal(3, line.GetPositions(back));
        Assert.Equal(points, back[..3]);
    }

    [Fact]
    public void Points_in_the_object_space_follow_the_object()
    {
        var line = Make();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        line.Transform.Rotation = 90f;
        line.PositionCount = 1;
        line.SetPosition(0, new Vector3(1, 0, 0));
        // Turned by 90°, the local (1, 0) becomes (0, 1), and the object's place makes it (10, 1).
        // In world space the stored point is returned as it is.
        var world = line.GetWorldPosition(0);
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(1f, world.Y, 4);
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(1, 0, 0), line.GetWorldPosition(0));
    }

    [Fact]
    public void A_copied_line_has_its_own_points()
    {
        var line = Make();
        line.SetPositions([new Vector3(1, 1, 0), new Vector3(2, 2, 0)]);
        line.StartWidth = 0.2f;
        var copy = EngineObject.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        // Writing to the copy must not reach the original's points, which it would if both held
        // the same array.
        copy.SetPosition(0, new Vector3(-5, -5, 0));
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(2, 2, 0), copy.GetPosition(1));
        Assert.Equal(0.2f, copy.StartWidth);
    }
}
