/*
 * Checks what a skin changes about the character: its flags, its tuning, and how its body looks in
 * flight. RunIn stores the skin in the account, loads the main level so that the matching
 * character spawns, and moves it away from the climb. Fly then sets a velocity directly and steps
 * a few frames, after which the tests read rotation, scale, tint, emitters or armour from the
 * character's components. The stretch is also tested as a plain function of speed, without a game
 * running.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class SkinTests
{
    /// <summary>A run in the given skin, the character held still to the side of the climb.</summary>
    static GameHarness RunIn(string skin)
    {
        // The level is not loaded by the harness because the skin has to be in the account data
        // before the character spawns; a later change would miss the spawn.
        var game = new GameHarness(loadMainLevel: false);
        AccountManager.Instance!._Data.ActiveVanity = skin;
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        game.Step(5);
        AsideOfTheClimb.PutCharacter(game, AsideOfTheClimb.Spot);
        game.Step();
        return game;
    }

    static void Fly(GameHarness game, Vector2 velocity, int frames = 2)
    {
        // Writing the velocity skips the fling, so neither energy nor rotation is touched; the
        // frames that follow let the visuals react to the new speed.
        game.Player.playerRigidbody!.Velocity = velocity;
        game.Step(frames);
    }

    static Transform Visuals(GameHarness game) => game.Player.GetComponentInChildren<PlayerBodyRendererController>()!.Transform;

    [Fact]
    public void Every_seeded_vanity_skin_has_a_character_with_its_flags_and_tuning()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "title-data", "VanitySettings.json");
        Assert.True(RecordJson.TryRead<VanitySettings>(File.ReadAllText(path), out var vanity, out var error), error);
        var prefabs = PlayerTemplates.All(new RunContext(), OfflineTuning.Load(GameScenes.ContentDirectory));
        // The two ID sequences are compared in order, so the prefabs must follow the order of the
        // settings file as well as cover it.
        Assert.Equal(vanity.GloopyINFOs!.Select(g => g.ID), prefabs.Select(p => p.ID));
        // The expected numbers come from the file itself, so retuning a skin there needs no change
        // here, while a value that fails to reach the prefab is caught.
        foreach (var info in vanity.GloopyINFOs!)
        {
            var player = prefabs.Single(p => p.ID == info.ID).prefab!.GetComponent<PlayerController>()!;
            Assert.Equal(info.ID == "unicorn", player.isUnicornSkin);
            Assert.Equal(info.ID == "flaming", player.isFlamingSkin);
            Assert.Equal(info.PlayerThrustMultiplier, player.playerThrustMultplier);
            Assert.Equal(info.JumpEnergyCost, player.JumpEnergyCost);
            Assert.Equal(info.JumpPointEnergyFlyThrough, player.JumpPointEnergyFlyThrough);
            Assert.Equal(info.JumpPointEnergySticky, player.JumpPointEnergySticky);
            Assert.Equal(info.InsufficientEnergyPenalty, player.InsufficientEnergyPenalty);
        }
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("default", false, false)]
    [InlineData("unicorn", true, false)]
    [InlineData("flaming", false, true)]
    public void A_run_spawns_the_character_of_the_worn_skin(string skin, bool unicorn, bool flaming)
    {
        using var game = RunIn(skin);
        Assert.Equal(unicorn, game.Player.isUnicornSkin);
        Assert.Equal(flaming, game.Player.isFlamingSkin);
        // The extra renderer and emitter must be present for their own skin and absent from the
        // other, so a component added to the shared character would fail here.
        Assert.Equal(unicorn, game.Player.GetComponentInChildren<PlayerUnicornSpriteRenderer>() is not null);
        Assert.Equal(flaming, game.Player.GetComponentInChildren<PlayerFlamingLavaEmitterController>() is not null);
    }

    /// <summary>
    /// The rows fit a width of 1 - speed / 30, held at 0.8 from speed 6, and a length of 1 + speed
    /// / 40, held at 3 from speed 80. At speed 3 that gives 0.9 and 1.075.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(3f, 0.9f, 1.075f)]
    [InlineData(6f, 0.8f, 1.15f)]
    [InlineData(40f, 0.8f, 2f)]
    [InlineData(80f, 0.8f, 3f)]
    [InlineData(200f, 0.8f, 3f)]
    public void The_body_thins_by_up_to_a_fifth_and_lengthens_up_to_three_times_with_speed(float speed, float x, float y)
    {
        var scale = PlayerBodyRendererController.BodyScale(speed);
        Assert.Equal(x, scale.X, 4);
        Assert.Equal(y, scale.Y, 4);
        Assert.Equal(1f, scale.Z);
    }

    [Fact]
    public void The_body_points_along_its_flight_and_keeps_that_orientation_at_rest()
    {
        using var game = RunIn("default");
        Fly(game, new Vector2(6f, 0f));
        var body = Visuals(game);
        // Rotation 0 points up and grows counter-clockwise, so flight to the right is -90. At
        // speed 6 the width has reached its lower limit of 0.8 and the length is 1 + 6 / 40 =
        // 1.15.
        Assert.Equal(-90f, body.Rotation, 2);
        Assert.Equal(0.8f, body.LocalScale.X, 3);
        Assert.Equal(1.15f, body.LocalScale.Y, 3);

        // A zero velocity has no direction to point along, so the last angle stays while the scale
        // returns to one.
        Fly(game, Vector2.Zero);
        Assert.Equal(-90f, body.Rotation, 2);
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void While_the_finger_is_down_the_body_faces_away_from_it()
    {
        using var game = RunIn("default");
        var p = game.Player.Transform.Position2D;
        game.Host.Input.Press(game.ToScreen(p + new Vector2(3f, 0f)));
        game.Step();
        Assert.Equal(90f, Visuals(game).Rotation, 1); // up points left, away from the finger on the right
        game.Host.Input.Release();
        game.Step();
    }

    /// <summary>
    /// For the unicorn, red falls and green rises by speed / 35 up to speed 35: at 17.5 both are
    /// 0.5. The flaming body darkens evenly from white to half brightness at 35. Past that speed
    /// neither tint changes.
    /// </summary>
    [Theory]
    [InlineData("unicorn", 0f, 1f, 0f, 1f)]
    [InlineData("unicorn", 17.5f, 0.5f, 0.5f, 1f)]
    [InlineData("unicorn", 35f, 0f, 1f, 1f)]
    [InlineData("unicorn", 60f, 0f, 1f, 1f)]
    [InlineData("flaming", 0f, 1f, 1f, 1f)]
    [InlineData("flaming", 35f, 0.5f, 0.5f, 0.5f)]
    [InlineData("flaming", 50f, 0.5f, 0.5f, 0.5f)]
    public void The_special_skins_tint_their_body_by_speed(string skin, float speed, float r, float g, float b)
    {
        using var game = RunIn(skin);
        // A single frame keeps the speed close to the one just set when the tint is read.
        Fly(game, new Vector2(0f, speed), frames: 1);
        var tint = game.Player.gloopBody!.Material.Color;
        Assert.Equal(r, tint.R, 3);
        Assert.Equal(g, tint.G, 3);
        Assert.Equal(b, tint.B, 3);
        Assert.Equal(1f, tint.A);
    }

    [Fact]
    public void The_flaming_skin_turns_from_lava_to_smoke_and_back_once_per_crossing()
    {
        using var game = RunIn("flaming");
        var flames = game.Player.GetComponent<PlayerFlamingLavaEmitterController>()!;
        Assert.True(flames.lavaEmitter!.IsPlaying);
        Assert.False(flames.smokeEmitter!.IsPlaying);
        // The search in children returns the smoke emitter too, so it is filtered out; Single also
        // demands that exactly one other system hangs below it.
        var embers = flames.smokeEmitter.GetComponentsInChildren<ParticleSystem>().Single(p => p != flames.smokeEmitter);

        // Both speeds are taken 5 units to either side of the skin's own threshold, so the test
        // survives a change of that value.
        Fly(game, new Vector2(0f, flames.gloopVelocityPlayLoopThreshold + 5f), frames: 3);
        Assert.True(flames.loopSoundSwitchA);
        Assert.True(flames.smokeEmitter.IsPlaying);
        Assert.True(embers.IsPlaying);
        Assert.False(flames.lavaEmitter.IsPlaying);

        Fly(game, new Vector2(0f, flames.gloopVelocityPlayLoopThreshold - 5f), frames: 3);
        Assert.False(flames.loopSoundSwitchA);
        Assert.False(flames.smokeEmitter.IsPlaying);
        // The embers are a child of the smoke and must stop with it, not burn on alone.
        Assert.False(embers.IsPlaying);
        Assert.True(flames.lavaEmitter.IsPlaying);
    }

    [Fact]
    public void The_armour_shows_exactly_while_the_character_wears_it()
    {
        using var game = RunIn("unicorn");
        var armour = game.Player.GetComponentInChildren<PlayerArmorController>()!;
        Assert.False(armour.armorRenderer!.Enabled);
        game.Player.armoredUp = true;
        // The renderer follows the flag on the next frame, so each change of the flag needs a step
        // before the check.
        game.Step();
        Assert.True(armour.armorRenderer.Enabled);
        game.Player.armoredUp = false;
        game.Step();
        Assert.False(armour.armorRenderer.Enabled);
    }
}
