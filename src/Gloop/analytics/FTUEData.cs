/// <summary>Telemetry of one tutorial step, sent as "FTUE_Start" and "FTUE_End".</summary>
public sealed class FTUEData
{
    public string? ID;
}
