/// <summary>Telemetry of one fling (or fling attempt without energy), sent as "FlingData".</summary>
public sealed class FlingData
{
    public int energy_balance;
    public float strength;
    public float aim_ts_x;
    public float aim_ts_y;
    public float fling_ts_x;
    public float fling_ts_y;
    public float angle_x;
    public float angle_y;
    public int fling_count;
    public int section_count;
    public string? section_id;
    public int current_difficulty;
    public float current_position_x;
    public float current_position_y;
    public string? skin_id;
    public float white_wall_distance;
    public int flings_since_collect_count;
    public int combo_count;
    public int max_combo;
    public int run_id;
    public int retry_count;
    public int points;
    public float distance;
}
