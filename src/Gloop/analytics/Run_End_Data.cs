/// <summary>Telemetry of a run's end, sent as "Run_End".</summary>
public sealed class Run_End_Data
{
    public int run_id;

    /// <summary>The name of the run's <see cref="PlayerDeathCause"/>.</summary>
    public string? cause;
    public int retry_count;
    public float distance;
    public int highest_combo;
    public int bonus;
    public int ink_gained;
}
