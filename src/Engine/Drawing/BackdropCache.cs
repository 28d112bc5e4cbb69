using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// The layers at the back of the view (see <see cref="Camera.BackdropSortingOrder"/>), and after them the rest of
/// the world and the screen's canvases when all of their draws can be written down: the draws are written down each
/// frame instead of being drawn, and compared with the last frame's and with those an off-screen image holds
/// (<see cref="BackdropHistory"/>). While the backdrop moves, everything is drawn straight to the screen as before;
/// the longest run of first draws that stands still (the backdrop while aiming, the world and the HUD under a
/// panel, the hub) is drawn once into the image, which is then copied, one opaque layer instead of the clear and
/// the layers it holds, and the rest is drawn over it. Only sprite renderers are accepted as the backdrop; with
/// anything else among the back layers, or on a framed surface, everything is drawn straight.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    // Texels copied as they are: no tint, no filtering, no blending.
    const string CopyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    // Room for the most draws a frame makes, so a run's first climb grows no list.
    readonly List<TextureDraw> draws = new(BackdropHistory.Capacity);
    readonly BackdropHistory history = new();
    RenderTexture2D target;
    Shader copy;
    bool hasTarget, hasShader, failed;

    /// <summary>
    /// Draws renderers [0, count) of <paramref name="world"/>, cleared to <paramref name="clear"/> first, through
    /// the cache, and the rest of the world with them when all of its draws can be written down too, and then the
    /// screen's renderers when theirs can as well (<paramref name="drewScreen"/>); returns how many world renderers
    /// were drawn (0, having drawn nothing, when it cannot).
    /// </summary>
    public int TryDraw(List<Renderer> world, int count, List<Renderer> screen, in RenderView view, Color clear, out bool drewScreen)
    {
        drewScreen = false;
        if (failed || count == 0 || RenderPass.Frame is not null) return 0;
        for (var i = 0; i < count; i++)
            if (world[i] is not SpriteRenderer) return 0;
        var whole = Recordable(world, count, world.Count);
        var withScreen = whole && Recordable(screen, 0, screen.Count);
        int width = view.Width, height = view.Height;

        draws.Clear();
        SpriteDrawing.Recording = draws;
        try
        {
            RenderPass.DrawRange(world, 0, count, view);
            var backdrop = draws.Count;
            if (whole) RenderPass.DrawRange(world, count, world.Count, view);
            if (withScreen) RenderPass.DrawRange(screen, 0, screen.Count, view);
            SpriteDrawing.Recording = null;
            var clearColor = clear.ToRaylib();
            var step = history.Next(draws, backdrop, clearColor, width, height, out var held);
            if (step == BackdropStep.Make && !EnsureTarget(width, height))
            {
                history.ForgetImage();
                (step, held) = (BackdropStep.Straight, 0);
            }
            switch (step)
            {
                case BackdropStep.Make:
                    Raylib.BeginTextureMode(target);
                    DrawFrame(draws, held, clearColor, width, height);
                    Raylib.EndTextureMode();
                    Present(width, height);
                    break;
                case BackdropStep.Copy:
                    Present(width, height);
                    break;
                default:
                    DrawFrame(draws, draws.Count, clearColor, width, height);
                    break;
            }
            // What follows the image's draws, written down above, is issued as it would have been drawn.
            for (var i = held; i < draws.Count && step != BackdropStep.Straight; i++) draws[i].Issue();
        }
        finally { SpriteDrawing.Recording = null; }
        drewScreen = withScreen;
        return whole ? world.Count : count;
    }

    static bool Recordable(List<Renderer> renderers, int start, int end)
    {
        for (var i = start; i < end; i++)
            if (!renderers[i].IsRecordable) return false;
        return true;
    }

    /// <summary>
    /// The clear and draws [0, <paramref name="end"/>), from the last one that hides all before it (the paper
    /// covering the view): the renderer fills every pixel a clear or a hidden layer touches, and nothing of them
    /// would show.
    /// </summary>
    static void DrawFrame(List<TextureDraw> draws, int end, RColor clearColor, int width, int height)
    {
        var cover = LastCovering(draws, end, width, height);
        if (cover < 0) Raylib.ClearBackground(clearColor);
        for (var i = Math.Max(cover, 0); i < end; i++) draws[i].Issue();
    }

    /// <summary>
    /// The index of the last of draws [0, <paramref name="end"/>) from which on opaque draws replace the whole
    /// surface (one covering it, or bands across its width that join up, as two tiles of paper meeting in the
    /// view), or -1 when there is none. A draw inside a clip replaces only the clip, and leaving out the clip's start
    /// before it would draw it unclipped.
    /// </summary>
    internal static int LastCovering(List<TextureDraw> draws, int end, int width, int height)
    {
        // The last few bands are enough: a backdrop is a handful of tiles.
        const int Kept = 8;
        Span<int> bands = stackalloc int[Kept];
        Span<float> tops = stackalloc float[Kept];
        Span<float> bottoms = stackalloc float[Kept];
        var count = 0;
        var clips = 0;
        for (var i = 0; i < end; i++)
        {
            var draw = draws[i];
            if (draw.IsClip) clips++;
            else if (draw.IsEndClip) clips = Math.Max(0, clips - 1);
            else if (clips == 0 && draw.SpansWidth(width, out var top, out var bottom) && bottom > top)
            {
                var slot = count % Kept;
                (bands[slot], tops[slot], bottoms[slot]) = (i, top, bottom);
                count++;
            }
        }
        // From the newest band back, until those taken so far join from the top edge to the bottom one.
        var kept = Math.Min(count, Kept);
        for (var taken = 1; taken <= kept; taken++)
        {
            var reach = 0f;
            for (var grew = true; grew && reach < height;)
            {
                grew = false;
                for (var k = 0; k < taken; k++)
                {
                    var slot = (count - 1 - k) % Kept;
                    if (tops[slot] <= reach && bottoms[slot] > reach) { reach = bottoms[slot]; grew = true; }
                }
            }
            if (reach >= height) return bands[(count - taken) % Kept];
        }
        return -1;
    }

    bool SizeIs(int width, int height) => hasTarget && target.Texture.Width == width && target.Texture.Height == height;

    void Present(int width, int height)
    {
        if (hasShader) Raylib.BeginShaderMode(copy);
        // Render targets are stored bottom row first: the source is read upside down.
        SpriteDrawing.DrawOpaque(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        if (hasShader) Raylib.EndShaderMode();
    }

    bool EnsureTarget(int width, int height)
    {
        if (SizeIs(width, height)) return true;
        ReleaseTarget();
        // Colour only: nothing here needs depth, and without it a software renderer takes its fast path for
        // opaque layers.
        var fbo = Rlgl.LoadFramebuffer();
        uint texture = 0;
        if (fbo != 0)
        {
            unsafe { texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            if (texture != 0) Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (fbo == 0 || texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (texture != 0) Rlgl.UnloadTexture(texture);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            failed = true;
            Log.Warning("[BackdropCache] No off-screen image could be made; the backdrop is drawn straight.");
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        hasTarget = true;
        if (!hasShader)
        {
            copy = Raylib.LoadShaderFromMemory(null, CopyShader);
            hasShader = copy.Id != 0 && copy.Id != Rlgl.GetShaderIdDefault();
        }
        return true;
    }

    void ReleaseTarget()
    {
        if (!hasTarget) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        hasTarget = false;
        history.ForgetImage();
    }

    public void Dispose()
    {
        ReleaseTarget();
        if (hasShader) Raylib.UnloadShader(copy);
        hasShader = false;
    }
}
