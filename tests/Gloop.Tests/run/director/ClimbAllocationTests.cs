namespace Gloop.Tests.Run.Director;

/// <summary>
/// A climb under way must not feed the collector: flings, sticks, the energy flashes, pop texts and the HUD's
/// figures all reuse what the scene made. The run is seeded, so the frames measured are the same every time;
/// a failure names a new allocation in the frame loop, not chance.
/// </summary>
public class ClimbAllocationTests
{
    [Fact]
    public void Frames_of_a_climb_with_flings_and_sticks_allocate_nothing()
    {
        using var game = new GameHarness(seed: 2);
        Autopilot.Attach(game.Host);
        // Past the start and the first placements, so every kind of thing the climb does has happened once.
        game.Step(1420);
        var master = game.Master;
        var flingsBefore = game.Player.totalFlingCount;
        var scoreBefore = master.playerScore;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var died = false;
        for (var i = 0; i < 220; i++)
        {
            game.Step();
            died |= game.Player.playerDead;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(died, "the measured frames should be a climb, not a death and the results");
        Assert.Same(master, game.Master);
        Assert.True(game.Player.totalFlingCount >= flingsBefore + 3, "the measured frames should hold flings");
        Assert.True(master.playerScore > scoreBefore, "the measured frames should hold sticks");
        Assert.Equal(0, allocated);
    }
}
