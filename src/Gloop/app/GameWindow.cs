using Engine;
using Engine.Hosting;

/// <summary>
/// The game's desktop window: portrait playfield framed in whatever shape the window takes, the Gloop as its
/// icon, and its place and size kept in the preferences from one start to the next (a first start fits the
/// window to the monitor it opens on).
/// </summary>
public static class GameWindow
{
    public const int Width = 540;
    public const int Height = 960;

    const string KeyX = "WindowX";
    const string KeyY = "WindowY";
    const string KeyWidth = "WindowWidth";
    const string KeyHeight = "WindowHeight";
    const string KeyFullscreen = "WindowFullscreen";

    public static WindowHost Open()
    {
        var host = new WindowHost(Width, Height, "Gloop", antialias: false)
        {
            PlayfieldAspect = Width / (float)Height,
            BarColor = Palette.WallInk,
        };
        try { host.SetIcon(Art.GameIcon); }
        catch (Exception e) { Log.Warning("[GameWindow] The window icon could not be set: " + e.Message); }
        if (Remembered() is not { } placement || !host.Restore(placement)) host.FitToMonitor();
        return host;
    }

    /// <summary>Keeps the window's place for the next start; the preferences are written when the game quits.</summary>
    public static void Remember(WindowHost host)
    {
        var p = host.Placement;
        Prefs.SetInt(KeyX, p.X);
        Prefs.SetInt(KeyY, p.Y);
        Prefs.SetInt(KeyWidth, p.Width);
        Prefs.SetInt(KeyHeight, p.Height);
        Prefs.SetInt(KeyFullscreen, p.Fullscreen ? 1 : 0);
    }

    static WindowPlacement? Remembered()
    {
        if (!Prefs.HasKey(KeyWidth) || !Prefs.HasKey(KeyHeight)) return null;
        return new WindowPlacement(Prefs.GetInt(KeyX), Prefs.GetInt(KeyY), Prefs.GetInt(KeyWidth), Prefs.GetInt(KeyHeight), Prefs.GetInt(KeyFullscreen) == 1);
    }
}
