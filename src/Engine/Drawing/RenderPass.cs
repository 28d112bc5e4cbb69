using Raylib_cs;

namespace Engine;

/// <summary>
/// One frame's drawing, between the window's begin and end of drawing: clear to the main camera's background,
/// then the world renderers in sorting order (creation order among equals) through the main camera, then the
/// screen-space renderers in the same order. The clear and the camera's backdrop layers go through the
/// <see cref="BackdropCache"/>. Lists are kept between frames, so drawing allocates nothing.
/// </summary>
internal sealed class RenderPass
{
    static readonly Color NoCameraBackground = Color.Black;

    readonly List<Renderer> active = new(256);
    readonly List<Renderer> world = new(256);
    readonly List<Renderer> screen = new(32);
    readonly BackdropCache backdrop = new();

    /// <summary>Sorting order, then creation order. A cached delegate: sorting with it allocates nothing.</summary>
    internal static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Serial.CompareTo(b.Serial);
    };

    /// <summary>
    /// Where the game's surface sits in the window when the host frames it (bars around it), else null. Clip
    /// rectangles are given in the surface's pixels and placed through it, and ending one keeps the frame's own.
    /// </summary>
    internal static Hosting.PixelRect? Frame;

    internal static void BeginClip(int x, int y, int width, int height)
    {
        if (SpriteDrawing.Recording is { } list)
        {
            list.Add(TextureDraw.Clip(new Rectangle(x, y, width, height)));
            return;
        }
        if (Frame is { } f)
        {
            // Clipped to the frame as well, so a clip reaching past the surface never paints the bars.
            var x0 = Math.Max(f.X, f.X + x);
            var y0 = Math.Max(f.Y, f.Y + y);
            var x1 = Math.Min(f.X + f.Width, f.X + x + width);
            var y1 = Math.Min(f.Y + f.Height, f.Y + y + height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else
        {
            Raylib.BeginScissorMode(x, y, width, height);
        }
    }

    internal static void EndClip()
    {
        if (SpriteDrawing.Recording is { } list)
        {
            list.Add(TextureDraw.EndClip());
            return;
        }
        Raylib.EndScissorMode();
        if (Frame is { } f) Raylib.BeginScissorMode(f.X, f.Y, f.Width, f.Height);
    }

    /// <summary>World renderers of the last <see cref="Gather"/>, in drawing order.</summary>
    internal IReadOnlyList<Renderer> World => world;

    /// <summary>Screen-space renderers of the last <see cref="Gather"/>, in drawing order.</summary>
    internal IReadOnlyList<Renderer> Screen => screen;

    /// <summary>Collects this frame's active renderers and puts each group in drawing order.</summary>
    internal void Gather(GameRuntime runtime)
    {
        active.Clear();
        world.Clear();
        screen.Clear();
        runtime.CollectActive(active);
        foreach (var r in active) (r.IsScreenSpace ? screen : world).Add(r);
        world.Sort(DrawOrder);
        screen.Sort(DrawOrder);
    }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        Gather(runtime);
        (SpriteDrawing.SurfaceWidth, SpriteDrawing.SurfaceHeight) = (width, height);
        var camera = Camera.Main;
        var view = camera?.CreateView(width, height) ?? new RenderView(default, 10f, width, height);
        var background = camera?.BackgroundColor ?? NoCameraBackground;
        var first = 0;
        var drewScreen = false;
        if (camera?.BackdropSortingOrder is { } backdropOrder)
        {
            var count = 0;
            while (count < world.Count && world[count].SortingOrder <= backdropOrder) count++;
            first = backdrop.TryDraw(world, count, screen, view, background, out drewScreen);
        }
        if (first == 0) Raylib.ClearBackground(background.ToRaylib());
        if (camera is not null) DrawRange(world, first, world.Count, view);
        if (!drewScreen) DrawRange(screen, 0, screen.Count, view);
    }

    /// <summary>Frees the off-screen image of the backdrop (before the window closes).</summary>
    public void Unload() => backdrop.Dispose();

    internal static void DrawRange(List<Renderer> renderers, int start, int end, in RenderView view)
    {
        for (var i = start; i < end; i++)
        {
            var r = renderers[i];
            try
            {
                r.Draw(view);
            }
            catch (Exception e)
            {
                if (r.DrawFailed) continue;
                r.DrawFailed = true;
                Log.Error($"[RenderPass] {r.GetType().Name} on '{r.Name}' failed to draw; further failures of it are not logged.");
                Log.Exception(e);
            }
        }
    }
}
