/*
 * Checks the section files from their text to the played level. SectionLoader.Parse turns JSON
 * into a section and refuses faults by file and element; LevelContent.Load reads a whole content
 * directory; SectionBuilder.Build makes the objects at a given origin. The tests cover the shipped
 * files, one broken example per rule, and the way settings reach the built objects. The last and
 * slowest test has a planner climb the sections in real games under several seeds, to show that
 * each can be finished.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloop.Tests.Run;

public class SectionContentTests
{
    /// <summary>
    /// One registry serves all the tests here; parsing needs it to check template names and
    /// settings, and building needs it to make the copies.
    /// </summary>
    static readonly TemplateRegistry Templates = LevelTemplates.Create();

    [Fact]
    public void Every_section_file_loads_and_each_of_the_five_tiers_has_at_least_three()
    {
        var content = LevelContent.Load(GameScenes.ContentDirectory);
        // The start section is kept apart from the tiers, and the check further down makes sure
        // that none has slipped into them.
        Assert.True(content.Sections.Start.File.start);
        Assert.Equal(5, content.Sections.Tiers.Count);
        Assert.All(content.Sections.Tiers, tier => Assert.True(tier.Count >= 3));
        Assert.All(content.Sections.Tiers.SelectMany(t => t), s => Assert.False(s.File.start));
    }

    [Fact]
    public void The_first_tier_teaches_without_obstacles_and_every_element_kind_appears_by_the_last()
    {
        var content = LevelContent.Load(GameScenes.ContentDirectory);
        // Collects the names a section could place, whatever is drawn: fixed elements, both lists
        // of each spawner, and the alternatives of each decider. An alternative is itself a
        // layout, so the function calls itself; a spawner without obstacles adds none.
        static IEnumerable<string> Names(SectionLayout l) => l.elements.Select(e => e.template)
            .Concat(l.spawners.SelectMany(s => s.jumpPointTemplates.Concat(s.obstacles?.templates ?? [])))
            .Concat(l.deciders.SelectMany(d => d.alternatives.SelectMany(Names)));
        foreach (var section in content.Sections.Tiers[0])
        {
            var names = Names(section.File).ToList();
            // Since the names include what spawners and deciders might draw, this rules out spikes
            // in the first tier even by chance.
            Assert.DoesNotContain(SpikesTemplate.Name, names);
            Assert.Contains(EnergyPickupTemplate.Name, names);
            Assert.Contains(DollarTemplate.Name, names);
        }
        // All has to reach past the five tiers: TutorialEnd is allowed only in the tutorial
        // section, yet it must be among these names.
        var all = content.Sections.All.SelectMany(s => Names(s.File)).ToHashSet();
        Assert.Superset(Templates.Names.ToHashSet(), all);
        // Equality adds to the check above that no section uses a name the registry lacks.
        Assert.Equal(Templates.Names.ToHashSet(), all);
    }

    /// <summary>
    /// It has to be a constant to be joined into the attribute below, where it forms a file cut off
    /// after a comma.
    /// </summary>
    const string Point = """{"template": "StickyPoint", "x": 0, "y": 3}""";

    /// <summary>
    /// Each row pairs a faulty file with a part of the message expected. Heights run from 0 to 50,
    /// so 51 is refused. A spawner must have a spot for everything it may place: 2 jump points and
    /// 1 obstacle make 3, too many for 2 spots. Faults inside a decider carry the full path, such
    /// as deciders[0].alternatives[1].elements[0]. A new rule in the loader belongs here as a new
    /// row.
    /// </summary>
    [Theory]
    [InlineData("""{"tier": 0, "elements": [{"template": "StickyPoint", "x": 0, "y": 3, "colour": "red"}]}""", "colour")]
    [InlineData("""{"tier": 0, "elements": [{"template": "Sticky", "x": 0, "y": 3}]}""", "elements[0] (Sticky at 0, 3): no template named 'Sticky'")]
    [InlineData("""{"tier": 0, "elements": [{"template": "StickyPoint", "x": 0, "y": 51}]}""", "elements[0] (StickyPoint at 0, 51): y must be from 0 to 50")]
    [InlineData("""{"tier": 0, "elements": [{"template": "Spikes", "x": -6, "y": 3}]}""", "elements[0] (Spikes at -6, 3): x must be")]
    [InlineData("""{"tier": 0, "elements": [{"template": "StickyPoint", "x": 0, "y": 3, "settings": {"spin": 3}}]}""", "has no setting 'spin'")]
    [InlineData("""{"tier": 0, "elements": [{"template": "StickyPoint", "x": 0, "y": 3, "settings": {"spinSpeed": "fast"}}]}""", "setting 'spinSpeed' needs a number")]
    [InlineData("""{"tier": 0, "elements": [{"template": "MovingPoint", "x": 0, "y": 3, "settings": {"secondEnd": [1]}}]}""", "setting 'secondEnd' needs [x, y]")]
    [InlineData("""{"tier": 0, "spawners": [{"spots": [{"x": 0, "y": 3}, {"x": 1, "y": 3}], "jumpPoints": 2, "jumpPointTemplates": ["StickyPoint"], "obstacles": {"templates": ["Spikes"], "count": 1}}]}""", "spawners[0]: may place 3 elements but has only 2 spots")]
    [InlineData("""{"tier": 0, "spawners": [{"spots": [{"x": 0, "y": 3}], "obstacles": {"templates": ["Spikes"], "count": 1, "upToFreeSpots": true}}]}""", "spawners[0].obstacles: give exactly one of")]
    [InlineData("""{"tier": 0, "spawners": [{"spots": [{"x": 0, "y": 53}]}]}""", "spawners[0].spots[0] (at 0, 53): y must be")]
    [InlineData("""{"tier": 0, "spawners": [{"spots": [{"x": 0, "y": 3}], "jumpPoints": 1}]}""", "jumpPointTemplates names none")]
    [InlineData("""{"tier": 0, "deciders": [{"alternatives": [{"elements": []}]}]}""", "deciders[0]: needs at least two alternatives")]
    [InlineData("""{"tier": 0, "deciders": [{"alternatives": [{}, {"elements": [{"template": "Armor", "x": 0, "y": 3}]}]}]}""", "deciders[0].alternatives[1].elements[0] (Armor at 0, 3): no template named 'Armor'")]
    [InlineData("""{"elements": [{"template": "StickyPoint", "x": 0, "y": 3}]}""", "tier: missing")]
    [InlineData("""{"tier": 7}""", "tier: 7 is not a tier")]
    [InlineData("""{"start": true, "elements": [{"template": "StickyPoint", "x": 0, "y": 3}]}""", "needs a sticky jump point named \"InitialJumpPoint\"")]
    [InlineData("""{"start": true, "elements": [{"template": "FlyThroughPoint", "name": "InitialJumpPoint", "x": 0, "y": 3}]}""", "must be a sticky jump point")]
    [InlineData("""{"tier": 0, "elements": [""" + Point + """,]""", "is not a valid section file")]
    [InlineData("""{"tutorial": true, "elements": [{"template": "TutorialEnd", "x": 0, "y": 49}]}""", "needs a sticky jump point named \"TutorialStartPoint\"")]
    [InlineData("""{"tutorial": true, "elements": [{"template": "StickyPoint", "name": "TutorialStartPoint", "x": 0, "y": 3}]}""", "needs a \"TutorialEnd\"")]
    [InlineData("""{"tutorial": true, "tier": 0}""", "the start and tutorial sections belong to no tier")]
    [InlineData("""{"tutorial": true, "start": true}""", "not both")]
    [InlineData("""{"tier": 0, "elements": [{"template": "TutorialEnd", "x": 0, "y": 49}]}""", "only the tutorial section has")]
    public void A_broken_section_file_is_refused_with_the_file_and_the_element_named(string json, string fault)
    {
        var e = Assert.Throws<ContentException>(() => SectionLoader.Parse("/levels/t9-broken.json", json, Templates));
        // The message starts with the bare file name although a whole path was passed in.
        Assert.StartsWith("t9-broken.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_broken_file_among_good_ones_stops_the_loading_of_all_and_a_second_start_is_refused()
    {
        // The shipped content is copied to a temporary directory, so it can be broken without
        // touching the files other tests read.
        var dir = Directory.CreateTempSubdirectory("gloop-sections-");
        try
        {
            var sections = Path.Combine(dir.FullName, "sections");
            Directory.CreateDirectory(sections);
            foreach (var f in Directory.GetFiles(LevelContent.SectionsDirectory(GameScenes.ContentDirectory))) File.Copy(f, Path.Combine(sections, Path.GetFileName(f)));
            // Tuning, title data and tutorial files go along with the sections, because the copy
            // is loaded as a complete content directory.
            foreach (var folder in new[] { "tuning", "title-data", "tutorial" })
            {
                Directory.CreateDirectory(Path.Combine(dir.FullName, folder));
                foreach (var f in Directory.GetFiles(Path.Combine(GameScenes.ContentDirectory, folder), "*.json"))
                    File.Copy(f, Path.Combine(dir.FullName, folder, Path.GetFileName(f)));
            }
            // The untouched copy has to load first; only then do the failures below come from the
            // added file alone.
            Assert.NotNull(LevelContent.Load(dir.FullName));

            File.WriteAllText(Path.Combine(sections, "t2-zz.json"), """{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""");
            var e = Assert.Throws<ContentException>(() => LevelContent.Load(dir.FullName));
            Assert.StartsWith("t2-zz.json: elements[0] (Spikes at 0, 60)", e.Message);

            // Overwriting the same file removes the height fault, so the only thing wrong now is
            // that two files are start sections.
            File.WriteAllText(Path.Combine(sections, "t2-zz.json"), File.ReadAllText(Path.Combine(sections, "start.json")));
            e = Assert.Throws<ContentException>(() => LevelContent.Load(dir.FullName));
            Assert.Contains("second start section", e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Settings_reach_the_copies_before_they_wake()
    {
        var section = SectionLoader.Parse("t0-x.json", """
            {"tier": 0, "elements": [
              {"template": "StickyPoint", "x": 1, "y": 3, "settings": {"spinSpeed": -75}},
              {"template": "Spikes", "x": 0, "y": 8, "scale": 1.5},
              {"template": "MovingPoint", "x": -3, "y": 12, "settings": {"secondEnd": [0, 4], "speed": 0.5, "accum": 0.5}}
            ]}
            """, Templates);
        // No main level is loaded, so the searches by tag and component below meet only what this
        // section builds.
        using var game = new GameHarness(loadMainLevel: false);
        GameObject? root = null;
        // The section is built while its scene loads, at a height of 100, so that positions
        // relative to the section can be told from world positions.
        game.Host.Runtime.Scenes.Register("One", _ => root = SectionBuilder.Build(section, Templates, new Vector3(0, 100, 0), triggerArmed: false));
        game.Host.Runtime.Scenes.LoadImmediate("One");
        // The moving point carries a JumpPointController as well; skipping those that travel
        // leaves the plain sticky point.
        var point = root!.GetComponentsInChildren<JumpPointController>().First(p => p.GetComponent<TravelBetweenTwoObjects>() is null);
        Assert.Equal(-75f, point.spinSpeed);
        // Element positions count from the section's origin: (1, 3) in a section at height 100
        // becomes (1, 103).
        Assert.Equal(new Vector2(1, 103), point.Transform.Position2D);
        Assert.Equal(1.5f, GameObject.FindWithTag("DeathObstacle")!.Transform.LocalScale.X);
        var travel = root.GetComponentInChildren<TravelBetweenTwoObjects>()!;
        Assert.Equal(0.5f, travel.speed);
        // The second end counts from the element, not from the section: 100 + 12 + 4 = 116. With
        // accum at 0.5 the point starts midway between 112 and 116.
        Assert.Equal(new Vector2(-3, 116), travel.pointB!.Transform.Position2D);
        Assert.Equal(new Vector2(-3, 114), travel.Transform.Position2D); // halfway by its phase
        // Building with triggerArmed false leaves the collider off, so the section cannot call for
        // the next one yet.
        Assert.False(root.GetComponentInChildren<LoadTriggerController>()!.collider!.Enabled);
    }

    [Fact]
    public void A_fly_through_ring_scores_once_as_the_Gloop_passes_and_again_only_after_it_rearms()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var ring = AsideOfTheClimb.Place(JumpPointTemplate.Build(sticky: false), AsideOfTheClimb.Spot).GetComponent<JumpPointController>()!;
        var score = game.Master.playerScore;
        // The character starts 2 units below the ring and moves up at 8, so it crosses the ring
        // within the 30 frames.
        AsideOfTheClimb.PutCharacter(game, AsideOfTheClimb.Spot + new Vector3(0, -2, 0), new Vector2(0, 8));
        game.Step(30);
        Assert.False(game.Player.lockedIn);
        Assert.Equal(score + game.Player.jumpPointFlyThroughScoreValue, game.Master.playerScore);
        Assert.True(ring.hasBeenUsed);
        // The same pass again, with the ring still marked as used, must leave the score where it
        // was.
        AsideOfTheClimb.PutCharacter(game, AsideOfTheClimb.Spot + new Vector3(0, -2, 0), new Vector2(0, 8));
        game.Step(30);
        Assert.Equal(score + game.Player.jumpPointFlyThroughScoreValue, game.Master.playerScore);
    }

    [Fact]
    public void Every_section_can_be_climbed_from_its_first_point_to_its_top_by_safe_flings_whatever_its_spawners_and_deciders_drew()
    {
        // Failures are gathered instead of asserted on the spot, so one run lists each section
        // that cannot be climbed.
        var stuck = new List<string>();
        // The seed decides what spawners and deciders draw, so four seeds try four sets of
        // contents.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var game = new GameHarness(seed: seed);
            game.Step(3);
            var master = game.Master;
            var player = game.Player;
            // Teleporting the Gloop about must not drag the red wall through the parked sections.
            master.redWall!.GetComponent<BoxCollider2D>()!.Enabled = false;
            var planner = new ClimbPlanner();
            // A tier's sections are split between its pool and its used list, so both are joined
            // to miss none. The list is copied first, so the loop does not depend on changes to
            // them while the game steps.
            foreach (var section in Enumerable.Range(0, 5).SelectMany(t => master.Pool(t).Concat(master.UsedSections(t))).ToList())
            {
                var origin = section.Transform.Position2D;
                // The climb starts at the lowest sticky point, the one a character coming from
                // below would need.
                var current = section.GetComponentsInChildren<JumpPointController>().Where(j => j.isSticky).MinBy(j => j.Transform.Position.Y)!;
                var reached = false;
                // The limit of 30 points ends the search if the planner goes back and forth
                // between the same ones.
                for (var step = 0; step < 30 && !reached; step++)
                {
                    // The wall is kept 45 units below the current point, whichever parked section
                    // is being climbed, so its distance is the same throughout.
                    master.redWall.Transform.Position = current.Transform.Position - new Vector3(0, 45, 0);
                    // A death left over from the previous position would spoil the next attempt,
                    // so it is cleared before the character is attached again.
                    player.playerDead = false;
                    player.AttachToAJumpPoint(current.GameObject);
                    game.Step();
                    // Sections are stacked 50 apart, so a sticking point more than 44 above the
                    // origin counts as the top.
                    if (current.Transform.Position.Y - origin.Y > 44f) reached = true;
                    else if (planner.Plan(player, AutopilotSkill.Good, out _, out _) && planner.Target is { } next) current = next;
                    else break;
                }
                // The position is given relative to the section, so it can be looked up directly
                // among the coordinates of the section file.
                if (!reached) stuck.Add($"{section.Name} (seed {seed}) at {current.Transform.Position2D - origin}");
            }
        }
        Assert.Empty(stuck);
    }
}
