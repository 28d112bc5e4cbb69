/*
 * Checks moving platforms, spinning and bobbing decorations, a radial meter's edge marker and a
 * component that holds its object upright. Apart from the pure smooth step cases, a test starts a
 * GameHarness, sets fields on components, steps whole frames and then reads the fields and
 * transforms back. Platform tests run in a settled main level at a spot aside from the climb,
 * because they share the scene with the character. The decoration tests configure a template first
 * and check the instantiated copy, and a step must come before the reading, since the results are
 * produced by running frames.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Gloop.Tests.Run;

public class DecorationAndPlatformTests
{
    static readonly Vector3 Aside = AsideOfTheClimb.Spot;

    static GameHarness Settled() => AsideOfTheClimb.SettledRun();

    static GameObject At(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Builds a platform standing at its first end, with a marker object for either end. The accum
    /// argument is the phase along the leg: 0 stands at a, 1 at b, and the caller picks where the
    /// ride begins.
    /// </summary>
    static TravelBetweenTwoObjects Platform(Vector2 a, Vector2 b, float accum)
    {
        var travel = At("Platform", new Vector3(a, 0f)).AddComponent<TravelBetweenTwoObjects>();
        travel.pointA = At("A", new Vector3(a, 0f));
        travel.pointB = At("B", new Vector3(b, 0f));
        travel.accum = accum;
        return travel;
    }

    /// <summary>
    /// The expected values follow 3t² - 2t³ with t held to 0..1. For 0.25 that is 0.1875 - 0.03125
    /// = 0.15625, and 0.75 mirrors it at 1 - 0.15625 = 0.84375. The cases -1 and 2 show the clamp.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Smooth_step_eases_in_and_out_and_holds_beyond_the_ends(float t, float expected)
        => Assert.Equal(expected, TravelBetweenTwoObjects.SmoothStep(t), 5);

    [Fact]
    public void A_platform_eases_along_its_legs_and_turns_at_each_end()
    {
        using var game = Settled();
        var a = new Vector2(Aside.X, Aside.Y);
        var b = a + new Vector2(8f, 4f);
        var travel = Platform(a, b, 0f);
        var accums = new List<float>();
        // At 60 frames a second, 150 frames cover a leg out and a leg back of about 55 frames
        // each, plus some 40 frames of a third leg, so both turns are seen.
        for (var frame = 0; frame < 150; frame++)
        {
            game.Step();
            accums.Add(travel.accum);
            // Wherever it is, it stands at the smooth step of its phase, on the line between the ends.
            var expected = Vector2.Lerp(a, b, TravelBetweenTwoObjects.SmoothStep(travel.accum));
            Assert.Equal(expected.X, travel.Transform.Position.X, 3);
            Assert.Equal(expected.Y, travel.Transform.Position.Y, 3);
            Assert.Equal(0f, travel.Transform.Position.Z);
        }
        // One leg takes 1 / speed seconds (0.91 at the default 1.1): the first turn comes after about 55 frames.
        var turn = accums.FindIndex(x => x >= 1f);
        Assert.InRange(turn, 52, 57);
        // Compares the two frames after the turn with each other, not with the turning frame
        // itself, which may stand past 1.
        Assert.True(accums[turn + 2] < accums[turn + 1], "it comes back after reaching the second end");
        // The phase may overshoot 1 by one frame's step. That step is 1.1 / 60, about 0.018, so
        // the allowance of 1.1 * 0.02 = 0.022 covers it.
        Assert.InRange(accums.Max(), 1f, 1f + 1.1f * 0.02f + 1e-4f);
        // The search starts at the first turn, so the low phases at the beginning of the ride
        // cannot be mistaken for the return.
        var back = accums.FindIndex(turn, x => x <= 0f);
        Assert.InRange(back - turn, 52, 57);
        // The last frame lies inside the third leg, which proves that the platform set off again
        // from its first end.
        Assert.True(accums[^1] > 0f && accums[^1] < 1f);
    }

    [Fact]
    public void A_platform_starting_half_way_moves_forward_first()
    {
        using var game = Settled();
        var travel = Platform(new Vector2(Aside.X, Aside.Y), new Vector2(Aside.X + 4f, Aside.Y), 0.5f);
        game.Step(3);
        Assert.True(travel.accum > 0.5f);
        Assert.True(travel.positiveFlip);
    }

    [Fact]
    public void A_platform_holds_still_while_the_character_is_dead()
    {
        using var game = Settled();
        var travel = Platform(new Vector2(Aside.X, Aside.Y), new Vector2(Aside.X + 4f, Aside.Y), 0.2f);
        // Two frames of life come first; phase and position are then read after the death, and
        // must stay exactly equal for 20 frames.
        game.Step(2);
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        var accum = travel.accum;
        var at = travel.Transform.Position;
        game.Step(20);
        Assert.Equal(accum, travel.accum);
        Assert.Equal(at, travel.Transform.Position);
    }

    [Fact]
    public void A_moving_point_carries_the_character_stuck_to_it_between_its_ends()
    {
        using var game = Settled();
        var movingPoint = EngineObject.Instantiate(MovingPointTemplate.Build(), Aside, 0f);
        // The second end is given as an offset from the moving point. The end marker therefore
        // stands at Aside plus 5 up, while the line's second position holds the bare offset.
        MovingPointTemplate.SetSecondEnd(movingPoint, new Vector2(0f, 5f));
        var travel = MovingPointTemplate.Traveller(movingPoint);
        Assert.Equal(Aside + new Vector3(0f, 5f, 0f), travel.pointB!.Transform.Position);
        Assert.Equal(new Vector3(0f, 5f, 0f), movingPoint.GetComponent<LineRenderer>()!.GetPosition(1));

        var player = game.Player;
        AsideOfTheClimb.PutCharacter(game, travel.Transform.Position);
        // The character is put on the traveller itself, and two frames are enough for it to lock
        // on. The ride is measured only after that.
        game.Step(2);
        Assert.True(player.lockedIn);
        Assert.Same(travel.GameObject, player.lockedOnObject);
        game.Step(20);
        Assert.True(travel.Transform.Position.Y > Aside.Y + 1f);
        Assert.Equal(travel.Transform.Position.Y, player.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_randomly_spinning_decoration_draws_its_speed_once(int seed)
    {
        using var game = new GameHarness(seed: seed);
        var template = GameObject.CreateTemplate("Spinner");
        var settings = template.AddComponent<SpinObject>();
        settings.randomSpeed = true;
        settings.minSpeed = -35f;
        settings.maxSpeed = 35f;
        // 999 lies far outside -35..35, so the range check below fails if no speed is drawn.
        settings.spinSpeed = 999f;
        var go = EngineObject.Instantiate(template);
        var spin = go.GetComponent<SpinObject>()!;
        game.Step();
        var drawn = spin.spinSpeed;
        Assert.InRange(drawn, -35f, 35f);
        var before = go.Transform.Rotation;
        game.Step(30);
        Assert.Equal(drawn, spin.spinSpeed);
        // 30 frames are half a second, so the turn is half the drawn speed in degrees: a draw of
        // 35 gives 17.5.
        Assert.Equal(before + drawn * 30f / 60f, go.Transform.Rotation, 2);
    }

    [Fact]
    public void A_decoration_without_random_speed_keeps_its_own()
    {
        using var game = new GameHarness();
        var template = GameObject.CreateTemplate("Spinner");
        var settings = template.AddComponent<SpinObject>();
        settings.spinSpeed = 12f;
        // The range 50..60 leaves out 12, so a draw made despite randomSpeed being unset would
        // show.
        settings.minSpeed = 50f;
        settings.maxSpeed = 60f;
        var spin = EngineObject.Instantiate(template).GetComponent<SpinObject>()!;
        game.Step(2);
        Assert.Equal(12f, spin.spinSpeed);
    }

    [Fact]
    public void A_random_animation_speed_is_drawn_once_within_its_range_and_given_to_the_animator()
    {
        using var game = new GameHarness();
        var template = GameObject.CreateTemplate("Bobbing");
        template.AddComponent<Animator>();
        var pace = template.AddComponent<RandomAnimationSpeed>();
        pace.minSpeed = 0.5f;
        pace.maxSpeed = 1.5f;
        var copy = EngineObject.Instantiate(template).GetComponent<RandomAnimationSpeed>()!;
        game.Step(3);
        Assert.InRange(copy.speed, 0.5f, 1.5f);
        Assert.Equal(copy.speed, copy.myAnimator!.Speed);
    }

    /// <summary>
    /// The rotation is -360 times the fill, so a quarter fill puts the edge at -90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -90f)]
    [InlineData(1f, -360f)]
    public void The_radial_meter_edge_sits_at_the_end_of_the_filled_arc(float fill, float rotation)
    {
        using var game = new GameHarness(loadMainLevel: false);
        var canvas = UiBuilder.Canvas("Test", 0);
        var meter = UiBuilder.FilledImage(canvas, Color.White, new Vector2(100f, 100f), fill, FillMethod.Radial360);
        var edge = new GameObject("Edge").AddComponent<CircleMeterEdge>();
        edge.CircleMeter = meter;
        game.Step();
        Assert.Equal(rotation, edge.Transform.LocalRotation, 3);
    }

    [Fact]
    public void An_upright_keeper_faces_the_way_its_parent_does()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var parent = new GameObject("Parent");
        parent.Transform.Rotation = 30f;
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        // Without the component the child would face 30 + 50 = 80 degrees in the world; after one
        // frame it must face its parent's 30.
        child.Transform.LocalRotation = 50f;
        child.AddComponent<AlignToNorth>();
        game.Step();
        Assert.Equal(30f, child.Transform.Rotation, 3);
        Assert.Equal(parent.Transform.Up.X, child.Transform.Up.X, 4);
        Assert.Equal(parent.Transform.Up.Y, child.Transform.Up.Y, 4);
    }
}
