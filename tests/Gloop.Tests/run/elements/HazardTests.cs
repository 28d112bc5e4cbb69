/*
 * Checks what threatens the Gloop or steers that threat: the rising red wall, its switches and
 * warning, impulsion fields, slow-down pickups and the disappearing wall. Most tests take a
 * settled run, place the character with AsideOfTheClimb and step a known number of frames, so that
 * times and distances follow from 60 frames a second. The wall is reached through the game's
 * Master, which also holds the switch pool, the difficulty tracker and the distance that the
 * warning reads. Tests that need a scene without the main level register a small one of their own
 * and load it at once. Order matters throughout: fields are set before the frames that use them,
 * and two frames usually follow a placement before contact is checked.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloop.Tests.Run;

public class HazardTests
{
    static readonly Vector3 Aside = AsideOfTheClimb.Spot;

    /// <summary>
    /// Needs the main level, because the wall is taken from the Master's redWall; a harness started
    /// without that level has none to give.
    /// </summary>
    static KillVolumeController Wall(GameHarness game) => game.Master.redWall!.GetComponent<KillVolumeController>()!;

    [Fact]
    public void The_wall_never_lags_more_than_40_below_and_a_fall_of_40_meets_it()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var wall = Wall(game);
        Assert.False(wall.chasePlayer);
        // A jump of 100 up would leave the wall far behind, so it is pulled up to 100 - 40 = 60
        // above Aside even though it is not chasing.
        AsideOfTheClimb.PutCharacter(game, Aside + new Vector3(0, 100, 0));
        game.Step(2);
        Assert.Equal(Aside.Y + 100 - 40, wall.Transform.Position.Y, 3);
        Assert.Equal(Aside.X, wall.Transform.Position.X, 3);
        var held = wall.Transform.Position.Y;
        // Gravity is set here so that the Gloop starts to fall; the wall's height was read just
        // before, to prove afterwards that only the Gloop moved.
        game.Player.playerRigidbody!.GravityScale = PlayerTemplates.GravityScale;
        game.Host.StepUntil(() => game.Player.playerDead, 400);
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.KillVolume, game.Player.DeathCuase);
        Assert.Equal(held, wall.Transform.Position.Y, 3); // it waited; the Gloop fell into it
        // The depth of the fall is measured from the starting height. The window of 39 to 40.5
        // leaves room for the Gloop's size and for the distance covered in the last frame.
        Assert.InRange(Aside.Y + 100 - game.Player.Transform.Position.Y, 39f, 40.5f);
    }

    [Fact]
    public void A_chasing_wall_rises_2_units_a_second_and_reaches_a_resting_Gloop_40_above_in_20_seconds()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var wall = Wall(game);
        AsideOfTheClimb.PutCharacter(game, Aside);
        game.Step(2);
        // The chase starts only after two frames at the new place, so the start height read next
        // is the one the rise is measured from.
        wall.chasePlayer = true;
        var start = wall.Transform.Position.Y;
        game.Step(60);
        Assert.Equal(start + 2f, wall.Transform.Position.Y, 1);
        // These 1074 frames and the 60 before make 1134, or 18.9 seconds, in which the wall rises
        // 37.8 units and is still short. The 60 frames after the check bring it to 39.8, past the
        // 39.5 at which the Gloop's lower edge is met.
        game.Step(60 * 19 - 60 - 6); // the Gloop's own half unit of size meets the crest a quarter second early
        Assert.False(game.Player.playerDead);
        game.Step(60);
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.KillVolume, game.Player.DeathCuase);
    }

    [Fact]
    public void After_a_revive_the_wall_waits_40_below_until_the_next_fling()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var wall = Wall(game);
        // The chase is turned on before the death and not set again, so the rise at the end shows
        // that the revive only held the wall back.
        wall.chasePlayer = true;
        Prefs.SetInt("ReviveCredits", 1);
        game.Player.PlayerDeadProcess(PlayerDeathCause.DeathObstacle);
        game.Step(70);
        game.Master.RevivePlayer();
        Assert.True(game.Master.JustRevived);
        var at = game.Player.Transform.Position;
        game.Step();
        Assert.Equal(at.Y - 40f, wall.Transform.Position.Y, 2);
        // In 120 frames a chasing wall would climb 4 units, so an unchanged height proves the hold
        // and not mere slowness.
        game.Step(120);
        Assert.Equal(at.Y - 40f, wall.Transform.Position.Y, 2);
        game.Player.ThrustPlayer(at.AsVector2(), at.AsVector2()); // a fling of no strength still clears the hold
        var held = wall.Transform.Position.Y;
        game.Step(30);
        // Half a second at 2 units a second is 1 unit; asking for more than 0.8 leaves some slack
        // for the frame in which the hold ends.
        Assert.True(wall.Transform.Position.Y > held + 0.8f);
    }

    [Fact]
    public void A_kinematic_wall_rising_through_a_static_jump_point_uses_it_up_as_it_leaves_it()
    {
        using var game = new GameHarness(loadMainLevel: false);
        GameObject? wall = null;
        JumpPointController? point = null;
        // The objects are made inside the scene's loader, so wall and point stay null until
        // LoadImmediate has run it.
        game.Host.Runtime.Scenes.Register("Wall", _ =>
        {
            wall = new GameObject("wall") { Tag = "KillVolume" };
            wall.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(10, 4);
            // Shifting a box 4 high down by 2 puts its top edge at the object's own position, so y
            // in the loops below is the height of the crest and the box reaches from y - 4 to y.
            box.Offset = new Vector2(0, -2);
            box.IsTrigger = true;
            point = EngineObject.Instantiate(JumpPointTemplate.Build(sticky: true), new Vector3(0, 3, 0), 0f).GetComponent<JumpPointController>();
        });
        game.Host.Runtime.Scenes.LoadImmediate("Wall");
        // The wall climbs a quarter unit a frame, so the contact is met and followed step by step.
        // At the last height, 4.75, the box covers 0.75 to 4.75 and still holds the point at 3.
        for (var y = 0f; y < 5f; y += 0.25f)
        {
            wall!.Transform.Position = new Vector3(0, y, 0);
            game.Step();
        }
        Assert.False(point!.hasBeenUsed); // swallowed, not yet left
        // At 8.75 the bottom of the box is at 4.75, clear of the point, so the contact has ended
        // and the point counts as used.
        for (var y = 5f; y < 9f; y += 0.25f)
        {
            wall!.Transform.Position = new Vector3(0, y, 0);
            game.Step();
        }
        Assert.True(point.hasBeenUsed);
        Assert.False(point.jumpPointRenderer!.Enabled);
    }

    /// <summary>
    /// Takes a switch from the Master's pool, moves it and arms it. Arming sets the icon from what
    /// the wall is doing at that moment, so the wall's state must be right before the call. Use a
    /// different index for every switch that is to stand at the same time.
    /// </summary>
    static RedwallSwitchOnOffController PlaceSwitch(GameHarness game, int index, Vector3 at)
    {
        var s = game.Master.redWallSwitchPool[index];
        s.Transform.Position = at;
        s.Arm();
        return s;
    }

    [Fact]
    public void A_switch_starts_the_wall_and_the_next_one_stops_it_whatever_icon_it_showed()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var wall = Wall(game);
        var first = PlaceSwitch(game, 0, Aside);
        var second = PlaceSwitch(game, 1, Aside + new Vector3(0, 6, 0));
        Assert.True(first.WhiteoutOn!.Enabled);
        Assert.False(first.WhiteoutOff!.Enabled);
        Assert.True(second.WhiteoutOn!.Enabled); // placed while the wall stood still

        AsideOfTheClimb.PutCharacter(game, first.Transform.Position);
        game.Step(2);
        Assert.True(wall.chasePlayer);
        Assert.False(first.stateSwitch);
        Assert.False(first.GameObject.ActiveSelf);

        // Armed while the wall chases, this one shows the off icon, the reverse of the first two.
        var third = PlaceSwitch(game, 2, Aside + new Vector3(0, 12, 0));
        Assert.False(third.WhiteoutOn!.Enabled);
        Assert.True(third.WhiteoutOff!.Enabled);

        // The second switch still shows the on icon, yet touching it stops the wall: the effect
        // follows the wall's present state and not the picture.
        AsideOfTheClimb.PutCharacter(game, second.Transform.Position);
        game.Step(2);
        Assert.False(wall.chasePlayer);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(second.WhiteoutOn.Enabled); // its icon was never updated
    }

    [Fact]
    public void The_warning_shows_exactly_while_the_wall_chases_below_the_Gloop()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var pointer = EngineObject.FindObjectOfType<WhiteOutPointerController>()!;
        AsideOfTheClimb.PutCharacter(game, Aside);
        game.Step();
        Assert.False(pointer.outerCircleRenderer!.Enabled);
        Wall(game).chasePlayer = true;
        game.Step();
        Assert.True(pointer.outerCircleRenderer.Enabled);
        Assert.True(pointer.exclaimationRenderer!.Enabled);
        // The pointer stands straight below the Gloop by its own offset, not at the wall's height.
        Assert.Equal(Aside - new Vector3(0, pointer.positionFromPlayerOffset, 0), pointer.Transform.Position);
    }

    /// <summary>
    /// Loads a scene with only the warning and a GameMaster, so no red wall exists and a test can
    /// set the distance by hand. The caller receives the harness too and has to dispose of it.
    /// </summary>
    static (GameHarness Game, GameMaster Master, WhiteOutPointerController Pointer) WarningWithoutWall()
    {
        var game = new GameHarness(loadMainLevel: false);
        GameMaster? master = null;
        WhiteOutPointerController? pointer = null;
        game.Host.Runtime.Scenes.Register("Warning", _ =>
        {
            pointer = WarningTemplate.Build();
            master = new GameObject("GameMaster").AddComponent<GameMaster>();
        });
        game.Host.Runtime.Scenes.LoadImmediate("Warning");
        return (game, master!, pointer!);
    }

    /// <summary>
    /// Red is 1 - distance / 40, held at 0 from 40 on: 16 gives 0.6. The scale fits 1.1 + red with
    /// a ceiling of 1.7, so 20 gives 1.6, 16 just reaches the ceiling and 0 stays on it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.7f)]
    [InlineData(16f, 0.6f, 1.7f)]
    [InlineData(20f, 0.5f, 1.6f)]
    [InlineData(40f, 0f, 1.1f)]
    [InlineData(100f, 0f, 1.1f)]
    public void The_warning_turns_from_red_to_black_and_shrinks_as_the_wall_falls_behind(float distance, float red, float scale)
    {
        var (game, master, pointer) = WarningWithoutWall();
        using var _ = game;
        master.killVolumeDistance = distance;
        game.Step();
        var ring = pointer.outerCircleRenderer!;
        Assert.Equal(red, ring.Material.Color.R, 3);
        Assert.Equal(0f, ring.Material.Color.G, 3);
        Assert.Equal(1f, ring.Material.Color.A, 3);
        Assert.Equal(scale, ring.Transform.LocalScale.X, 3);
        Assert.Equal(scale, ring.Transform.LocalScale.Y, 3);
        Assert.Equal(red, pointer.arrowRenderer!.Material.Color.R, 3);
    }

    [Fact]
    public void Without_a_red_wall_the_warning_and_a_switch_do_nothing_and_fail_nothing()
    {
        var (game, _, pointer) = WarningWithoutWall();
        using var __ = game;
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Log.Written is static and outlives this test, so the listener is taken off in the
        // finally block even if an assertion throws; otherwise it would go on collecting lines
        // from other tests.
        Log.Written += Listen;
        try
        {
            var s = EngineObject.Instantiate(RedWallSwitchTemplate.Build()).GetComponent<RedwallSwitchOnOffController>()!;
            game.Step(3);
            Assert.Null(pointer.whiteOut);
            Assert.False(pointer.outerCircleRenderer!.Enabled);
            Assert.Null(s.killController);
        }
        finally { Log.Written -= Listen; }
        Assert.Empty(errors);
    }

    /// <summary>
    /// Places a field at Aside and puts the character into it. The full time and the time left are
    /// both set before the contact: the first is what a later visit starts from, the second is what
    /// runs down now. The two frames stepped here already belong to the visit.
    /// </summary>
    static InpulsionFieldCenterController Field(GameHarness game, float seconds)
    {
        var field = AsideOfTheClimb.Place(ImpulsionFieldTemplate.Build(), Aside).GetComponent<InpulsionFieldCenterController>()!;
        field.deathCountdownTimer = seconds;
        field.currentDeathCountdown = seconds;
        AsideOfTheClimb.PutCharacter(game, Aside);
        game.Step(2);
        Assert.True(field.countdownActivated);
        return field;
    }

    [Fact]
    public void An_impulsion_field_kills_when_its_countdown_goes_below_zero_not_when_it_reaches_zero()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var field = Field(game, 1f);
        field.currentDeathCountdown = 1f / 60f; // one frame's time left
        game.Step();
        // One frame of 1/60 second takes the time left to exactly 0, which is still alive. The
        // next frame takes it below zero and kills.
        Assert.Equal(0f, field.currentDeathCountdown);
        Assert.False(game.Player.playerDead);
        game.Step();
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.OutOfEnergyInpulsionField, game.Player.DeathCuase);
        Assert.False(field.deathCheck);
    }

    [Fact]
    public void Leaving_an_impulsion_field_just_before_the_end_gives_the_full_countdown_on_the_next_visit()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var field = Field(game, 1f);
        // With the two frames inside Field this makes 52 of the 60 frames that one second lasts.
        game.Step(50);
        Assert.False(game.Player.playerDead);
        AsideOfTheClimb.PutCharacter(game, Aside + new Vector3(0, 6, 0));
        game.Step(2);
        Assert.False(field.countdownActivated);
        Assert.Equal(1f, field.currentDeathCountdown);
        AsideOfTheClimb.PutCharacter(game, Aside);
        // Had the first visit's time been kept, about 8 frames would have been enough to kill.
        // Surviving 55 and dying within the next 10 fits a fresh count of 60.
        game.Step(55);
        Assert.False(game.Player.playerDead);
        game.Step(10);
        Assert.True(game.Player.playerDead);
    }

    [Fact]
    public void An_impulsion_field_kills_at_most_once()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var field = Field(game, 0.2f);
        // 0.2 seconds are 12 frames, so 20 are ample for the first kill.
        game.Step(20);
        Assert.True(game.Player.playerDead);
        game.Player.RevivePlayer();
        AsideOfTheClimb.PutCharacter(game, Aside);
        game.Step(60);
        Assert.False(game.Player.playerDead);
        // The time left is still below zero while the Gloop sits in the field alive, so it is the
        // spent kill that spares it and not a refilled countdown.
        Assert.True(field.currentDeathCountdown < 0f);
    }

    /// <summary>
    /// The tracker starts at 6 and is divided by the multiplier: 6 / 4 = 1.5. A multiplier of 1
    /// changes nothing, but the pickup is consumed all the same.
    /// </summary>
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 3f)]
    [InlineData(4, 1.5f)]
    public void A_slow_down_pickup_divides_the_difficulty_tracker_and_is_used_up(int multiplier, float expected)
    {
        using var game = AsideOfTheClimb.SettledRun();
        game.Master.difficultyTracker = 6f;
        var pickup = AsideOfTheClimb.Place(SlowDownTemplate.Build(), Aside).GetComponent<RedWallSlowdownPowerUp>()!;
        pickup.slowdownMultiplier = multiplier;
        AsideOfTheClimb.PutCharacter(game, Aside);
        game.Step(2);
        Assert.Equal(expected, game.Master.difficultyTracker, 4);
        Assert.False(pickup.IsLive());
    }

    /// <summary>
    /// Dividing 6 by 0 would give infinity and by -2 would give -3, so such calls must leave the
    /// tracker exactly as it was.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_slow_down_by_less_than_one_is_refused_rather_than_making_the_tracker_infinite_or_negative(int multiplier)
    {
        using var game = AsideOfTheClimb.SettledRun();
        game.Master.difficultyTracker = 6f;
        game.Master.SlowDownRedWall(multiplier);
        Assert.Equal(6f, game.Master.difficultyTracker);
    }

    [Fact]
    public void The_wave_follows_the_wall_speed_plus_the_difficulty_while_the_rise_stays_at_its_own_speed()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var wall = Wall(game);
        game.Master.difficultyTracker = 5f;
        game.Step();
        Assert.Equal(wall.travelSpeedMultiplyer + 5f, wall.particleTravelSpeed);
        // The emission rate is read at a difficulty of 5 and again at 20; only its growth is
        // checked, not its amount.
        var calm = wall.redInkWaveParticles!.EmissionRate;
        game.Master.difficultyTracker = 20f;
        game.Step();
        Assert.True(wall.redInkWaveParticles.EmissionRate > calm);
    }

    [Fact]
    public void A_disappearing_wall_is_gone_the_frame_after_one_of_its_blocks_breaks()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var templates = LevelTemplates.Create();
        var gate = AsideOfTheClimb.Place(templates.Get(DisappearingWallTemplate.Name), Aside);
        var controller = gate.GetComponent<DisappearingWallController>()!;
        // One frame with both blocks whole shows that the wall stays as long as nothing is broken.
        game.Step();
        Assert.True(gate.IsLive());
        EngineObject.Destroy(controller.BlockA);
        game.Step(); // the block goes at the end of this frame
        Assert.True(gate.IsLive());
        game.Step(); // the wall sees it gone and goes at the end of the next
        Assert.False(gate.IsLive());
    }
}
