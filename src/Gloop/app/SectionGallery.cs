using Engine;
using Engine.Hosting;

/// <summary>
/// Writes one picture per level section file, the section alone with its spawn spots and trigger zones
/// outlined, so a level designer sees what a file makes without playing it. Needs a window (xvfb-run on a server).
/// </summary>
public static class SectionGallery
{
    const int Width = 300;
    const int Height = 1320;
    /// <summary>Frames before the picture: spawners act on the first, particles fill in over the rest.</summary>
    const int SettleFrames = 45;

    public static int Render(LevelContent content, string directory)
    {
        Directory.CreateDirectory(directory);
        using var host = new WindowHost(Width, Height, "Gloop sections", antialias: true);
        var written = 0;
        try
        {
            GameScenes.RegisterGallery(host.Runtime.Scenes, content);
            foreach (var section in content.Sections.All)
            {
                host.Runtime.Scenes.LoadImmediate(GameScenes.GalleryScene(section));
                for (var i = 0; i < SettleFrames && !host.QuitRequested; i++) host.Step();
                if (host.QuitRequested) break;
                var path = Path.Combine(directory, section.Id + ".png");
                host.SaveScreenshot(path);
                written++;
                Log.Info($"[SectionGallery] {path}");
            }
        }
        finally
        {
            host.Shutdown();
        }
        Console.WriteLine($"{written} section pictures written to {directory}");
        return 0;
    }
}
