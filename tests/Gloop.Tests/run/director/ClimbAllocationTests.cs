using Engine;

namespace Gloop.Tests.Run.Director;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Climb allocation, alone";
}

/// <summary>
/// A climb under way must not feed the collector: flings, sticks, the energy flashes, pop texts, the HUD's
/// figures and the sections placed above as the Gloop climbs all reuse what the scene made. The run is seeded,
/// so the frames measured are the same every time; a failure names a new allocation in the frame loop, not chance.
/// </summary>
/// <remarks>
/// Runs alone, after the others: the game's own workers (the music, the videos) answer on real time, and a
/// machine busy with the other tests would move their answers into the frames measured.
/// </remarks>
[Collection(AloneCollection.Name)]
public class ClimbAllocationTests
{
    [Fact]
    public void Frames_of_a_climb_with_flings_sticks_and_section_placements_allocate_nothing()
    {
        // Services of its own, so no other test's log listener or random draws reach this game, and a log off
        // the console, which the test host may have swapped for a writer that keeps what it is given.
        var services = new EngineServices();
        services.Log.ConsoleEnabled = false;
        using var game = new GameHarness(seed: 2, services: services);
        Autopilot.Attach(game.Host);
        // Well into the climb, so every kind of thing it does has happened once (the first placement of each
        // tier, the library's arrays grown to the most contacts so far, each pooled switch's first showing).
        game.Step(7600);
        var master = game.Master;
        var flingsBefore = game.Player.totalFlingCount;
        var scoreBefore = master.playerScore;
        var sectionsBefore = master.levelSectionPassedAmount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var died = false;
        for (var i = 0; i < 1600; i++)
        {
            game.Step();
            died |= game.Player.playerDead;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(died, "the measured frames should be a climb, not a death and the results");
        Assert.Same(master, game.Master);
        Assert.True(game.Player.totalFlingCount >= flingsBefore + 20, "the measured frames should hold flings");
        Assert.True(master.levelSectionPassedAmount >= sectionsBefore + 2, "the measured frames should place sections");
        Assert.True(master.playerScore > scoreBefore, "the measured frames should hold sticks");
        Assert.Equal(0, allocated);
    }
}
