/*
 * Checks that the Autopilot leaves the end screen alone until its count is finished, and only then
 * carries on. DeadWithAutopilot brings a run to its end screen with a chosen number of revive
 * credits, and each test then watches frame by frame which way the game continues.
 */
using Engine;

namespace Gloop.Tests.Hud;

/// <summary>The autopilot plays on through the results: it lets them count, then revives or tries again.</summary>
public class AutopilotEndScreenTests
{
    /// <summary>
    /// Attaches the Autopilot and stores the credits before the death, so both are in place when
    /// the end screen opens. The caller has to dispose the game returned.
    /// </summary>
    static (GameHarness Game, EndScreen End) DeadWithAutopilot(int credits)
    {
        var game = new GameHarness();
        game.Step(5);
        Autopilot.Attach(game.Host);
        Prefs.SetInt("ReviveCredits", credits);
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        var end = game.Master.endScreen!;
        Assert.True(game.Host.StepUntil(() => end.IsShown, 120));
        return (game, end);
    }

    [Fact]
    public void With_a_stored_credit_it_waits_for_the_count_then_revives()
    {
        var (game, end) = DeadWithAutopilot(credits: 2);
        using var _ = game;
        var master = game.Master;
        var revivedBeforeTheCount = false;
        var revived = game.Host.StepUntil(() =>
        {
            // Catches a revive that comes too early, which could not be told from the final state.
            if (!game.Player.playerDead && !end.IsSequenceFinished) revivedBeforeTheCount = true;
            return !game.Player.playerDead;
        }, 1800);
        Assert.True(revived);
        Assert.False(revivedBeforeTheCount);
        // The same GameMaster shows that the run went on and that the scene was not reloaded.
        Assert.Same(master, game.Master);
        Assert.Equal(1, master.ReviveCount);
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
    }

    [Fact]
    public void Without_a_credit_it_waits_for_the_count_then_tries_again()
    {
        var (game, end) = DeadWithAutopilot(credits: 0);
        using var _ = game;
        var first = game.Master;
        var finishedFirst = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            // Sampled while the first run is current, so the flag keeps its state from just before
            // the reload.
            if (GameMaster.Instance == first) finishedFirst = end.IsSequenceFinished;
            // There may be no GameMaster between the two scenes, so the wait goes on until a new
            // one exists.
            return GameMaster.Instance != first && GameMaster.Instance is not null;
        }, 1800));
        Assert.True(finishedFirst);
        Assert.Equal(0, first.ReviveCount);
        Assert.Equal("TryAgain", Prefs.GetString("GameStartSource"));
    }
}
