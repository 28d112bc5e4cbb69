using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// The layers at the back of the view (see <see cref="Camera.BackdropSortingOrder"/>): their draws are written
/// down each frame instead of being drawn, and compared with the last frame's and with those an off-screen image
/// holds (<see cref="BackdropHistory"/>). Moving layers are drawn straight to the screen as before; still ones
/// (aiming, a menu, the results, the hub) are drawn once into the image, which is then copied, one opaque layer
/// instead of the clear and a few full-screen blended ones. Only sprite renderers are written down; with anything
/// else among the back layers, or on a framed surface, they are drawn straight.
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

    // Room for the most cells a large layer is split into, so a run's first climb grows no list.
    readonly List<TextureDraw> frame = new(BackdropHistory.Capacity);
    readonly List<TextureDraw> all = new(BackdropHistory.Capacity);
    readonly BackdropHistory history = new();
    // The whole world's draws: when none of them changes (a paused run under a panel), the image holds all of it.
    readonly BackdropHistory worldHistory = new();
    RenderTexture2D target;
    Shader copy;
    bool hasTarget, hasShader, failed;

    /// <summary>
    /// Draws renderers [0, count) of <paramref name="world"/>, cleared to <paramref name="clear"/> first, through
    /// the cache, and the rest of the world with them when all of its draws can be written down too; returns how many
    /// renderers were drawn (0, having drawn nothing, when it cannot).
    /// </summary>
    public int TryDraw(List<Renderer> world, int count, in RenderView view, Color clear)
    {
        if (failed || count == 0 || RenderPass.Frame is not null) return 0;
        for (var i = 0; i < count; i++)
            if (world[i] is not SpriteRenderer) return 0;
        var whole = true;
        for (var i = count; i < world.Count && whole; i++) whole = world[i].IsRecordable;
        int width = view.Width, height = view.Height;

        frame.Clear();
        all.Clear();
        SpriteDrawing.Recording = frame;
        try { RenderPass.DrawRange(world, 0, count, view); }
        finally { SpriteDrawing.Recording = null; }
        if (whole)
        {
            all.AddRange(frame);
            SpriteDrawing.Recording = all;
            try { RenderPass.DrawRange(world, count, world.Count, view); }
            finally { SpriteDrawing.Recording = null; }
        }
        var clearColor = clear.ToRaylib();

        var step = Choose(history, worldHistory, frame, whole ? all : null, clearColor, width, height, out var ofWorld);
        var source = ofWorld ? all : frame;
        if (step == BackdropStep.Make && !EnsureTarget(width, height))
        {
            history.ForgetImage();
            worldHistory.ForgetImage();
            (step, source) = (BackdropStep.Straight, frame);
        }
        switch (step)
        {
            case BackdropStep.Make:
                Raylib.BeginTextureMode(target);
                DrawFrame(source, clearColor, width, height);
                Raylib.EndTextureMode();
                Present(width, height);
                break;
            case BackdropStep.Copy:
                Present(width, height);
                break;
            default:
                DrawFrame(frame, clearColor, width, height);
                break;
        }
        if (!whole) return count;
        // The rest of the world, written down above, is issued as it would have been drawn.
        if (source != all)
            for (var i = frame.Count; i < all.Count; i++) all[i].Issue();
        return world.Count;
    }

    /// <summary>
    /// What to do this frame with the image, which holds either the backdrop's draws or, while none of the world's
    /// changes (a paused run under a panel), all of them; <paramref name="worldDraws"/> is null when the world
    /// could not be written down. <paramref name="ofWorld"/> tells which draws the step is for.
    /// </summary>
    internal static BackdropStep Choose(BackdropHistory backdrop, BackdropHistory world, List<TextureDraw> backdropDraws,
        List<TextureDraw>? worldDraws, RColor clear, int width, int height, out bool ofWorld)
    {
        var step = backdrop.Next(backdropDraws, clear, width, height);
        var worldStep = worldDraws is null ? BackdropStep.Straight : world.Next(worldDraws, clear, width, height);
        if (worldDraws is null) world.ForgetImage();
        ofWorld = worldStep != BackdropStep.Straight;
        if (ofWorld)
        {
            // The image holds (or is about to hold) the whole world, no longer the backdrop alone.
            backdrop.ForgetImage();
            return worldStep;
        }
        if (step == BackdropStep.Make) world.ForgetImage();
        return step;
    }

    /// <summary>
    /// The clear and the draws, from the last one that hides all before it (the paper covering the view): the
    /// renderer fills every pixel a clear or a hidden layer touches, and nothing of them would show.
    /// </summary>
    static void DrawFrame(List<TextureDraw> draws, RColor clearColor, int width, int height)
    {
        var cover = LastCovering(draws, width, height);
        if (cover < 0) Raylib.ClearBackground(clearColor);
        for (var i = Math.Max(cover, 0); i < draws.Count; i++) draws[i].Issue();
    }

    /// <summary>
    /// The index of the last draw that replaces the whole surface, or -1 when none does. A draw inside a clip
    /// replaces only the clip, and leaving out the clip's start before it would draw it unclipped.
    /// </summary>
    internal static int LastCovering(List<TextureDraw> draws, int width, int height)
    {
        var last = -1;
        var clips = 0;
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (draw.IsClip) clips++;
            else if (draw.IsEndClip) clips = Math.Max(0, clips - 1);
            else if (clips == 0 && draw.Covers(width, height)) last = i;
        }
        return last;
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
        worldHistory.ForgetImage();
    }

    public void Dispose()
    {
        ReleaseTarget();
        if (hasShader) Raylib.UnloadShader(copy);
        hasShader = false;
    }
}
