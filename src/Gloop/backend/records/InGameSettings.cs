/// <summary>Run tuning from the title-data key "Settings"; read-only for the game.</summary>
public class InGameSettings
{
    /// <summary>
    /// Null when the JSON has no such member, while the numeric fields then stay 0, so a missing
    /// number looks the same as a stored 0.
    /// </summary>
    public ScoreSettings? ScoreSettings;
    public float EnergyBarSpeed;
    public int redWallSwitchSpawnLevelPassedThreshold;
    public int redWallSwitchSpawnChance;
    public int redWallSwitchSpawnChanceActiveModifier;
    public int VeryEasyDifficultyThreshold;
    public int EasyDifficultyThreshold;
    public int MediumDifficultyThreshold;
    public int HardDifficultyThreshold;
    /// <summary>
    /// Null when absent, which differs from a stored empty list.
    /// </summary>
    public List<int>? Milestones;
}

public class ScoreSettings
{
    public int JumpPointStickScoreValue;
    public int JumpPointFlyThroughScoreValue;
    public int SmashedObsticleScoreValue;
}
