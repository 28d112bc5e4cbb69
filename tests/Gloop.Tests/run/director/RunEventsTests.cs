/*
 * Drives one run through a fling, a stick, a new section, a milestone, a death and a revive, while
 * handlers on the run's events write each call into a single list. Comparing that whole list at
 * the end checks order, payload and the absence of repeats together, so an extra event anywhere
 * fails the test.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

/// <summary>The facts a run tells its listeners, each once, in the order they happen.</summary>
public class RunEventsTests
{
    [Fact]
    public void A_run_tells_its_listeners_of_flings_sticks_sections_milestones_deaths_and_revives_in_order()
    {
        using var game = new GameHarness();
        // The character meets its first point during these steps, before the handlers are
        // attached, so that stick is not in the list.
        game.Step(5);
        var master = game.Master;
        var heard = new List<string>();
        var events = master.Run.Events;
        events.Flung += f => heard.Add("flung " + f.fling_count);
        events.Stuck += _ => heard.Add("stuck");
        events.SectionPassed += n => heard.Add("section " + n);
        events.MilestoneReached += m => heard.Add("milestone " + m);
        events.Died += c => heard.Add("died " + c);
        events.LifeEnded += r => heard.Add("ended " + r.cause);
        events.Revived += () => heard.Add("revived");

        var player = game.Player;
        var p = player.Transform.Position2D;
        player.ThrustPlayer(p, p + new Vector2(0, -1));
        // Takes a fresh sticky point more than 3 units up, other than the one just left, so that
        // placing the character on it counts as a new stick.
        var point = EngineObject.FindObjectsOfType<JumpPointController>()
            .First(j => j.isSticky && !j.hasBeenUsed && j.GameObject != player.lockedOnObject && j.Transform.Position.Y > p.Y + 3f);
        player.Transform.Position = point.Transform.Position;
        game.Step(2);
        master.LoadNextSection(master.lastSectionPassed ?? GameObject.Find("InitialJumpPoint")!);
        master.Milestones = [1];
        master.CurrentMilestoneIdx = 0;
        game.Step();
        player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        Assert.True(game.Host.StepUntil(() => master.endScreen!.IsShown, 120));
        // The credit has to be stored before RevivePlayer is called.
        Prefs.SetInt("ReviveCredits", 1);
        master.RevivePlayer();

        Assert.Equal(["flung 0", "stuck", "section " + master.levelSectionPassedAmount, "milestone 1", "died KillVolume", "ended KillVolume", "revived"], heard);
    }
}
