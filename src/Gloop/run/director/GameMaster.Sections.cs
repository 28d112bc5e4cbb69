using System.Numerics;
using Engine;

public sealed partial class GameMaster
{
    public const float SectionHeight = 50f;

    public GameObject? redwallSwitch;

    /// <summary>
    /// Copies of <see cref="redwallSwitch"/> made with the scene. A placement takes the next one in turn
    /// instead of copying the template, so the stream creates and destroys nothing during the run; the
    /// template is copied only when the scene made no pool.
    /// </summary>
    public List<RedwallSwitchOnOffController> redWallSwitchPool = new();

    int nextPooledSwitch;
    bool reportedEmptyTier;

    /// <summary>Counts <paramref name="lastPassed"/> as passed, may place a red-wall switch, stacks the next section 50 units above it and hands older sections back.</summary>
    public void LoadNextSection(GameObject lastPassed)
    {
        lastSectionPassed = lastPassed;
        levelSectionPassedAmount += 1;
        var n = levelSectionPassedAmount;
        var at = lastPassed.Transform.Position;

        if (n >= redWallSwitchSpawnLevelPassedThreshold)
        {
            var r = Rng.Range(1, 100);
            if (r <= redWallSwitchSpawnChance)
            {
                if (redWallActivatedSwitch)
                {
                    Log.Info("EndSwitch");
                    PlaceRedWallSwitch(at);
                    redWallActivatedSwitch = false;
                    redWallSwitchSpawnChance -= redWallSwitchSpawnChanceActiveModifier;
                }
                else
                {
                    Log.Info("StartSwitch");
                    PlaceRedWallSwitch(at);
                    redWallActivatedSwitch = true;
                    redWallSwitchSpawnChance += redWallSwitchSpawnChanceActiveModifier;
                }
            }
        }

        difficulty = TierFor(n);
        var section = TakeSection(difficulty);
        if (section is not null)
        {
            section.Transform.Position = new Vector3(at.X, at.Y + SectionHeight, at.Z);
            var trigger = FindLoadTrigger(section.Transform);
            if (trigger?.collider is not null) trigger.collider.Enabled = true;
        }

        for (var tier = 0; tier <= 4; tier++)
        {
            var used = UsedSections(tier);
            if (used.Count < 2) continue;
            recycleSection = used[0];
            used.RemoveAt(0);
            Pool(tier).Add(recycleSection);
        }
        Run.Events.RaiseSectionPassed(n);
    }

    /// <summary>The tier of the <paramref name="n"/>-th section passed, against the four thresholds.</summary>
    public int TierFor(int n)
    {
        if (n <= difficulty001Threshold) return 0;
        if (n <= difficulty002Threshold) return 1;
        if (n <= difficulty003Threshold) return 2;
        if (n <= difficulty004Threshold) return 3;
        return 4;
    }

    public List<GameObject> Pool(int tier) => tier switch
    {
        0 => sectionsDifficulty000,
        1 => sectionsDifficulty001,
        2 => sectionsDifficulty002,
        3 => sectionsDifficulty003,
        _ => sectionsDifficulty004,
    };

    public List<GameObject> UsedSections(int tier) => tier switch
    {
        0 => sectionsDifficulty000Used,
        1 => sectionsDifficulty001Used,
        2 => sectionsDifficulty002Used,
        3 => sectionsDifficulty003Used,
        _ => sectionsDifficulty004Used,
    };

    /// <summary>
    /// A random section from the tier's pool, moved to the tier's used list. An empty pool lends from the
    /// nearest tier below that has one, else the nearest above; the section still belongs to its own tier.
    /// </summary>
    GameObject? TakeSection(int tier)
    {
        var from = tier;
        if (Pool(tier).Count == 0)
        {
            from = -1;
            for (var t = tier - 1; t >= 0 && from < 0; t--) if (Pool(t).Count > 0) from = t;
            for (var t = tier + 1; t <= 4 && from < 0; t++) if (Pool(t).Count > 0) from = t;
            if (!reportedEmptyTier)
            {
                reportedEmptyTier = true;
                Log.Error(from < 0
                    ? $"<GameMaster.LoadNextSection> No section is waiting in any tier; the climb ends here."
                    : $"<GameMaster.LoadNextSection> Tier {tier} has no section waiting; tier {from} lends one. Each tier needs at least two sections.");
            }
            if (from < 0) return null;
        }
        var pool = Pool(from);
        var section = pool[Rng.Range(0, pool.Count)];
        pool.Remove(section);
        UsedSections(from).Add(section);
        return section;
    }

    /// <summary>The section's load trigger: the first one among its children, depth first.</summary>
    static LoadTriggerController? FindLoadTrigger(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var trigger = child.GameObject.GetComponent<LoadTriggerController>();
            if (trigger is not null) return trigger;
            trigger = FindLoadTrigger(child);
            if (trigger is not null) return trigger;
        }
        return null;
    }

    void PlaceRedWallSwitch(Vector3 lastPassed)
    {
        var at = new Vector3(lastPassed.X, lastPassed.Y + Rng.Range(25, 35), lastPassed.Z);
        if (redWallSwitchPool.Count > 0)
        {
            var pooled = redWallSwitchPool[nextPooledSwitch % redWallSwitchPool.Count];
            nextPooledSwitch = (nextPooledSwitch + 1) % redWallSwitchPool.Count;
            pooled.Transform.Position = at;
            pooled.Transform.Rotation = Transform.Rotation;
            pooled.Arm();
            return;
        }
        if (redwallSwitch is not null) Instantiate(redwallSwitch, at, Transform.Rotation);
    }

    /// <summary>Divides the run's difficulty tracker by <paramref name="multiplier"/>; a divisor below 1 is refused, as it would raise it or make it infinite.</summary>
    public void SlowDownRedWall(int multiplier)
    {
        if (multiplier < 1)
        {
            Log.Error($"<GameMaster.SlowDownRedWall> A slow-down by {multiplier} is not possible; the difficulty stays.");
            return;
        }
        difficultyTracker /= (float)multiplier;
    }
}
