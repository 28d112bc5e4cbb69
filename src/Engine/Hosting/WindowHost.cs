using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The desktop host: what the headless host does, plus a resizable window, real frame time, the mouse, touch and
/// keyboard as input, and the drawing pass in each frame's drawing phase. Closing the window requests quit;
/// focus changes and minimising reach the game as focus and pause notifications.
/// </summary>
public sealed class WindowHost : GameHost
{
    readonly DeviceInput devices = new();
    readonly RenderPass pass = new();
    bool focused;
    bool minimized;
    bool disposed;
    int screenshotFrame = -1;
    long frameStart;
    long lastPresent;
    string? screenshotPath;
    PixelRect playfield;
    WindowPlacement windowed;

    public WindowHost(int width = 540, int height = 960, string title = "Game", bool antialias = true, EngineServices? services = null) : base(width, height, services)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Runtime.Dispose();
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }
        // Escape belongs to the game; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // Lines and shapes are emitted in either winding; in 2D nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        focused = Raylib.IsWindowFocused();
        Runtime.Services.Application.IsFocused = focused;
        WarmUpPipelines();
        // Without a sound device the game plays silently.
        Audio.AudioDevice.TryInitialize(Runtime.Audio);
        windowed = CurrentWindowed();
        SyncScreenSize();
        Runtime.DrawPhase = DrawFrame;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// The game's shape (width / height). When set, the game is drawn in the largest rectangle of that shape in
    /// the middle of the window, with <see cref="BarColor"/> around it, and sees only that rectangle as its
    /// screen (size, pointer): a wide or full-screen window frames a portrait game instead of stretching it.
    /// </summary>
    public float? PlayfieldAspect { get; set; }

    /// <summary>The colour beside (or above and below) a framed playfield.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>The playfield's rectangle in the window this frame.</summary>
    public PixelRect Playfield => playfield;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's last place and size out of full screen, and whether it is full screen now.</summary>
    public WindowPlacement Placement => windowed with { Fullscreen = IsFullscreen };

    /// <summary>Shrinks the window, keeping its shape, until it fits the monitor it is on, and centres it there.</summary>
    public void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = PlayfieldLayout.FitToMonitor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mw, mh);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        windowed = CurrentWindowed();
        SyncScreenSize();
    }

    /// <summary>
    /// Puts the window back where <paramref name="placement"/> says, if that still lies on a monitor (one may have
    /// been unplugged) and fits it; false, leaving the window as it is, otherwise.
    /// </summary>
    public bool Restore(WindowPlacement placement)
    {
        if (placement.Width < 64 || placement.Height < 64) return false;
        var fits = false;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int mx = (int)origin.X, my = (int)origin.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // The title bar must be reachable: the top-left corner on the monitor and the size within it.
            if (placement.X >= mx && placement.Y >= my && placement.X < mx + mw - 64 && placement.Y < my + mh - 64
                && placement.Width <= mw && placement.Height <= mh) { fits = true; break; }
        }
        if (!fits) return false;
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
        SyncScreenSize();
        return true;
    }

    /// <summary>Switches between the window and borderless full screen on its monitor (F11, Alt+Enter).</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = CurrentWindowed();
        Raylib.ToggleBorderlessWindowed();
        SyncScreenSize();
    }

    /// <summary>Gives the window its icon (the task bar, the window switcher).</summary>
    public unsafe void SetIcon(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // Icons are read top row first, as pictures are; sprites keep the bottom row first.
        var rows = TextureCache.FlipRows(sprite, 1);
        try
        {
            fixed (Color32* pixels = rows)
            {
                var image = new Image { Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetWindowIcon(image);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Color32>.Shared.Return(rows);
        }
    }

    /// <summary>
    /// A software renderer (Mesa's llvmpipe) compiles its code for each kind of drawing the first time it is
    /// asked for: pictures with and without mip levels, glyph atlases, plain shapes, clipped or not. One of each
    /// is drawn here, unseen, as the window opens, so the first frame does not wait for it and the game's
    /// workers can prepare its first scene meanwhile.
    /// </summary>
    static unsafe void WarmUpPipelines()
    {
        var picture = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        var grey = Raylib.ImageCopy(picture);
        Raylib.ImageFormat(ref grey, PixelFormat.UncompressedGrayAlpha);
        Raylib.ImageMipmaps(ref grey);
        var levelled = Raylib.ImageCopy(picture);
        Raylib.ImageMipmaps(ref levelled);
        var mipmapped = Raylib.LoadTextureFromImage(levelled);
        Raylib.SetTextureFilter(mipmapped, TextureFilter.Trilinear);
        var plain = Raylib.LoadTextureFromImage(picture);
        Raylib.SetTextureFilter(plain, TextureFilter.Bilinear);
        var glyphs = Raylib.LoadTextureFromImage(grey);
        Raylib.SetTextureFilter(glyphs, TextureFilter.Trilinear);
        Raylib.UnloadImage(picture);
        Raylib.UnloadImage(grey);
        Raylib.UnloadImage(levelled);
        var tint = new Raylib_cs.Color(255, 255, 255, 128);
        for (var clipped = 0; clipped < 2; clipped++)
        {
            if (clipped == 1) Raylib.BeginScissorMode(0, 0, 8, 8);
            foreach (var wrap in new[] { TextureWrap.Repeat, TextureWrap.Clamp })
            {
                foreach (var texture in new[] { mipmapped, plain, glyphs })
                {
                    Raylib.SetTextureWrap(texture, wrap);
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 3, 3), Vector2.Zero, 0f, tint);
                    Rlgl.DrawRenderBatchActive();
                }
            }
            Raylib.DrawRectangle(0, 0, 3, 3, tint);
            Rlgl.DrawRenderBatchActive();
            if (clipped == 1) Raylib.EndScissorMode();
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(mipmapped);
        Raylib.UnloadTexture(plain);
        Raylib.UnloadTexture(glyphs);
    }

    WindowPlacement CurrentWindowed()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public override void Step()
    {
        if (Raylib.WindowShouldClose())
        {
            RequestQuit();
            return;
        }
        frameStart = Stopwatch.GetTimestamp();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)
            || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            ToggleFullscreen();
        SyncScreenSize();
        SyncWindowState();
        devices.Sample(playfield, focused);
        Runtime.Frame(Raylib.GetFrameTime(), InputOverride ?? devices);
    }

    void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        if (!IsFullscreen && !minimized && !Raylib.IsWindowMaximized()) windowed = CurrentWindowed();
        playfield = PlayfieldLayout.Fit(w, h, PlayfieldAspect);
        Runtime.ScreenWidth = playfield.Width;
        Runtime.ScreenHeight = playfield.Height;
    }

    void SyncWindowState()
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Runtime.Services.Application.IsFocused = nowFocused;
            Runtime.NotifyFocus(nowFocused);
        }
        var nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Runtime.NotifyPause(nowMinimized);
        }
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        int windowW = Raylib.GetScreenWidth(), windowH = Raylib.GetScreenHeight();
        var framed = playfield.Width != windowW || playfield.Height != windowH;
        try
        {
            if (framed) BeginFrame(windowH);
            pass.Draw(Runtime, Runtime.ScreenWidth, Runtime.ScreenHeight);
            if (framed) EndFrame(windowW, windowH);
            FramesDrawn++;
            if (screenshotPath is not null && FramesDrawn >= screenshotFrame)
            {
                var path = screenshotPath;
                screenshotPath = null;
                // Queued draws must reach the frame buffer before it is read.
                Rlgl.DrawRenderBatchActive();
                TryCapture(path);
            }
        }
        finally
        {
            var beforePresent = Stopwatch.GetTimestamp();
            LastFrameMilliseconds = Stopwatch.GetElapsedTime(frameStart, beforePresent).TotalMilliseconds;
            Raylib.EndDrawing();
            var presented = Stopwatch.GetTimestamp();
            LastPresentIntervalMilliseconds = lastPresent == 0 ? 0 : Stopwatch.GetElapsedTime(lastPresent, presented).TotalMilliseconds;
            lastPresent = presented;
        }
    }

    /// <summary>Bars first, then the drawing is placed and clipped to the playfield, in its own pixels.</summary>
    void BeginFrame(int windowH)
    {
        Raylib.ClearBackground(BarColor.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        var f = playfield;
        Rlgl.Viewport(f.X, windowH - f.Y - f.Height, f.Width, f.Height);
        LoadScreenProjection(f.Width, f.Height);
        RenderPass.Frame = f;
        Raylib.BeginScissorMode(f.X, f.Y, f.Width, f.Height);
    }

    void EndFrame(int windowW, int windowH)
    {
        Rlgl.DrawRenderBatchActive();
        RenderPass.Frame = null;
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, windowW, windowH);
        LoadScreenProjection(windowW, windowH);
    }

    static void LoadScreenProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Saves the frame numbered <paramref name="frame"/> (counting drawn frames from 1) as a PNG when it is drawn.</summary>
    public void ScreenshotOnFrame(int frame, string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        screenshotFrame = frame;
        screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>Saves the last drawn frame as a PNG file at <paramref name="path"/> (folders are created).</summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Capture(Path.GetFullPath(path));
    }

    void TryCapture(string path)
    {
        try { Capture(path); }
        catch (Exception e) { Log.Error($"[WindowHost.ScreenshotOnFrame] {e.Message}"); }
    }

    static unsafe void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null) throw new IOException("The frame could not be read back from the screen.");
            var size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0) throw new IOException("The frame could not be encoded as PNG.");
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.DrawPhase = null;
        base.Dispose();
        pass.Unload();
        TextureCache.UnloadAll();
        Fonts.Unload();
        Audio.AudioDevice.Shutdown();
        devices.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The primary pointer (a touch, else the mouse's left button) and the keyboard, read once per frame.</summary>
    sealed class DeviceInput : IInputSource, IDisposable
    {
        static readonly KeyboardKey[] keyMap = BuildKeyMap();
        readonly PointerLatch latch = new();
        readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryOpen();

        public Vector2 PointerPosition { get; private set; }
        public bool IsPointerHeld { get; private set; }

        public bool IsKeyHeld(Key key)
        {
            var k = (uint)key < (uint)keyMap.Length ? keyMap[(int)key] : KeyboardKey.Null;
            return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
        }

        /// <summary>Reads the pointer in the playfield's pixels; screen y is flipped so that it grows upwards from its bottom edge.</summary>
        public void Sample(PixelRect playfield, bool focused)
        {
            Vector2 p;
            if (Raylib.GetTouchPointCount() > 0)
            {
                p = Raylib.GetTouchPosition(0);
                buttonEvents?.Drain(latch, accept: false);
                IsPointerHeld = latch.Sample(true);
            }
            else
            {
                p = Raylib.GetMousePosition();
                // The server reports every client's clicks; only those on the game count (not the bars, not other windows).
                buttonEvents?.Drain(latch, accept: focused && playfield.Contains(p.X, p.Y));
                IsPointerHeld = latch.Sample(Raylib.IsMouseButtonDown(MouseButton.Left));
            }
            PointerPosition = new Vector2(p.X - playfield.X, playfield.Height - (p.Y - playfield.Y));
        }

        public void Dispose() => buttonEvents?.Dispose();

        static KeyboardKey[] BuildKeyMap()
        {
            var map = new KeyboardKey[InputState.KeyCount];
            for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
            for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
            map[(int)Key.Space] = KeyboardKey.Space;
            map[(int)Key.Enter] = KeyboardKey.Enter;
            map[(int)Key.Escape] = KeyboardKey.Escape;
            map[(int)Key.Backspace] = KeyboardKey.Backspace;
            map[(int)Key.Tab] = KeyboardKey.Tab;
            map[(int)Key.Left] = KeyboardKey.Left;
            map[(int)Key.Right] = KeyboardKey.Right;
            map[(int)Key.Up] = KeyboardKey.Up;
            map[(int)Key.Down] = KeyboardKey.Down;
            map[(int)Key.F1] = KeyboardKey.F1;
            map[(int)Key.F2] = KeyboardKey.F2;
            map[(int)Key.F3] = KeyboardKey.F3;
            map[(int)Key.F4] = KeyboardKey.F4;
            return map;
        }
    }
}
