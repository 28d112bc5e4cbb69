/*
 * Checks the endless stream of sections: which tier the next comes from, where it is put, how old
 * ones return to their pools, and when red wall switches appear. Most tests use Stream, which
 * makes a bare GameMaster with five pools of empty sections and known thresholds, and Pass, which
 * calls LoadNextSection repeatedly, each time with the section placed last. Sections move between
 * a tier's pool and its used list, and the tests read both. The last two tests run the real main
 * level, where the character enters the load triggers itself.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloop.Tests.Run;

public class SectionStreamTests
{
    /// <summary>A director with five pools of <paramref name="perTier"/> bare sections each ("t{tier}-{i}"), and the first section passed at y = 0.</summary>
    static (GameHarness Game, GameMaster Master, GameObject First) Stream(int perTier = 3, int[]? thresholds = null)
    {
        var game = new GameHarness(loadMainLevel: false);
        GameMaster? master = null;
        GameObject? first = null;
        game.Host.Runtime.Scenes.Register("Stream", _ =>
        {
            // The objects are created inside the scene's own callback, so they belong to the scene
            // that is being loaded.
            master = new GameObject("GameMaster").AddComponent<GameMaster>();
            // Parked sections wait far below the play area, 60 units apart so that none overlap.
            // With three per tier, t2-1 has index 2 * 3 + 1 = 7 and stands at -1000 - 420 = -1420.
            for (var tier = 0; tier < 5; tier++)
                for (var i = 0; i < perTier; i++)
                    master.Pool(tier).Add(Section($"t{tier}-{i}", new Vector3(0, -1000 - 60 * (tier * perTier + i), 0)));
            first = Section("start", Vector3.Zero);
        });
        game.Host.Runtime.Scenes.LoadImmediate("Stream");
        // The four thresholds separate the five tiers; a test passes its own to stay within one
        // tier or to climb quickly.
        var t = thresholds ?? [5, 10, 20, 40];
        master!.difficulty001Threshold = t[0];
        master.difficulty002Threshold = t[1];
        master.difficulty003Threshold = t[2];
        master.difficulty004Threshold = t[3];
        // So high a threshold keeps switches out of the stream; tests about switches lower it
        // again.
        master.redWallSwitchSpawnLevelPassedThreshold = 1000;
        return (game, master, first!);
    }

    /// <summary>
    /// Builds the least a section needs here: a controller on the root and a child with a trigger
    /// box. The box starts disabled, as placing the section is what arms it.
    /// </summary>
    static GameObject Section(string name, Vector3 at)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        root.AddComponent<LevelSectionController>();
        var trigger = new GameObject("LoadTrigger");
        trigger.Transform.SetParent(root.Transform, false);
        var box = trigger.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Enabled = false;
        trigger.AddComponent<LoadTriggerController>().collider = box;
        return root;
    }

    /// <summary>Passes <paramref name="count"/> sections, each time from the one placed last; returns the sections placed.</summary>
    static List<GameObject> Pass(GameMaster master, GameObject first, int count)
    {
        var placed = new List<GameObject>();
        var last = first;
        for (var i = 0; i < count; i++)
        {
            // Passing the section placed last makes the stack grow by 50 each time, and LastPlaced
            // relies on this when it picks the highest used section.
            master.LoadNextSection(last);
            last = LastPlaced(master);
            placed.Add(last);
        }
        return placed;
    }

    /// <summary>The section on top of the stack: the one placed last, whichever tier lent it.</summary>
    static GameObject LastPlaced(GameMaster master)
        => Enumerable.Range(0, 5).SelectMany(master.UsedSections).MaxBy(s => s.Transform.Position.Y)!;

    /// <summary>
    /// Reads the digit after the t, so t3-1 gives 3. This works only for names made by Stream and
    /// for tiers of one digit.
    /// </summary>
    static int TierOf(GameObject section) => section.Name[1] - '0';

    /// <summary>
    /// A tier lasts up to and including its threshold: with 5, 10, 20 and 40, the 5th section
    /// passed still draws from tier 0 and the 6th from tier 1. Past 40 the last tier stays.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    [InlineData(40, 3)]
    [InlineData(41, 4)]
    [InlineData(200, 4)]
    public void The_nth_section_passed_places_one_from_its_tier(int n, int tier)
    {
        var (game, master, first) = Stream();
        // The harness comes back inside a tuple, so it is bound again here to be disposed when the
        // test ends.
        using var _ = game;
        var placed = Pass(master, first, n);
        Assert.Equal(tier, master.difficulty);
        Assert.Equal(tier, TierOf(placed[^1]));
        Assert.Equal(n, master.levelSectionPassedAmount);
    }

    [Fact]
    public void A_placed_section_sits_50_above_the_one_passed_with_its_trigger_armed()
    {
        var (game, master, first) = Stream();
        using var _ = game;
        // An uneven X shows that the new section takes over the sideways position too, not just
        // the height.
        first.Transform.Position = new Vector3(1.5f, 250f, 0f);
        master.LoadNextSection(first);
        var placed = LastPlaced(master);
        Assert.Equal(new Vector3(1.5f, 300f, 0f), placed.Transform.Position);
        // The sections are built with the trigger off, so finding it on proves that placing armed
        // it.
        Assert.True(placed.GetComponentInChildren<LoadTriggerController>()!.collider!.Enabled);
        Assert.Same(first, master.lastSectionPassed);
    }

    [Fact]
    public void A_tier_of_two_sections_places_them_alternately()
    {
        // Thresholds from 100 up keep all six passes in tier 0, which holds just two sections.
        var (game, master, first) = Stream(perTier: 2, thresholds: [100, 200, 300, 400]);
        using var _ = game;
        var names = Pass(master, first, 6).Select(s => s.Name).ToList();
        // While one section is in use, only the other can be drawn, and the earlier one returns as
        // the next is placed. The order is therefore A, B, A, B whatever the random draw gives.
        Assert.Equal(names[0], names[2]);
        Assert.Equal(names[1], names[3]);
        Assert.Equal(names[0], names[4]);
        Assert.NotEqual(names[0], names[1]);
    }

    [Fact]
    public void Recycling_hands_back_the_oldest_section_of_each_tier_at_most_one_per_call()
    {
        // These thresholds spread twelve passes over the tiers: 1 and 2 draw from tier 0, 3 and 4
        // from tier 1, 5 and 6 from tier 2, 7 and 8 from tier 3, and 9 to 12 from tier 4. So
        // placed[1] and placed[3] are the last ones of tiers 0 and 1.
        var (game, master, first) = Stream(thresholds: [2, 4, 6, 8]);
        using var _ = game;
        var placed = Pass(master, first, 12);
        for (var tier = 0; tier < 5; tier++)
        {
            // Between calls each tier keeps only the section it placed last.
            Assert.True(master.UsedSections(tier).Count <= 1);
            // A section is in one list or the other, so the two counts must still add up to the
            // three the tier began with.
            Assert.Equal(3, master.Pool(tier).Count + master.UsedSections(tier).Count);
        }
        // After the tier rose, the lower tiers' last sections stay in their used lists.
        Assert.Same(placed[1], master.UsedSections(0).Single());
        Assert.Same(placed[3], master.UsedSections(1).Single());
        // The section recycled by the last call is the one tier 4 placed before.
        Assert.Same(placed[10], master.recycleSection);
        // A recycled section joins the end of its own tier's pool.
        Assert.Same(placed[10], master.Pool(4)[^1]);
    }

    [Fact]
    public void An_empty_tier_borrows_from_the_nearest_tier_below_and_says_so_once()
    {
        // With a first threshold of 1, passes 2 to 5 ask for tier 1, which is emptied below; tier
        // 0 has to serve them.
        var (game, master, first) = Stream(perTier: 2, thresholds: [1, 10, 20, 40]);
        using var _ = game;
        master.Pool(1).Clear();
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // The log event is static, so the listener is removed in the finally block; otherwise it
        // would go on collecting lines after this test.
        Log.Written += Listen;
        try
        {
            var placed = Pass(master, first, 5);
            Assert.All(placed, s => Assert.Equal(0, TierOf(s)));
            // Borrowing does not lower the difficulty: it stays at 1 while the sections come from
            // tier 0.
            Assert.Equal(1, master.difficulty);
        }
        finally { Log.Written -= Listen; }
        // Four passes found the tier empty, yet only one error line may be written.
        Assert.Single(errors, e => e.Contains("Tier 1 has no section waiting"));
    }

    [Fact]
    public void Switches_appear_from_the_threshold_on_and_alternate_start_and_end_with_the_chance_walk()
    {
        var (game, master, first) = Stream();
        using var _ = game;
        var template = GameObject.CreateTemplate("switch");
        master.redwallSwitch = template;
        master.redWallSwitchSpawnLevelPassedThreshold = 10;
        master.redWallSwitchSpawnChance = 99; // every draw from 1 to 99 succeeds
        master.redWallSwitchSpawnChanceActiveModifier = 20;
        var last = first;
        var switches = new List<int>();
        var chances = new List<int>();
        for (var n = 1; n <= 12; n++)
        {
            // Copies keep a name that begins with that of the template, so comparing the counts
            // before and after a pass shows whether it placed a switch.
            var before = GameObject.FindGameObjectsWithTag(GameObject.UntaggedTag).Count(g => g.Name.StartsWith("switch"));
            master.LoadNextSection(last);
            var after = GameObject.FindGameObjectsWithTag(GameObject.UntaggedTag).Count(g => g.Name.StartsWith("switch"));
            if (after > before) switches.Add(n);
            chances.Add(master.redWallSwitchSpawnChance);
            last = LastPlaced(master);
        }
        Assert.Equal([10, 11, 12], switches);
        Assert.Equal(119, chances[9]);  // a start switch raises it
        Assert.Equal(99, chances[10]);  // the end switch after it brings it back
        // The three switches go start, end, start, so after the last one the flag is on again.
        Assert.True(master.redWallActivatedSwitch);
    }

    [Fact]
    public void A_switch_is_placed_25_to_34_above_the_section_passed_and_a_chance_of_0_places_none()
    {
        var (game, master, first) = Stream();
        using var _ = game;
        var template = GameObject.CreateTemplate("switch");
        master.redwallSwitch = template;
        master.redWallSwitchSpawnLevelPassedThreshold = 1;
        master.redWallSwitchSpawnChance = 99;
        // A modifier of zero keeps the chance at 99, so no start or end switch shifts it during
        // the test.
        master.redWallSwitchSpawnChanceActiveModifier = 0;
        first.Transform.Position = new Vector3(0, 250, 0);
        master.LoadNextSection(first);
        var y = GameObject.FindGameObjectsWithTag(GameObject.UntaggedTag).Single(g => g.Name.StartsWith("switch")).Transform.Position.Y;
        // The passed section stands at 250, so 25 to 34 above it means 275 to 284. The check is a
        // range because the height is drawn.
        Assert.InRange(y, 275f, 284f);

        // Twenty further passes at a chance of 0 must leave the single switch from above as the
        // only one.
        master.redWallSwitchSpawnChance = 0;
        Pass(master, LastPlaced(master), 20);
        Assert.Single(GameObject.FindGameObjectsWithTag(GameObject.UntaggedTag), g => g.Name.StartsWith("switch"));
    }

    [Fact]
    public void Pooled_switches_are_taken_in_turn_and_armed_again_instead_of_copied()
    {
        var (game, master, first) = Stream();
        using var _ = game;
        var pool = new List<RedwallSwitchOnOffController>();
        for (var i = 0; i < 2; i++)
        {
            var copy = EngineObject.Instantiate(RedWallSwitchTemplate.Build());
            // Pooled switches wait inactive, so one that is active afterwards must have been taken
            // by the stream.
            copy.SetActive(false);
            pool.Add(copy.GetComponent<RedwallSwitchOnOffController>()!);
        }
        master.redWallSwitchPool = pool;
        // The template is set as well, so copying would be possible; the count at the end shows
        // that the pool was used instead.
        master.redwallSwitch = RedWallSwitchTemplate.Build();
        master.redWallSwitchSpawnLevelPassedThreshold = 1;
        master.redWallSwitchSpawnChance = 99;
        master.redWallSwitchSpawnChanceActiveModifier = 0;
        // The first switch is put into its used state, so that the check below can show it was
        // armed again when taken.
        pool[0].stateSwitch = false;
        var count = EngineObject.FindObjectsOfType<RedwallSwitchOnOffController>().Count;
        // Three passes place three switches from a pool of two, so the third takes the first
        // switch again. The search skips inactive objects, hence 0 before the passes and 2 after
        // them.
        Pass(master, first, 3);
        Assert.True(pool[0].GameObject.ActiveSelf);
        Assert.True(pool[0].stateSwitch);
        Assert.True(pool[1].GameObject.ActiveSelf);
        Assert.Equal(2, EngineObject.FindObjectsOfType<RedwallSwitchOnOffController>().Count);
        Assert.Equal(0, count);
    }

    [Fact]
    public void Placing_sections_allocates_nothing()
    {
        var (game, master, first) = Stream();
        using var _ = game;
        // Arming a trigger rebuilds its physics shape, which is the physics library's own allocation; the
        // stream's draw, list moves, placement and recycling are measured without it.
        foreach (var trigger in EngineObject.FindObjectsOfType<LoadTriggerController>()) trigger.collider = null;
        var last = first;
        // Fifty unmeasured passes come first, so that compilation and the growth of lists are over
        // and the stream has reached the last tier before counting begins.
        for (var i = 0; i < 50; i++) { master.LoadNextSection(last); last = LastPlaced(master); }
        var allocated = 0L;
        for (var i = 0; i < 50; i++)
        {
            // Only LoadNextSection runs between the two readings. LastPlaced uses LINQ, which
            // allocates, and so has to stay outside.
            var before = GC.GetAllocatedBytesForCurrentThread();
            master.LoadNextSection(last);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            last = LastPlaced(master);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Entering_a_load_trigger_places_the_next_section_once_and_it_rearms_beyond_30_units()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var master = game.Master;
        // Nothing may have been passed yet; then the start section, found by name, is the one the
        // character is in.
        var start = master.lastSectionPassed ?? GameObject.Find("Section start")!;
        var trigger = start.GetComponentInChildren<LoadTriggerController>()!;
        var tracker = master.difficultyTracker;
        AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position);
        game.Step(2);
        Assert.Equal(1, master.levelSectionPassedAmount);
        Assert.Same(start, master.lastSectionPassed);
        // The trigger adds its own increment to the tracker, once for the one entry.
        Assert.Equal(tracker + trigger.difficultyIncreaseIncrement, master.difficultyTracker);
        Assert.False(trigger.collider!.Enabled);
        Assert.True(trigger.hasBeenUsed);
        var placed = LastPlaced(master);
        Assert.Equal(start.Transform.Position.Y + 50f, placed.Transform.Position.Y);

        AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position + new Vector3(0, 10, 0));
        game.Step(2);
        AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position);
        game.Step(2);
        Assert.Equal(1, master.levelSectionPassedAmount); // its collider stays off until the section is placed again
        // Distance alone decides the re-arming: at 29 units the trigger still counts as used, at
        // 30.5 it no longer does.
        AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position + new Vector3(0, 29f, 0));
        game.Step();
        Assert.True(trigger.hasBeenUsed);
        AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position + new Vector3(0, 30.5f, 0));
        game.Step();
        Assert.False(trigger.hasBeenUsed);
    }

    [Fact]
    public void Through_all_five_tiers_sections_are_reused_and_the_stream_creates_and_destroys_nothing()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var master = game.Master;
        // Low thresholds bring switches into the run almost from the beginning, so their pool is
        // tested along with the sections.
        master.redWallSwitchSpawnLevelPassedThreshold = 1;
        master.redWallSwitchSpawnChance = 60;
        // Pickups and pop texts come and go where the character is put; the stream's own objects are the sections' and the switches'.
        static int Objects() => EngineObject.FindObjectsOfType<LevelSectionController>().Sum(s => s.GetComponentsInChildren<Transform>(true).Count);
        // The list is copied so that the pool's members can be compared at the end, even if the
        // master reorders its own.
        var pool = master.redWallSwitchPool.ToList();
        var sections = EngineObject.FindObjectsOfType<LevelSectionController>().Count;
        var points = EngineObject.FindObjectsOfType<JumpPointController>().Count;
        var before = Objects();
        var next = GameObject.Find("Section start")!;
        // Counts how often each section was placed; a count above 1 later proves that it came back
        // from its pool.
        var seen = new Dictionary<GameObject, int>();
        for (var i = 0; i < 45; i++)
        {
            var trigger = next.GetComponentInChildren<LoadTriggerController>()!;
            AsideOfTheClimb.PutCharacter(game, trigger.Transform.Position + new Vector3(4.7f, 0, 0));
            // The frames let the physics notice the entry, and the trigger itself then asks the
            // master for the next section; the test never calls it directly.
            game.Step(2);
            next = LastPlaced(master);
            seen[next] = seen.GetValueOrDefault(next) + 1;
            // Far from the last one, so its trigger re-arms as the character leaves it behind.
            AsideOfTheClimb.PutCharacter(game, next.Transform.Position + new Vector3(0, 45, 0));
            game.Step();
        }
        Assert.Equal(4, master.difficulty);
        Assert.Contains(seen.Values, v => v > 1);
        // Equal counts of sections, jump points and child transforms before and after show that 45
        // passes neither made nor removed any of them.
        Assert.Equal(sections, EngineObject.FindObjectsOfType<LevelSectionController>().Count);
        Assert.Equal(points, EngineObject.FindObjectsOfType<JumpPointController>().Count);
        Assert.Equal(before, Objects());
        Assert.All(pool, s => Assert.True(s.IsLive()));
        var placedSwitches = EngineObject.FindObjectsOfType<RedwallSwitchOnOffController>();
        Assert.NotEmpty(placedSwitches);
        // A switch outside the original pool would have been a new copy, so each active one has to
        // be found in it.
        Assert.All(placedSwitches, s => Assert.Contains(s, pool));
    }
}
