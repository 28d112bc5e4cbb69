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
        // Without a sound device the game plays silently.
        Audio.AudioDevice.TryInitialize(Runtime.Audio);
        SyncScreenSize();
        Runtime.DrawPhase = DrawFrame;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    public override void Step()
    {
        if (Raylib.WindowShouldClose())
        {
            RequestQuit();
            return;
        }
        frameStart = Stopwatch.GetTimestamp();
        SyncScreenSize();
        SyncWindowState();
        devices.Sample(Runtime.ScreenWidth, Runtime.ScreenHeight, focused);
        Runtime.Frame(Raylib.GetFrameTime(), InputOverride ?? devices);
    }

    void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        Runtime.ScreenWidth = w;
        Runtime.ScreenHeight = h;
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
        try
        {
            pass.Draw(Runtime, Runtime.ScreenWidth, Runtime.ScreenHeight);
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

        /// <summary>Reads the pointer; screen y is flipped so that it grows upwards from the bottom edge.</summary>
        public void Sample(int screenWidth, int screenHeight, bool focused)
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
                // The server reports every client's clicks; only those on this window count.
                var inside = p.X >= 0 && p.Y >= 0 && p.X < screenWidth && p.Y < screenHeight;
                buttonEvents?.Drain(latch, accept: focused && inside);
                IsPointerHeld = latch.Sample(Raylib.IsMouseButtonDown(MouseButton.Left));
            }
            PointerPosition = new Vector2(p.X, screenHeight - p.Y);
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
