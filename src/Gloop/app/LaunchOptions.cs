/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Where the boot goes instead of the hub or a first run; null lets the boot decide.</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string DataDir { get; init; } = DefaultDataDir();
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public bool Stats { get; init; }
    /// <summary>A running backend service to use instead of the embedded one.</summary>
    public string? Backend { get; init; }
    /// <summary>No backend at all: the game plays with its own default records.</summary>
    public bool Offline { get; init; }
    /// <summary>How well the autopilot of <see cref="Autoplay"/> plays.</summary>
    public AutopilotSkill AutopilotSkill { get; init; } = AutopilotSkill.Good;
    /// <summary>Render the section gallery into this folder instead of playing.</summary>
    public string? RenderSections { get; init; }
    /// <summary>Record the game's mix into this WAV file.</summary>
    public string? RecordAudio { get; init; }

    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Gloop");
    }
}
