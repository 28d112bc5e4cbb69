namespace Engine.Hosting;

/// <summary>A rectangle of whole pixels, origin top-left, y down (the window's own coordinates).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>Where a window puts the game, and how large a first window may be.</summary>
public static class PlayfieldLayout
{
    /// <summary>
    /// The largest rectangle of the given aspect (width / height) centred in the window: bars left and right in
    /// a wide window, above and below in a tall one. Without an aspect the whole window.
    /// </summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, float? aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PixelRect(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        if (aspect is not { } a || !(a > 0) || !float.IsFinite(a)) return new PixelRect(0, 0, windowWidth, windowHeight);
        var width = (int)MathF.Round(windowHeight * a);
        if (width <= windowWidth)
            return new PixelRect((windowWidth - width) / 2, 0, Math.Max(1, width), windowHeight);
        var height = (int)MathF.Round(windowWidth / a);
        return new PixelRect(0, (windowHeight - height) / 2, windowWidth, Math.Max(1, height));
    }

    /// <summary>
    /// The wanted window size shrunk, keeping its shape, until it fits the monitor with room for the desktop's
    /// panels and the title bar (<paramref name="margin"/> pixels each way); never grown.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight, int margin = 64)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        var roomW = Math.Max(64, monitorWidth - margin);
        var roomH = Math.Max(64, monitorHeight - margin);
        var scale = MathF.Min(1f, MathF.Min(roomW / (float)width, roomH / (float)height));
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }
}

/// <summary>Where a window was and how large, to open it there next time.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
