/*
 * Turns the argument array into a LaunchOptions and returns the process's exit code. Run declares
 * the options, attaches validators to single options and to the root command, and then parses
 * once. Parse errors end in the usage text and UsageError, and a help or version request is
 * answered by the parser. Otherwise the launch delegate gets the options, and its result becomes
 * the exit code.
 */
using System.CommandLine;

/// <summary>The game's command line. A bad option or value prints the fault and the usage and exits with 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// The delegate and the two writers are passed in, so a caller can run the parsing without
    /// starting the game or touching the console. A null writer means the console's own.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var scene = new Option<string?>("--scene") { Description = "Go to this scene after the boot (default: the hub, or a first run on a new account)." };
        var headless = new Option<bool>("--headless") { Description = "No window: a fixed 60 frames per second of game time, as fast as the machine allows." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window's last frame as PNG before quitting." };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for all local state (preferences, logs, device id).", DefaultValueFactory = _ => LaunchOptions.DefaultDataDir() };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var autoplay = new Option<bool>("--autoplay") { Description = "An autopilot plays: attract mode, soak test and balance tool." };
        var stats = new Option<bool>("--stats") { Description = "Print frame and allocation figures at exit." };
        var backend = new Option<string?>("--backend") { Description = "Use the backend service at this address (http or https) instead of the embedded one." };
        var allowInsecure = new Option<bool>("--allow-insecure-backend") { Description = "Accept a plain http:// --backend that is not on this machine: the device id and the session ticket then cross the network unencrypted." };
        var offline = new Option<bool>("--offline") { Description = "Play without any backend." };
        var skill = new Option<string>("--autopilot-skill") { Description = "How well the autopilot plays: good (plays well) or clumsy (a first-day player).", DefaultValueFactory = _ => AutopilotSkill.Good.Name };
        var renderSections = new Option<string?>("--render-sections") { Description = "Write one PNG per level section file into this folder, then quit (needs a window)." };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the game plays to this WAV file, in step with game time (also headless and without a sound device)." };

        // The smallest accepted value is 1: "0" parses to 0 and is refused, while "abc" fails
        // TryParse and adds no second message here.
        frames.Validators.Add(r =>
        {
            // Read the token itself: a value that is not a number is the parser's own error to report.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var n) && n <= 0)
                r.AddError("--frames must be a positive number of frames.");
        });
        // Parse returns null for an unknown name. Refusing that here is what lets the launch step
        // below call Parse again and treat the result as not null.
        skill.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (AutopilotSkill.Parse(name) is null) r.AddError($"--autopilot-skill: '{name}' is not a skill; use good or clumsy.");
        });
        // Null means the option was left out, which is valid; only a given name is looked up.
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is not null && !GameScenes.Names.Contains(name)) r.AddError($"--scene: no scene named '{name}'. Scenes: {string.Join(", ", GameScenes.Names)}.");
        });

        var root = new RootCommand("Gloop: fling the blob of ink up an endless climb.")
        {
            scene, headless, frames, screenshot, dataDir, seed, autoplay, stats, backend, allowInsecure, offline, skill, renderSections, recordAudio,
        };
        backend.Validators.Add(r =>
        {
            var url = r.GetValueOrDefault<string?>();
            if (url is not null && !(Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
                r.AddError($"--backend: '{url}' is not an absolute http or https address.");
        });
        // Rules that combine options sit on the root command, where all their values can be read.
        // For plain http, a loopback host such as localhost passes, another host needs
        // --allow-insecure-backend, and https is not affected. An address that cannot be parsed is
        // skipped here, as the option's own validator already reports it.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(offline) && r.GetValue(backend) is not null) r.AddError("--offline and --backend cannot be used together.");
            // The device id is the account's credential and the ticket rides on every request: over a
            // network they need TLS, unless the player says otherwise in so many words.
            if (r.GetValue(backend) is { } url && Uri.TryCreate(url, UriKind.Absolute, out var address)
                && address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback && !r.GetValue(allowInsecure))
                r.AddError($"--backend: '{url}' is plain http on the network; use https://, or pass --allow-insecure-backend to send the device id and ticket unencrypted.");
            if (r.GetValue(headless) && r.GetValue(renderSections) is not null) r.AddError("--render-sections needs a window; it cannot be used with --headless.");
        });

        // The validators run as part of this call, so a new one has to be attached above it.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Lists every error at once, so that several mistakes can be corrected in one go.
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            // The usage text comes from parsing "--help" separately and sending its output to the
            // error writer, which keeps the normal output empty. The result of that call is
            // ignored, so the exit code stays UsageError.
            var help = root.Parse("--help");
            help.InvocationConfiguration.Output = error;
            help.Invoke();
            return UsageError;
        }
        // These switches are answered by the parser itself, so they are looked for in the raw
        // arguments and launch is not called.
        var isHelp = args.Any(a => a is "--help" or "-h" or "-?" or "--version");
        if (isHelp)
        {
            parsed.InvocationConfiguration.Output = output;
            return parsed.Invoke();
        }
        // Folder and WAV paths are made absolute now, so a later change of the working directory
        // cannot move them: "out" given in /games becomes /games/out. Left-out RenderSections and
        // RecordAudio stay null, while DataDir and AutopilotSkill have defaults and are never
        // null. The --allow-insecure-backend switch is not passed on, as it matters only to the
        // validation above.
        return launch(new LaunchOptions
        {
            Scene = parsed.GetValue(scene),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            DataDir = Path.GetFullPath(parsed.GetValue(dataDir)!),
            Seed = parsed.GetValue(seed),
            Autoplay = parsed.GetValue(autoplay),
            Stats = parsed.GetValue(stats),
            Backend = parsed.GetValue(backend),
            Offline = parsed.GetValue(offline),
            AutopilotSkill = AutopilotSkill.Parse(parsed.GetValue(skill)!)!,
            RenderSections = parsed.GetValue(renderSections) is { } dir ? Path.GetFullPath(dir) : null,
            RecordAudio = parsed.GetValue(recordAudio) is { } wav ? Path.GetFullPath(wav) : null,
        });
    }
}
