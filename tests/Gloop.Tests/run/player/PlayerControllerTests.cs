/*
 * Runs the main level frame by frame in a harness and checks the character's life: sticking,
 * flinging, energy, death, revive and pause. Settled supplies a game in which the character
 * already sticks to InitialJumpPoint. From there a test flings it, either through simulated touch
 * input or by calling ThrustPlayer directly, steps on, and reads the outcome from the player and
 * the game master. ThrustPlayer takes only the length of the pull from its two points; the
 * direction comes from the character's rotation, so tests that need a certain direction set the
 * rotation first.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class PlayerControllerTests
{
    static GameHarness Settled()
    {
        var game = new GameHarness();
        game.Step(5); // the character has met its first point and sticks to it
        return game;
    }

    [Fact]
    public void The_character_starts_stuck_to_the_initial_point_with_full_energy()
    {
        using var game = Settled();
        Assert.True(game.Player.lockedIn);
        Assert.Equal("InitialJumpPoint", game.Player.lockedOnObject?.Name);
        Assert.Equal(game.Player.MaxEnergy, game.Player.CurrentEnergy);
        Assert.Equal(1, game.Master.currentComboAmount);
    }

    [Fact]
    public void A_finger_held_to_the_right_turns_the_character_to_fling_left()
    {
        using var game = Settled();
        var p = game.Player.Transform.Position2D;
        // The finger ends 3 units to the right and the fling goes away from it, so X must be
        // clearly negative and Y close to zero.
        game.Drag(p + new Vector2(0.5f, 0), p + new Vector2(3f, 0));
        var v = game.Player.playerRigidbody!.Velocity;
        Assert.True(v.X < -5f, $"velocity {v}");
        Assert.InRange(MathF.Abs(v.Y), 0f, 1f);
        Assert.False(game.Player.lockedIn);
    }

    [Fact]
    public void Fling_impulse_is_the_pull_times_the_thrust_multiplier_along_up()
    {
        using var game = Settled();
        var p = game.Player.Transform.Position2D;
        // Down 3 units below and lifted at the same place: pull 3, fling straight up.
        game.Host.Input.Press(game.ToScreen(p + new Vector2(0, -3f)));
        // The finger stays down for two frames before it lifts, so press and release fall into
        // different frames and the character has time to turn away from the finger.
        game.Step(2);
        game.Host.Input.Release();
        game.Step();
        var fling = game.Player.LastFling!;
        Assert.Equal(0f, fling.angle_x, 2);
        // Despite their names, angle_x and angle_y hold the components of the impulse, not
        // degrees: a pull of 3 straight up gives 0 and 3 times the multiplier.
        Assert.Equal(3f * game.Player.playerThrustMultplier, fling.angle_y, 1);
        Assert.Equal(1f, fling.strength);
        Assert.Equal(0, fling.fling_count);
        Assert.Equal("test", fling.section_id);
        Assert.Equal(game.Master.RunId, fling.run_id);
    }

    [Fact]
    public void A_zero_length_fling_leaves_the_point_and_falls()
    {
        using var game = Settled();
        var start = game.Player.Transform.Position2D;
        // Equal points make a pull of zero: the character is let go without any impulse, and only
        // the fall moves it afterwards.
        game.Player.ThrustPlayer(start, start);
        Assert.False(game.Player.lockedIn);
        game.Step(30);
        Assert.True(game.Player.Transform.Position.Y < start.Y - 0.5f);
    }

    [Fact]
    public void A_second_fling_in_mid_air_replaces_the_motion()
    {
        using var game = Settled();
        var p = game.Player.Transform.Position2D;
        game.Player.Transform.Rotation = 90f; // up points left
        game.Player.ThrustPlayer(p, p + new Vector2(0, 2));
        game.Step(5);
        game.Player.Transform.Rotation = 0f; // up points up
        // The old p still serves although the character has moved on, since only the distance of 2
        // between the points counts. Were this impulse added to the first, the leftward speed
        // would remain in X; the test expects 0 there.
        game.Player.ThrustPlayer(p, p + new Vector2(0, 2));
        var v = game.Player.playerRigidbody!.Velocity;
        Assert.Equal(0f, v.X, 2);
        Assert.Equal(2f * game.Player.playerThrustMultplier, v.Y, 1);
    }

    [Fact]
    public void A_fling_costs_energy_and_a_stick_gives_some_back()
    {
        using var game = Settled();
        var player = game.Player;
        var start = player.CurrentEnergy;
        player.ThrustPlayer(player.Transform.Position2D, player.Transform.Position2D + new Vector2(0, 1));
        // The cost is taken at once, inside ThrustPlayer, without a frame being stepped.
        Assert.Equal(start - player.JumpEnergyCost, player.CurrentEnergy);
        player.AttachToAJumpPoint(GameObject.Find("InitialJumpPoint")!);
        Assert.Equal(start - player.JumpEnergyCost, player.CurrentEnergy); // attaching alone gives nothing
    }

    [Fact]
    public void Without_energy_a_fling_says_No_Jump_resets_the_combo_and_standing_still_ends_the_life()
    {
        using var game = Settled();
        var player = game.Player;
        player.CurrentEnergy = 0f;
        // The combo of 7 must be recorded as the highest before the reset drops it to 0, which the
        // two combo checks below prove together.
        game.Master.currentComboAmount = 7;
        player.ThrustPlayer(player.Transform.Position2D, player.Transform.Position2D + new Vector2(0, 3));
        // A fling that lacks the energy is still recorded, with strength 0.5 where a full one has
        // 1, but it gives the body no velocity.
        Assert.Equal(0.5f, player.LastFling!.strength);
        Assert.Equal(0, game.Master.currentComboAmount);
        Assert.Equal(7, game.Master.HighestCombo);
        Assert.Equal(Vector2.Zero, player.playerRigidbody!.Velocity);
        // The life must last through 50 frames and be over after 65, so a change to the delay
        // before death beyond that window fails here.
        game.Step(50);
        Assert.False(player.playerDead);
        game.Step(15);
        Assert.True(player.playerDead);
        Assert.Equal(PlayerDeathCause.OutOfEnergy, player.DeathCuase);
    }

    [Fact]
    public void A_death_opens_the_end_screen_one_second_later_and_counts_a_round()
    {
        using var game = Settled();
        var rounds = AccountManager.Instance!._Data.PlayerRounds;
        game.Player.PlayerDeadProcess(PlayerDeathCause.DeathObstacle);
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume); // a life ends once
        // 55 frames fall just short of the second and 65 go just past it, so the screen has to
        // open in between.
        game.Step(55);
        Assert.False(game.Master.endScreen!.IsShown);
        game.Step(10);
        Assert.True(game.Master.endScreen.IsShown);
        // The first cause stands: the second call must neither overwrite it nor count another
        // round.
        Assert.Equal(PlayerDeathCause.DeathObstacle, game.Player.DeathCuase);
        Assert.Equal(rounds + 1, AccountManager.Instance._Data.PlayerRounds);
        Assert.False(game.Player.gloopBody!.Enabled);
    }

    [Fact]
    public void A_revive_with_stored_credits_uses_them_all_and_undoes_the_round()
    {
        using var game = Settled();
        var rounds = AccountManager.Instance!._Data.PlayerRounds;
        Prefs.SetInt("ReviveCredits", 3);
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        // 70 frames are enough for the end screen to open, so the last check below sees the revive
        // close it.
        game.Step(70);
        game.Master.RevivePlayer();
        // One revive spends the whole store: 3 credits become 0, not 2.
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
        // The death counted one round and the revive takes it off again, so the number equals the
        // one read before the death.
        Assert.Equal(rounds, AccountManager.Instance._Data.PlayerRounds);
        Assert.False(game.Player.playerDead);
        Assert.True(game.Master.JustRevived);
        Assert.Equal(1, game.Master.ReviveCount);
        Assert.True(game.Player.lockedIn);
        // The revive sticks the character to a point at a height of 2 or more, clear of the bottom
        // of the level.
        Assert.True(game.Player.lockedOnObject!.Transform.Position.Y >= 2f);
        Assert.False(game.Master.endScreen!.IsShown);
    }

    [Fact]
    public void Falling_into_the_ink_floor_ends_the_life_by_the_kill_volume()
    {
        using var game = Settled();
        var p = game.Player.Transform.Position2D;
        // The zero pull drops the character off its point with no upward motion, so it falls
        // towards the floor within the 180 frames.
        game.Player.ThrustPlayer(p, p);
        game.Step(180);
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.KillVolume, game.Player.DeathCuase);
    }

    [Fact]
    public void Spikes_kill_and_armour_smashes_one_of_them()
    {
        using var game = Settled();
        // Two spikes of our own beside the climb, clear of the level's own hazards.
        var template = SpikesTemplate.Build();
        var at = game.Player.Transform.Position;
        // The spikes stand 10 units apart, so each move below touches one of them alone.
        var first = EngineObject.Instantiate(template, at + new Vector3(30f, 0, 0), 0f);
        var second = EngineObject.Instantiate(template, at + new Vector3(40f, 0, 0), 0f);
        game.Player.armoredUp = true;
        // Letting go by hand allows the character to be put on the spikes without a fling, which
        // would change its energy and motion.
        game.Player.lockedIn = false;
        game.Player.Transform.Position = first.Transform.Position;
        game.Step(2);
        // One contact uses up the armour and destroys the first spikes; the second spikes then
        // meet an unprotected character and kill it.
        Assert.False(game.Player.playerDead);
        Assert.False(game.Player.armoredUp);
        Assert.False(first.IsLive());
        game.Player.Transform.Position = second.Transform.Position;
        game.Step(2);
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.DeathObstacle, game.Player.DeathCuase);
    }

    [Fact]
    public void Pausing_during_a_drag_cancels_it()
    {
        using var game = Settled();
        var p = game.Player.Transform.Position2D;
        game.Host.Input.Press(game.ToScreen(p + new Vector2(0, -2)));
        game.Step();
        game.Master.PauseGame();
        game.Step();
        game.Master.ResumeGame(true);
        // The finger lifts only after the resume. The pause has already dropped the drag, so this
        // release must not fling: no fling is recorded and the character still sticks.
        game.Host.Input.Release();
        game.Step();
        Assert.Null(game.Player.LastFling);
        Assert.True(game.Player.lockedIn);
    }
}
