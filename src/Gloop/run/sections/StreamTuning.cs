/// <summary>
/// The stream's scene values: what stands when the backend's title data is not there (no login). The tiers
/// come quicker than the backend's 5/10/20/40, so a player without an account meets every kind of section
/// in one good run; the first three sections still teach.
/// </summary>
internal static class StreamTuning
{
    public static void Apply(GameMaster master)
    {
        master.difficulty001Threshold = 3;
        master.difficulty002Threshold = 6;
        master.difficulty003Threshold = 10;
        master.difficulty004Threshold = 15;
        master.redWallSwitchSpawnLevelPassedThreshold = 5;
        master.redWallSwitchSpawnChance = 30;
        master.redWallSwitchSpawnChanceActiveModifier = -15;
    }
}
