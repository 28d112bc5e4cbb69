namespace Engine;

/// <summary>
/// The state a running game keeps beside its scenes: preferences, the shared random source, the application's
/// settings and events, the log's sinks and the installation's identity. Each <see cref="GameRuntime"/> holds
/// one, so two games in one process (two tests running side by side) never see each other's values.
/// <para>
/// The static entry points (<see cref="Prefs"/>, <see cref="Rng"/>, <see cref="Application"/>, <see cref="Log"/>,
/// <see cref="Device"/>) read <see cref="Current"/>: the services of the runtime in effect, else the services of
/// this logical flow of control, made on first use. Work started from a flow (tasks, threads) inherits them, so
/// code that runs before the runtime exists (opening the log, the preferences) and the runtime created after it
/// share one set.
/// </para>
/// </summary>
public sealed class EngineServices
{
    static readonly AsyncLocal<EngineServices?> ambient = new();

    public EngineServices()
    {
        Log = new LogSink();
        Prefs = new PreferenceStore(Log);
        Random = new RandomSource();
        Application = new ApplicationState(Log);
        Device = new DeviceIdentity(Log);
    }

    public LogSink Log { get; }
    public PreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public ApplicationState Application { get; }
    public DeviceIdentity Device { get; }

    /// <summary>The services in effect here; made (and kept for this flow) when none are yet.</summary>
    public static EngineServices Current => CurrentOrNull ?? (ambient.Value = new EngineServices());

    /// <summary>The services in effect here, or null when nothing made any yet (nothing is created).</summary>
    public static EngineServices? CurrentOrNull => GameRuntime.Current?.Services ?? ambient.Value;
}
