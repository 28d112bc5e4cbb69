/*
 * Checks how bounce blocks and breakable blocks react to the character and to other bodies. Each
 * test places a block built from its template at Aside, far from the level's own pieces, then uses
 * Launch to put the character near it with a chosen velocity. Launch also switches gravity off, so
 * the character reaches the block at the speed it was given. The tests then step the physics and
 * read the collider's material, the velocity, the animator state or whether the block is still
 * live.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Gloop.Tests.Run;

public class BlockTests
{
    static readonly Vector3 Aside = AsideOfTheClimb.Spot;

    static GameHarness Settled() => AsideOfTheClimb.SettledRun();

    static void Launch(GameHarness game, Vector3 at, Vector2 velocity) => AsideOfTheClimb.PutCharacter(game, at, velocity);

    static GameObject Place(GameObject template, Vector3 at) => AsideOfTheClimb.Place(template, at);

    static Collider2D PlayerCollider(GameHarness game) => game.Player.GetComponent<CircleCollider2D>()!;

    [Fact]
    public void Near_a_bounce_block_the_character_wears_the_bouncy_material_and_gets_its_own_back_on_leaving()
    {
        using var game = Settled();
        var block = Place(BounceBlockTemplate.Build(), Aside).GetComponent<BounceBlockController>()!;
        // Placing the block must not change the material by itself. This also shows that the
        // character's usual material is the block's normalBounce, so the same object can be
        // compared after leaving.
        Assert.Same(block.normalBounce, PlayerCollider(game).SharedMaterial);
        Launch(game, Aside + new Vector3(0, 1.6f, 0), Vector2.Zero); // in the area, clear of the block
        game.Step(2);
        Assert.Same(block.doubleBounce, PlayerCollider(game).SharedMaterial);
        Launch(game, Aside + new Vector3(0, 5f, 0), Vector2.Zero);
        game.Step(2);
        Assert.Same(block.normalBounce, PlayerCollider(game).SharedMaterial);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_bounce_areas_restores_the_normal_material()
    {
        using var game = Settled();
        var first = Place(BounceBlockTemplate.Build(), Aside).GetComponent<BounceBlockController>()!;
        // With the blocks 3 units apart, the spot at 1.5 lies midway between them and within reach
        // of both areas.
        Place(BounceBlockTemplate.Build(), Aside + new Vector3(0, 3f, 0));
        Launch(game, Aside + new Vector3(0, 1.5f, 0), Vector2.Zero); // inside both areas
        game.Step(2);
        Assert.Same(first.doubleBounce, PlayerCollider(game).SharedMaterial);
        // 4.6 is 1.6 above the second block, the same clearance that counts as inside the area in
        // the test before, but too far from the first. The exit from the first area alone decides
        // the material, with no count of the areas still occupied.
        Launch(game, Aside + new Vector3(0, 4.6f, 0), Vector2.Zero); // left the first, still in the second
        game.Step(2);
        Assert.Same(first.normalBounce, PlayerCollider(game).SharedMaterial);
    }

    [Fact]
    public void A_bounce_block_throws_the_character_back_and_plays_its_hit()
    {
        using var game = Settled();
        var bounce = Place(BounceBlockTemplate.Build(), Aside);
        Launch(game, Aside + new Vector3(0, 3f, 0), new Vector2(0, -10f));
        game.Step(20);
        // The character came down at 10, so more than 8 upwards means that most of the speed is
        // returned. A block that merely stopped it would leave about 0.
        Assert.True(game.Player.playerRigidbody!.Velocity.Y > 8f, $"rebound {game.Player.playerRigidbody.Velocity}");
        Assert.True(bounce.GetComponentInChildren<Animator>()!.IsInState("BounceBlock_Hit"));

        // The same fall onto a plain block stops dead.
        var plain = Place(BreakableBlockTemplate.Build(), Aside + new Vector3(20f, 0, 0));
        // Raised far above the fall's speed of 10, so the block surely stays whole and the
        // comparison is about the bounce alone.
        plain.GetComponent<BreakObjectOnVelocity>()!.breakVelocity = 100f;
        Launch(game, Aside + new Vector3(20f, 3f, 0), new Vector2(0, -10f));
        game.Step(20);
        Assert.InRange(game.Player.playerRigidbody.Velocity.Y, -0.5f, 1f);
    }

    /// <summary>
    /// The limit itself does not break the block: 14 leaves it whole and 14.1 breaks it.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(14.1f, true)]
    [InlineData(25f, true)]
    [InlineData(6f, false)]
    public void A_breakable_block_breaks_only_for_a_body_faster_than_its_break_velocity(float speed, bool breaks)
    {
        using var game = Settled();
        var block = Place(BreakableBlockTemplate.Build(), Aside);
        Assert.Equal(14f, block.GetComponent<BreakObjectOnVelocity>()!.breakVelocity);
        Launch(game, Aside + new Vector3(0, 2.5f, 0), new Vector2(0, -speed));
        game.Step(10);
        Assert.Equal(!breaks, block.IsLive());
        // Breaking also leaves an object whose particles play out. Checking for it in the unbroken
        // cases shows that a mere hit does not start that effect.
        Assert.Equal(breaks, EngineObject.FindObjectOfType<PutAwayWhenParticlesEnd>() is not null);
    }

    [Fact]
    public void A_breakable_block_jiggles_when_hit_too_slowly_to_break()
    {
        using var game = Settled();
        var block = Place(BreakableBlockTemplate.Build(), Aside);
        var jiggle = block.GetComponent<BreakObjectOnVelocity>()!.jiggleAnimator!;
        Assert.True(jiggle.IsInState("Idle"));
        // 8 is below the break velocity of 14 but enough to set off the jiggle. At that speed 15
        // steps cover up to 2 units, so the hit falls within them.
        Launch(game, Aside + new Vector3(0, 2.5f, 0), new Vector2(0, -8f));
        game.Step(15);
        Assert.True(block.IsLive());
        Assert.True(jiggle.IsInState("BreakBlock_Jiggle"));
        // Another half second lets the jiggle end, and the animator must return to Idle by itself.
        game.Step(30);
        Assert.True(jiggle.IsInState("Idle"));
    }

    [Fact]
    public void A_moving_collider_without_a_body_does_not_break_a_block()
    {
        using var game = Settled();
        var block = Place(BreakableBlockTemplate.Build(), Aside);
        // A body on a parent moves it, but the collider's own object has none.
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = Aside + new Vector3(0, 4f, 0);
        var body = carrier.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var part = new GameObject("Part");
        part.Transform.SetParent(carrier.Transform, false);
        part.AddComponent<CircleCollider2D>().Radius = 0.3f;
        game.Step();
        // 30 is more than twice the break velocity, and 6 steps carry the part 3 units down, from
        // 4 to 1 above the block's centre. Speed is therefore not what spares the block: the part
        // that touches it has no Rigidbody2D of its own.
        body.Velocity = new Vector2(0, -30f);
        game.Step(6);
        Assert.True(block.IsLive());
    }
}
