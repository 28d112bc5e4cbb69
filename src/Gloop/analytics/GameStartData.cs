/// <summary>Telemetry of a run's start, sent as "RunStart".</summary>
public sealed class GameStartData
{
    public int run_id;
    public string? skin_id;
    public string? source;
}
