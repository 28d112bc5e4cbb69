/// <summary>Telemetry of one fling (or fling attempt without energy), sent as "FlingData".</summary>
public sealed class FlingData
{
    public int energy_balance;
    /// <summary>
    /// A float field added to this class also belongs in HasFiniteFigures, since JSON has no way to
    /// write NaN or infinity as a number.
    /// </summary>
    public float strength;
    public float aim_ts_x;
    public float aim_ts_y;
    public float fling_ts_x;
    public float fling_ts_y;
    public float angle_x;
    public float angle_y;
    public int fling_count;
    public int section_count;
    /// <summary>
    /// Null is allowed here and in skin_id; neither takes part in the finite check.
    /// </summary>
    public string? section_id;
    public int current_difficulty;
    public float current_position_x;
    public float current_position_y;
    public string? skin_id;
    /// <summary>
    /// One bad figure fails the whole report: if this is infinity and the other ten floats are
    /// finite, HasFiniteFigures still returns false.
    /// </summary>
    public float white_wall_distance;
    public int flings_since_collect_count;
    public int combo_count;
    public int max_combo;
    public int run_id;
    public int retry_count;
    public int points;
    public float distance;

    /// <summary>Whether every figure is a finite number, as the JSON writer requires.</summary>
    public bool HasFiniteFigures() =>
        float.IsFinite(strength) && float.IsFinite(aim_ts_x) && float.IsFinite(aim_ts_y) && float.IsFinite(fling_ts_x)
        && float.IsFinite(fling_ts_y) && float.IsFinite(angle_x) && float.IsFinite(angle_y) && float.IsFinite(current_position_x)
        && float.IsFinite(current_position_y) && float.IsFinite(white_wall_distance) && float.IsFinite(distance);

    /// <summary>Copies every field into <paramref name="other"/>.</summary>
    public void CopyTo(FlingData other)
    {
        // The fields are copied by hand, so a new field needs its own line here. Without it, the
        // target silently keeps whatever value it had before, which in a reused object is that of
        // an earlier fling.
        other.energy_balance = energy_balance;
        other.strength = strength;
        other.aim_ts_x = aim_ts_x;
        other.aim_ts_y = aim_ts_y;
        other.fling_ts_x = fling_ts_x;
        other.fling_ts_y = fling_ts_y;
        other.angle_x = angle_x;
        other.angle_y = angle_y;
        other.fling_count = fling_count;
        other.section_count = section_count;
        // Only the reference is copied, which is enough because strings cannot change: a later
        // assignment to this report's section_id leaves the copy as it was.
        other.section_id = section_id;
        other.current_difficulty = current_difficulty;
        other.current_position_x = current_position_x;
        other.current_position_y = current_position_y;
        other.skin_id = skin_id;
        other.white_wall_distance = white_wall_distance;
        other.flings_since_collect_count = flings_since_collect_count;
        other.combo_count = combo_count;
        other.max_combo = max_combo;
        other.run_id = run_id;
        other.retry_count = retry_count;
        other.points = points;
        other.distance = distance;
    }
}
