using System.Diagnostics;
using AdMediation;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Tally;

/// <summary>Starts the game from its options: local state, host, scenes, the optional autopilot, and the frame loop.</summary>
public static class GameLauncher
{
    public static int Launch(LaunchOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        Log.OpenFile(Path.Combine(options.DataDir, "logs", "gloop.log"));
        try
        {
            return Run(options);
        }
        catch (ContentException e)
        {
            Log.Error($"[GameLauncher] Content fault: {e.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static int Run(LaunchOptions options)
    {
        Log.Info($"[GameLauncher] Gloop {Application.Version} starting; data in {options.DataDir}");
        // The fonts, the music and the content are made on workers while the window opens.
        if (!options.Headless) Fonts.Prepare();
        Application.DataDirectory = options.DataDir;
        Prefs.Open(Path.Combine(options.DataDir, "prefs.json"));
        Device.Initialize(options.DataDir);
        if (options.Seed is { } seed) Rng.Seed(seed);
        // Nothing is drawn headless: the art is painted only if something reads its pixels, particles are not moved.
        Presentation.NothingDrawn = options.Headless;
        GloopMusic.WarmUp(heard: !options.Headless || options.RecordAudio is not null);
        var loading = ContentLoading.Start(GameScenes.ContentDirectory);
        if (options.RenderSections is { } gallery) return SectionGallery.Render(loading.Take(), gallery);
        // A broken file still wins over a bad setting: both stop the game, the file with status 1.
        if (!TryReadAdSettings(options, out var adSettings)) { loading.Take(); return 2; }

        using GameHost host = options.Headless ? new HeadlessHost() : GameWindow.Open();
        using var session = BackendSession.Start(BackendModeFor(options));
        AdSetup.Install(new HouseAdMediation(adSettings));
        // The boot's first frame needs no content: the files are still being read and checked meanwhile.
        GameScenes.RegisterAll(host.Runtime.Scenes, new SceneContext(loading.Take) { Session = session, FirstScene = options.Scene, PaceToWallClock = options.Headless });
        host.Runtime.Scenes.LoadImmediate(BootScene.Name);
        if (options.Autoplay) Autopilot.Attach(host, options.AutopilotSkill);
        using var recorder = options.RecordAudio is { } wav ? new WavFileRecorder(wav) : null;
        host.Runtime.Audio.Recorder = recorder;

        var stats = new FrameStats(host is WindowHost);
        Application.QuitRequested += host.RequestQuit;
        using var signals = QuitSignals.Listen(host);
        try
        {
            while (!host.QuitRequested && (options.Frames is null || stats.Frames < options.Frames))
            {
                stats.BeforeFrame(options.Frames);
                host.Step();
                stats.AfterFrame(host);
                // Content is checked before anything is played: a broken section file stops the game here, once
                // the first frame is up, with the file named.
                if (stats.Frames == 1) loading.Take();
            }
            stats.Finish();
            if (signals.Received is { } signal) Log.Info($"[GameLauncher] {signal} received; quitting as if the window were closed.");
            if (options.Screenshot is { } shot && host is WindowHost window)
            {
                window.SaveScreenshot(Path.GetFullPath(shot));
                Log.Info($"[GameLauncher] Screenshot saved to {Path.GetFullPath(shot)}");
            }
        }
        finally
        {
            Application.QuitRequested -= host.RequestQuit;
            // A change made just before quitting still reaches the backend, within a bounded wait.
            if (session.FlushOnQuit(TimeSpan.FromSeconds(5))) Log.Info("[GameLauncher] Progress saved; quitting.");
            else Log.Warning("[GameLauncher] Some changes could not be saved to the backend before quitting.");
            if (host is WindowHost shown) GameWindow.Remember(shown);
            host.Shutdown();
        }
        if (recorder is not null)
        {
            host.Runtime.Audio.Recorder = null;
            Log.Info($"[GameLauncher] Recorded {recorder.Seconds:0.0} s of audio to {recorder.FilePath} (lowest limiter gain {host.Runtime.Audio.LowestLimiterGain:0.00}).");
        }
        if (options.Stats) Console.WriteLine(stats.Line(host.Runtime.Clock.Time));
        return 0;
    }

    /// <summary>The house ad network's behaviour from the environment; a bad value stops the game with a clear message.</summary>
    static bool TryReadAdSettings(LaunchOptions options, out MediationSettings settings)
    {
        try
        {
            settings = MediationSettings.FromEnvironment();
        }
        catch (FormatException e)
        {
            Log.Error("[GameLauncher] " + e.Message);
            settings = new MediationSettings();
            return false;
        }
        // A seeded run fills its videos the same way each time, unless the network is given its own seed.
        settings = settings with { Seed = settings.Seed ?? options.Seed };
        return true;
    }

    static BackendMode BackendModeFor(LaunchOptions options)
    {
        if (options.Offline) return BackendMode.Offline;
        if (options.Backend is { } url) return BackendMode.Remote(url, options.DataDir);
        return BackendMode.Embedded(options.DataDir);
    }
}
