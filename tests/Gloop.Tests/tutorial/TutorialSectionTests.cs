/*
 * Plays the tutorial section of the main level and checks where a run begins and what each of its
 * zones does to the character. NewPlayer loads the level with or without the saved end-of-tutorial
 * mark. The zone tests find a zone among the active components, put the character in or near it
 * with Teleport, and step the game so that physics reports the contact. Teleport removes gravity
 * and speed, so a test that needs motion sets both afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloop.Tests.Tutorial;

/// <summary>The tutorial section below the start section: where runs begin, its zones, and its end.</summary>
public class TutorialSectionTests
{
    static GameHarness NewPlayer(bool tutorialEnded)
    {
        var game = new GameHarness(loadMainLevel: false, tutorialSeen: false);
        GameHarness.MarkTutorialSeen(); // no pop-up pauses the climb under test
        // Written before the level loads, since the starting point is chosen from it during the
        // start of the run.
        if (tutorialEnded) Prefs.SetInt("TutorialEnd", 1);
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        game.Step();
        return game;
    }

    /// <summary>
    /// Single makes this throw unless exactly one active point has the name.
    /// </summary>
    static Vector2 Named(GameHarness game, string name)
    {
        var found = new List<JumpPointController>();
        game.Host.Runtime.CollectActive(found);
        return found.Single(p => p.Name == name).Transform.Position2D;
    }

    [Fact]
    public void A_new_player_begins_on_the_tutorials_first_point_with_the_hand_showing_and_a_returning_one_past_it()
    {
        // The block disposes this game before the returning player's game is built, so the two do
        // not overlap.
        using (var game = NewPlayer(tutorialEnded: false))
        {
            Assert.Equal(Named(game, SectionLoader.TutorialStartPointName), game.Player.Transform.Position2D);
            Assert.True(game.Player.tutorialHandVisuals!.ActiveSelf);
            Assert.Equal(100f, game.Master.playerScore);
        }
        using (var game = NewPlayer(tutorialEnded: true))
        {
            Assert.Equal(Named(game, SectionLoader.InitialJumpPointName), game.Player.Transform.Position2D);
            Assert.False(game.Player.tutorialHandVisuals!.ActiveSelf);
            Assert.Equal(0f, game.Master.playerScore);
        }
    }

    [Fact]
    public void The_first_fling_hides_the_hand_and_reaching_the_end_zone_records_the_tutorial_done()
    {
        using var game = NewPlayer(tutorialEnded: false);
        var at = game.Player.Transform.Position2D;
        game.Drag(at, at + new Vector2(0f, -2f));
        Assert.False(game.Player.tutorialHandVisuals!.ActiveSelf);

        var ends = new List<FTUETutorialEndDetection>();
        game.Host.Runtime.CollectActive(ends);
        var end = Assert.Single(ends);
        // Just below the zone's centre; without gravity the character stays there while the steps
        // register the contact.
        Teleport(game.Player, end.Transform.Position2D + new Vector2(0f, -0.3f));
        game.Step(3);

        Assert.Equal(1, Prefs.GetInt("TutorialEnd", 0));
    }

    [Fact]
    public void Leaving_the_mid_air_zone_upwards_slows_the_gloop_to_a_halt_at_the_top_of_its_arc()
    {
        using var game = NewPlayer(tutorialEnded: false);
        var zones = new List<FTUE_MidAirJump>();
        game.Host.Runtime.CollectActive(zones);
        var zone = Assert.Single(zones).Transform.Position2D;
        var player = game.Player;
        Teleport(player, zone + new Vector2(0f, -0.5f));
        // Teleport left gravity at 0, so it is restored here; without it the character would have
        // no arc and no top to stop at.
        player.playerRigidbody!.GravityScale = 1.6f;
        player.playerRigidbody.Velocity = new Vector2(0f, 9f);

        var highest = float.MinValue;
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            // Keeps the peak over all 240 steps, so the final height can be compared with it: a
            // character that fell back after its peak would end well below.
            highest = MathF.Max(highest, player.Transform.Position.Y);
        }

        Assert.True(player.tutorialSlowdownSwitch);
        Assert.Equal(Vector2.Zero, player.playerRigidbody.Velocity);
        Assert.True(highest > zone.Y + 1f, "it rose on past the zone before stopping");
        Assert.InRange(player.Transform.Position.Y, highest - 0.05f, highest + 0.01f); // it hangs where it stopped rising
    }

    [Fact]
    public void Falling_out_of_the_mid_air_zone_hangs_the_gloop_where_it_left()
    {
        using var game = NewPlayer(tutorialEnded: false);
        var zones = new List<FTUE_MidAirJump>();
        game.Host.Runtime.CollectActive(zones);
        var zone = Assert.Single(zones).Transform.Position2D;
        var player = game.Player;
        Teleport(player, zone + new Vector2(0f, 0.3f));
        player.playerRigidbody!.GravityScale = 1.6f;
        player.playerRigidbody.Velocity = new Vector2(0f, -6f);

        // Stays -1 until the first step with the switch set and the speed at zero. The range check
        // below therefore rejects both a halt that did not come and one later than step 60.
        var halted = -1;
        for (var i = 0; i < 240 && halted < 0; i++)
        {
            game.Step();
            if (player.tutorialSlowdownSwitch && player.playerRigidbody.Velocity == Vector2.Zero) halted = i;
        }
        var where = player.Transform.Position.Y;
        // Another 60 steps with an exact comparison afterwards: any leftover gravity or speed
        // would show as a change in height.
        game.Step(60);

        Assert.InRange(halted, 0, 60);
        Assert.Equal(where, player.Transform.Position.Y);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_energy_zone_shows_or_hides_the_meters_hint_as_the_gloop_leaves_it(int startOrFinish, bool shown)
    {
        using var game = NewPlayer(tutorialEnded: false);
        var zones = new List<FTUE_TutorialUIComponents>();
        game.Host.Runtime.CollectActive(zones);
        var zone = zones.Single(z => z.StartorFinishSwitch == startOrFinish);
        var meter = EnergyMeter.Instance!;
        // Starts the hint in the opposite state, so the test passes only if the zone changes it.
        meter.Tutorial01Text!.SetActive(!shown);

        Teleport(game.Player, zone.Transform.Position2D);
        // These steps let the zone notice the character inside; the second teleport, 2 units up,
        // then counts as leaving.
        game.Step(2);
        Teleport(game.Player, zone.Transform.Position2D + new Vector2(0f, 2f));
        game.Step(2);

        Assert.Equal(shown, meter.Tutorial01Text.ActiveSelf);
    }

    /// <summary>
    /// Frees the character from its point and leaves it motionless and weightless at the target,
    /// with body and transform in agreement. Set GravityScale and Velocity after this call, not
    /// before, or they are wiped.
    /// </summary>
    static void Teleport(PlayerController player, Vector2 to)
    {
        player.lockedIn = false;
        player.playerRigidbody!.Velocity = Vector2.Zero;
        player.playerRigidbody.GravityScale = 0f;
        player.playerRigidbody.Position = to;
        player.Transform.Position = new Vector3(to, 0f);
    }
}
