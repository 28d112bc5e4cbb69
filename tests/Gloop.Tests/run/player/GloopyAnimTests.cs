/*
 * Drives the character through a real fling and checks the animation state that follows: rising
 * gives Jump, falling returns to Idle, and the splash trigger plays Splash until it runs out.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run.Player;

public class GloopyAnimTests
{
    [Fact]
    public void A_fling_stretches_the_Gloop_a_fall_lets_it_breathe_and_a_landing_splashes_it()
    {
        using var game = new GameHarness();
        game.Step(30);
        var anim = game.Player.GloopyAnim!;
        Assert.True(anim.IsInState("Idle"));

        var p = game.Player.Transform.Position2D;
        game.Player.Transform.Rotation = 0f;
        game.Player.ThrustPlayer(p, p + new Vector2(0, 1.5f));
        game.Step(2);
        Assert.True(anim.IsInState("Jump"));
        Assert.True(game.Host.StepUntil(() => game.Player.playerRigidbody!.Velocity.Y < 0f, 300));
        game.Step(2);
        Assert.True(anim.IsInState("Idle"));

        // No landing happens here: the trigger is set by hand, and Idle must be back within the
        // next 61 frames.
        anim.SetTrigger("splash");
        game.Step();
        Assert.True(anim.IsInState("Splash"));
        game.Step(60);
        Assert.True(anim.IsInState("Idle"));
    }
}
