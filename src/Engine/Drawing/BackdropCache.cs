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
    readonly BackdropHistory history = new();
    RenderTexture2D target;
    Shader copy;
    bool hasTarget, hasShader, failed;

    /// <summary>
    /// Draws renderers [0, count) of <paramref name="world"/>, cleared to <paramref name="clear"/> first, through
    /// the cache; false, having drawn nothing, when it cannot.
    /// </summary>
    public bool TryDraw(List<Renderer> world, int count, in RenderView view, Color clear)
    {
        if (failed || count == 0 || RenderPass.Frame is not null) return false;
        for (var i = 0; i < count; i++)
            if (world[i] is not SpriteRenderer) return false;
        int width = view.Width, height = view.Height;

        frame.Clear();
        SpriteDrawing.Recording = frame;
        try { RenderPass.DrawRange(world, 0, count, view); }
        finally { SpriteDrawing.Recording = null; }
        var clearColor = clear.ToRaylib();

        var step = history.Next(frame, clearColor, width, height);
        if (step == BackdropStep.Make && !EnsureTarget(width, height))
        {
            history.ForgetImage();
            step = BackdropStep.Straight;
        }
        switch (step)
        {
            case BackdropStep.Make:
                Raylib.BeginTextureMode(target);
                DrawFrame(clearColor, width, height);
                Raylib.EndTextureMode();
                Present(width, height);
                break;
            case BackdropStep.Copy:
                Present(width, height);
                break;
            default:
                DrawFrame(clearColor, width, height);
                break;
        }
        return true;
    }

    /// <summary>
    /// The clear and the draws, from the last one that hides all before it (the paper covering the view): the
    /// renderer fills every pixel a clear or a hidden layer touches, and nothing of them would show.
    /// </summary>
    void DrawFrame(RColor clearColor, int width, int height)
    {
        var cover = LastCovering(frame, width, height);
        if (cover < 0) Raylib.ClearBackground(clearColor);
        for (var i = Math.Max(cover, 0); i < frame.Count; i++) frame[i].Issue();
    }

    /// <summary>The index of the last draw that replaces the whole surface, or -1 when none does.</summary>
    internal static int LastCovering(List<TextureDraw> draws, int width, int height)
    {
        for (var i = draws.Count - 1; i >= 0; i--)
            if (draws[i].Covers(width, height)) return i;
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
