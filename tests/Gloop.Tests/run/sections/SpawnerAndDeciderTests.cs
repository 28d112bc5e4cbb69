/*
 * Builds small scenes around a spawner or a decider and checks what these components place or
 * switch off. The Spawner helper registers a scene, loads it and steps one frame, so a test reads
 * results that the component has already produced from the settings in its callback. Spawned
 * elements are looked up beside the spawner, among the children of its section, and told apart by
 * name. Tests of random counts and choices repeat the scene over a run of seeds and gather the
 * outcomes in a set, which checks both the limits and that each value within them turns up.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class SpawnerAndDeciderTests
{
    /// <summary>A section holding one spawner with <paramref name="spots"/> spots in a row, set up by <paramref name="setup"/>, after the scene's first frame.</summary>
    static (GameHarness Game, SectionSpawnersController Spawner) Spawner(int spots, Action<SectionSpawnersController> setup, int seed = 1)
    {
        var game = new GameHarness(loadMainLevel: false, seed: seed);
        // Assigned by the scene builder below, which has run by the time LoadImmediate returns;
        // that is why the return can drop the null check.
        SectionSpawnersController? spawner = null;
        game.Host.Runtime.Scenes.Register("Spawn", _ =>
        {
            var section = new GameObject("section");
            var go = new GameObject("spawner");
            go.Transform.SetParent(section.Transform, false);
            spawner = go.AddComponent<SectionSpawnersController>();
            for (var i = 0; i < spots; i++)
            {
                var spot = new GameObject("spot" + i);
                spot.Transform.SetParent(go.Transform, false);
                // Spots stand 2 units apart, so six of them lie at x = 0, 2, 4, 6, 8 and 10. The
                // positions must differ, because AssertOneElementPerSpot matches an element to its
                // spot by position alone.
                spot.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
                spawner.mySpawnLocations.Add(spot);
            }
            spawner.myJumpPointsToSpawn.Add(GameObject.CreateTemplate("point"));
            spawner.myObsticlesToSpawn.Add(GameObject.CreateTemplate("spike"));
            // Runs once the spots and templates are in the lists but before the first step, so a
            // test can still change anything the spawner will read.
            setup(spawner);
        });
        game.Host.Runtime.Scenes.LoadImmediate("Spawn");
        game.Step();
        return (game, spawner!);
    }

    /// <summary>
    /// Looks only at direct children of the section with exactly this name. The spots hang under
    /// the spawner, so they are not counted; a spawner without a parent would make this throw.
    /// </summary>
    static List<GameObject> Spawned(SectionSpawnersController s, string name)
    {
        var section = s.Transform.Parent!;
        return Enumerable.Range(0, section.ChildCount).Select(section.GetChild).Select(t => t.GameObject).Where(g => g.Name == name).ToList();
    }

    /// <summary>
    /// Holds the spawner's bookkeeping to its rule: a taken spot leaves mySpawnLocations, enters
    /// myUsedSpawnLocations once, and carries one element. With 6 spots, 2 points and 3 spikes, 5
    /// spots are used and 1 stays free.
    /// </summary>
    static void AssertOneElementPerSpot(SectionSpawnersController s)
    {
        var used = s.myUsedSpawnLocations;
        Assert.Equal(used.Count, used.Distinct().Count());
        Assert.Empty(used.Intersect(s.mySpawnLocations));
        var taken = Spawned(s, "point").Concat(Spawned(s, "spike")).Select(g => g.Transform.Position).ToList();
        Assert.Equal(used.Count, taken.Count);
        Assert.Equal(taken.Count, taken.Distinct().Count());
        // Counts are equal and positions distinct by now, so finding each position among the used
        // spots makes the match one to one.
        Assert.All(taken, p => Assert.Contains(used, spot => spot.Transform.Position == p));
    }

    [Fact]
    public void Jump_points_then_a_fixed_count_of_obstacles_each_on_a_spot_of_its_own()
    {
        var (game, s) = Spawner(6, s =>
        {
            s.amountOfJumpPoints = 2;
            s.spawnObsticles = true;
            s.staticObsticleSpawnAmount = 3;
        });
        using var _ = game;
        Assert.Equal(2, Spawned(s, "point").Count);
        Assert.Equal(3, Spawned(s, "spike").Count);
        // 6 spots less 2 points and 3 spikes leaves 1 free.
        Assert.Single(s.mySpawnLocations);
        AssertOneElementPerSpot(s);
    }

    [Fact]
    public void Without_spawnObsticles_no_obstacle_is_placed_whatever_the_count()
    {
        var (game, s) = Spawner(4, s =>
        {
            s.amountOfJumpPoints = 1;
            // Both ways of asking for a count are filled in, so the unset spawnObsticles is what
            // keeps the spikes away.
            s.staticObsticleSpawnAmount = 3;
            s.randomSpawnAmount = true;
        });
        using var _ = game;
        Assert.Single(Spawned(s, "point"));
        Assert.Empty(Spawned(s, "spike"));
    }

    /// <summary>
    /// The 2 jump points leave 3 free spots, and the draw stops short of that number, so 0, 1 or 2
    /// obstacles follow.
    /// </summary>
    [Fact]
    public void With_5_spots_and_2_jump_points_up_to_the_free_spots_gives_0_to_2_obstacles_and_all_of_them_happen()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            var (game, s) = Spawner(5, s =>
            {
                s.amountOfJumpPoints = 2;
                s.spawnObsticles = true;
                s.randomSpawnAmount = true;
                s.staticObsticleSpawnAmount = 1; // replaced by the draw
            }, seed);
            // Scoped to the loop body, so each game is disposed before the next seed builds its
            // own.
            using var _ = game;
            counts.Add(Spawned(s, "spike").Count);
            AssertOneElementPerSpot(s);
        }
        // Fails on a count outside the range and also on one that none of the 30 seeds produced.
        Assert.Equal([0, 1, 2], counts.Order());
    }

    [Fact]
    public void A_range_draws_from_min_up_to_but_not_including_max()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            var (game, s) = Spawner(6, s =>
            {
                s.spawnObsticles = true;
                s.randomObsticleSpawnAmountWithRange = true;
                s.obsticleSpawnAmountMin = 1;
                s.obsticleSpawnAmountMax = 3;
            }, seed);
            using var _ = game;
            counts.Add(Spawned(s, "spike").Count);
        }
        Assert.Equal([1, 2], counts.Order());
    }

    /// <summary>
    /// An expected value of -1 means the count may vary between 0 and 4. At 99 each of the 4 tries
    /// succeeds, since a draw equal to the chance counts as a hit; -1 lies below the lowest draw,
    /// 0, so no try does.
    /// </summary>
    [Theory]
    [InlineData(100f, 4)]
    [InlineData(99f, 4)] // draws run from 0 to 99
    [InlineData(50f, -1)]
    [InlineData(-1f, 0)]
    public void With_chances_the_count_is_a_number_of_tries_each_with_the_chance(float chance, int expected)
    {
        // Set once a seed places fewer than 4. Without it the case of 50 would also pass if the
        // chance were ignored and all 4 were placed each time.
        var fewer = false;
        for (var seed = 1; seed <= 40; seed++)
        {
            var (game, s) = Spawner(6, s =>
            {
                s.spawnObsticles = true;
                s.chanceToSpawnObsticles = true;
                s.obsticleSpawnChance = chance;
                s.staticObsticleSpawnAmount = 4;
            }, seed);
            using var _ = game;
            var n = Spawned(s, "spike").Count;
            if (expected >= 0) Assert.Equal(expected, n);
            else { Assert.InRange(n, 0, 4); fewer |= n < 4; }
            Assert.InRange(s.chanceToSpawnResult, 0f, 99f);
        }
        if (expected < 0) Assert.True(fewer);
    }

    /// <summary>
    /// The points take both spots, so the 2 obstacles find none left. The step inside Spawner must
    /// still return normally, with the points kept.
    /// </summary>
    [Fact]
    public void A_spawner_asked_for_more_than_its_spots_stops_with_an_error_instead_of_failing()
    {
        var (game, s) = Spawner(2, s =>
        {
            s.amountOfJumpPoints = 2;
            s.spawnObsticles = true;
            s.staticObsticleSpawnAmount = 2;
        });
        using var _ = game;
        Assert.Equal(2, Spawned(s, "point").Count);
        Assert.Empty(Spawned(s, "spike"));
    }

    [Fact]
    public void A_spawner_spawns_once_and_keeps_what_it_spawned_when_its_section_moves()
    {
        var (game, s) = Spawner(4, s => s.amountOfJumpPoints = 3);
        using var _ = game;
        var section = s.Transform.Parent!;
        // The points are children of the section, so raising it by 50 carries them from y = 0 to
        // 50. The count of 3 after more frames shows that nothing spawned again.
        section.Position += new Vector3(0, 50, 0);
        game.Step(3);
        var points = Spawned(s, "point");
        Assert.Equal(3, points.Count);
        Assert.All(points, p => Assert.Equal(50f, p.Transform.Position.Y));
    }

    [Fact]
    public void A_decider_keeps_one_alternative_as_the_scene_gave_it_and_switches_off_the_others_before_they_wake()
    {
        var kept = new HashSet<int>();
        for (var seed = 1; seed <= 20; seed++)
        {
            using var game = new GameHarness(loadMainLevel: false, seed: seed);
            DeciderController? decider = null;
            game.Host.Runtime.Scenes.Register("Decide", _ =>
            {
                decider = new GameObject("decider").AddComponent<DeciderController>();
                for (var i = 0; i < 3; i++)
                {
                    var alternative = new GameObject("alternative" + i);
                    alternative.Transform.SetParent(decider.Transform, false);
                    var inner = new GameObject("inner");
                    inner.Transform.SetParent(alternative.Transform, false);
                    inner.SetActive(i != 1); // the scene's own state inside an alternative
                    // Each alternative carries a spawner as a probe: a "point" under it proves
                    // that its spawner ran, so an alternative switched off too late would give
                    // itself away.
                    var spawnerGo = new GameObject("spawner");
                    spawnerGo.Transform.SetParent(alternative.Transform, false);
                    var spawner = spawnerGo.AddComponent<SectionSpawnersController>();
                    spawner.amountOfJumpPoints = 1;
                    spawner.myJumpPointsToSpawn.Add(GameObject.CreateTemplate("point"));
                    var spot = new GameObject("spot");
                    spot.Transform.SetParent(alternative.Transform, false);
                    spawner.mySpawnLocations.Add(spot);
                    decider.SubSections.Add(alternative);
                }
            });
            game.Host.Runtime.Scenes.LoadImmediate("Decide");
            game.Step();
            var d = decider!;
            kept.Add(d.subSectionChoice);
            for (var i = 0; i < 3; i++)
            {
                var alternative = d.SubSections[i];
                Assert.Equal(i == d.subSectionChoice, alternative.ActiveSelf);
                var spawned = alternative.Transform.Find("point") is not null;
                Assert.Equal(i == d.subSectionChoice, spawned);
                // ActiveSelf reads the object's own flag, not its parent's, so alternative 1 must
                // keep its inner object off and the others on, whether chosen or not.
                Assert.Equal(i != 1, alternative.Transform.Find("inner")!.GameObject.ActiveSelf);
            }
            Assert.NotSame(d.SubSections[d.subSectionChoice], d.subSectionHolder);
        }
        Assert.Equal([0, 1, 2], kept.Order());
    }
}
