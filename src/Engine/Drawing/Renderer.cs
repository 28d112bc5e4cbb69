using System.Numerics;

namespace Engine;

/// <summary>
/// Something drawn each frame. World renderers are drawn first, ordered by <see cref="SortingOrder"/>
/// (then creation order); screen-space renderers (UI canvases) after them. Only the window host draws;
/// headless runs never call <see cref="Draw"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    static long lastSerial;

    public int SortingOrder;

    /// <summary>Creation order, the tie-break between equal sorting orders; a copy counts as created when copied.</summary>
    internal long Serial = Interlocked.Increment(ref lastSerial);

    /// <summary>Set once a draw has thrown, so a broken renderer is logged once rather than every frame.</summary>
    internal bool DrawFailed;

    /// <summary>Drawn after all world renderers, in screen pixels.</summary>
    public virtual bool IsScreenSpace => false;

    /// <summary>
    /// Whether every draw goes through <see cref="SpriteDrawing"/> or a text's glyph quads, so a frame's draws can be written down and
    /// compared with the last frame's (<see cref="BackdropCache"/>).
    /// </summary>
    internal virtual bool IsRecordable => false;

    /// <summary>Issues the draw calls (Raylib, screen pixels) for this frame.</summary>
    protected internal abstract void Draw(in RenderView view);

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        Serial = Interlocked.Increment(ref lastSerial);
        DrawFailed = false;
    }
}

/// <summary>
/// Where the world is on the screen this frame: the main camera's centre and half-height, and the surface size.
/// Screen coordinates here are the drawing library's: pixels from the top-left corner, y down.
/// </summary>
public readonly struct RenderView(Vector2 cameraCenter, float orthographicSize, int width, int height)
{
    public Vector2 CameraCenter { get; } = cameraCenter;
    public float OrthographicSize { get; } = orthographicSize;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float PixelsPerUnit => Height / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - CameraCenter.X) * ppu + Width * 0.5f, Height * 0.5f - (world.Y - CameraCenter.Y) * ppu);
    }

    /// <summary>World-space half extents of the view.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Width / Height, OrthographicSize);

    /// <summary>Whether a disc of world <paramref name="radius"/> around <paramref name="center"/> touches the view.</summary>
    public bool IsVisible(Vector2 center, float radius)
    {
        var half = HalfExtents;
        return MathF.Abs(center.X - CameraCenter.X) <= half.X + radius && MathF.Abs(center.Y - CameraCenter.Y) <= half.Y + radius;
    }
}
