using System.Numerics;
using Raylib_cs;
using RlDrawMode = Raylib_cs.DrawMode;

namespace Engine;

/// <summary>
/// A polyline drawn as a strip that tapers from <see cref="StartWidth"/> to <see cref="EndWidth"/> and blends from
/// <see cref="StartColor"/> to <see cref="EndColor"/> along its length (world units). Points are world positions, or
/// positions in the object's space when <see cref="UseWorldSpace"/> is off. Any positive
/// <see cref="NumCapVertices"/> rounds the ends and any positive <see cref="NumCornerVertices"/> rounds the joints;
/// the roundings are drawn as smooth as their size on screen needs.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[4];
    int positionCount;
    // Screen-space scratch for drawing, reused across frames.
    [NotCopied] Vector2[]? screen;
    [NotCopied] float[]? along;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public int NumCapVertices { get; set; }
    public int NumCornerVertices { get; set; }

    /// <summary>How many points the line has; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            if (value > positionCount) Array.Clear(positions, positionCount, value - positionCount);
            positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Replaces all points; <see cref="PositionCount"/> becomes their number.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Copies the points into <paramref name="destination"/> and returns how many there are.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, positionCount);
        positions.AsSpan(0, n).CopyTo(destination);
        return positionCount;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
    }

    /// <summary>The world position of a point, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        screen = null;
        along = null;
    }

    internal override bool IsRecordable => true;

    protected internal override void Draw(in RenderView view)
    {
        var n = positionCount;
        if (n < 2 || (StartColor.A <= 0f && EndColor.A <= 0f)) return;
        if (screen is null || screen.Length < n) { screen = new Vector2[positions.Length]; along = new float[positions.Length]; }
        var cum = along!;
        for (var i = 0; i < n; i++) screen[i] = view.WorldToScreen(GetWorldPosition(i));
        cum[0] = 0f;
        for (var i = 1; i < n; i++) cum[i] = cum[i - 1] + Vector2.Distance(screen[i - 1], screen[i]);
        var total = cum[n - 1];
        if (total <= 0.01f) return;
        for (var i = 0; i < n; i++) cum[i] /= total;

        var ppu = view.PixelsPerUnit;
        var round = NumCornerVertices > 0;
        var limit = 6 * n + 2 * 3 * 32 + (round ? n * 3 * 64 : 0);
        if (SpriteDrawing.Recording is { } list) list.Add(TextureDraw.Triangles(limit));
        else
        {
            Rlgl.CheckRenderBatchLimit(limit);
            Rlgl.Begin((int)RlDrawMode.Triangles);
        }
        for (var i = 0; i < n - 1; i++)
        {
            if (round) Segment(screen[i], screen[i + 1], cum[i], cum[i + 1], ppu);
            else MiterSegment(screen, n, i, cum, ppu);
        }
        if (round)
            for (var i = 1; i < n - 1; i++) Disc(screen[i], HalfWidth(cum[i], ppu), ColorAt(cum[i]));
        if (NumCapVertices > 0)
        {
            Cap(screen[0], -Direction(screen[0], screen[1]), HalfWidth(0f, ppu), ColorAt(0f));
            Cap(screen[n - 1], Direction(screen[n - 2], screen[n - 1]), HalfWidth(1f, ppu), ColorAt(1f));
        }
        if (SpriteDrawing.Recording is { } written) written.Add(TextureDraw.EndTriangles());
        else Rlgl.End();
    }

    float HalfWidth(float t, float ppu) => MathF.Max(0f, StartWidth + (EndWidth - StartWidth) * t) * 0.5f * ppu;

    Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        return len > 1e-5f ? d / len : Vector2.UnitX;
    }

    static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);

    /// <summary>One segment of a strip whose joints meet on the bisector, so neighbours share their edge.</summary>
    void MiterSegment(Vector2[] p, int n, int i, float[] cum, float ppu)
    {
        var (l0, r0) = Edge(p, n, i, HalfWidth(cum[i], ppu));
        var (l1, r1) = Edge(p, n, i + 1, HalfWidth(cum[i + 1], ppu));
        Quad(l0, r0, l1, r1, ColorAt(cum[i]), ColorAt(cum[i + 1]));
    }

    static (Vector2 Left, Vector2 Right) Edge(Vector2[] p, int n, int i, float half)
    {
        Vector2 normal;
        var scale = 1f;
        if (i == 0) normal = Perp(Direction(p[0], p[1]));
        else if (i == n - 1) normal = Perp(Direction(p[n - 2], p[n - 1]));
        else
        {
            var before = Perp(Direction(p[i - 1], p[i]));
            var after = Perp(Direction(p[i], p[i + 1]));
            var sum = before + after;
            normal = sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : before;
            // A sharp turn would send the miter far out; past three widths it is cut short.
            scale = MathF.Min(3f, 1f / MathF.Max(Vector2.Dot(normal, before), 1f / 3f));
        }
        var offset = normal * half * scale;
        return (p[i] + offset, p[i] - offset);
    }

    void Segment(Vector2 a, Vector2 b, float ta, float tb, float ppu)
    {
        var normal = Perp(Direction(a, b));
        var ha = normal * HalfWidth(ta, ppu);
        var hb = normal * HalfWidth(tb, ppu);
        Quad(a + ha, a - ha, b + hb, b - hb, ColorAt(ta), ColorAt(tb));
    }

    static void Quad(Vector2 l0, Vector2 r0, Vector2 l1, Vector2 r1, Color c0, Color c1)
    {
        Vertex(l0, c0); Vertex(r0, c0); Vertex(l1, c1);
        Vertex(r0, c0); Vertex(r1, c1); Vertex(l1, c1);
    }

    /// <summary>A half disc on the end of the line, bulging along <paramref name="outward"/>.</summary>
    static void Cap(Vector2 centre, Vector2 outward, float radius, Color color)
    {
        var steps = Steps(radius);
        var start = MathF.Atan2(outward.Y, outward.X) - MathF.PI / 2f;
        Fan(centre, radius, color, start, MathF.PI, steps);
    }

    static void Disc(Vector2 centre, float radius, Color color) => Fan(centre, radius, color, 0f, MathF.Tau, Steps(radius) * 2);

    static int Steps(float radius) => Math.Clamp((int)(radius * 0.8f), 4, 32);

    static void Fan(Vector2 centre, float radius, Color color, float start, float sweep, int steps)
    {
        var prev = centre + new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius;
        for (var s = 1; s <= steps; s++)
        {
            var a = start + sweep * s / steps;
            var next = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Vertex(centre, color); Vertex(prev, color); Vertex(next, color);
            prev = next;
        }
    }

    static void Vertex(Vector2 p, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        if (SpriteDrawing.Recording is { } list)
        {
            list.Add(TextureDraw.Vertex(p, new Raylib_cs.Color(r, g, b, a)));
            return;
        }
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
