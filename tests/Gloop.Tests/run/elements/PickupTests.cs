/*
 * Checks the things the character collects: energy, dollars and armour, with the effects and pop
 * texts they show. A test places a pickup at a spot aside from the climb, holds the character on
 * it and steps two frames for the contact to take effect. Energy pickups and dollars stay in the
 * scene, hidden and marked used, and come back when the character is more than 30 units away;
 * armour and slow-downs are removed at the end of the frame in which they are taken. Their effects
 * are separate objects that are put away and shown again.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class PickupTests
{
    static readonly Vector3 Aside = AsideOfTheClimb.Spot;

    static GameHarness Settled() => AsideOfTheClimb.SettledRun();

    static void Hold(GameHarness game, Vector3 at) => AsideOfTheClimb.PutCharacter(game, at);

    static GameObject Place(GameObject template, Vector3 at) => AsideOfTheClimb.Place(template, at);

    /// <summary>
    /// Makes a deadly obstacle from a tag and a trigger circle of radius 0.5, with nothing to draw.
    /// </summary>
    static GameObject Spike(Vector3 at)
    {
        var go = new GameObject("Spike") { Tag = "DeathObstacle" };
        go.Transform.Position = at;
        var trigger = go.AddComponent<Engine.Physics.CircleCollider2D>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Lists the texts still showing and leaves out the finished ones. The query is lazy and
    /// searches the scene when it is read, so call it after the frames of interest.
    /// </summary>
    static IEnumerable<string> PopTexts() => EngineObject.FindObjectsOfType<PopTextController>().Where(p => !p.Finished).Select(p => p.displayText);

    /// <summary>
    /// The gain here is 10, as 20 to 30 shows. 45 + 10 would be 55 and is cut to the capacity of
    /// 50, and a full character uses the pickup up for no gain.
    /// </summary>
    [Theory]
    [InlineData(45f, 50f)]
    [InlineData(50f, 50f)]
    [InlineData(20f, 30f)]
    public void An_energy_pickup_adds_the_skins_energy_up_to_the_capacity_and_is_used_up(float before, float after)
    {
        using var game = Settled();
        var pickup = Place(EnergyPickupTemplate.Build(), Aside).GetComponent<JumpPowerUpController>()!;
        game.Player.MaxEnergy = 50f;
        game.Player.CurrentEnergy = before;
        // A count other than zero is needed to see that collecting resets it.
        game.Player.flingSinceCollectCount = 4;
        Hold(game, Aside);
        game.Step(2);
        Assert.Equal(after, game.Player.CurrentEnergy);
        Assert.True(pickup.hasBeenUsed);
        Assert.False(pickup.visualHolder!.ActiveSelf);
        Assert.Equal(0, game.Player.flingSinceCollectCount);
    }

    [Fact]
    public void A_used_energy_pickup_gives_nothing_but_still_counts_as_a_collection()
    {
        using var game = Settled();
        var pickup = Place(EnergyPickupTemplate.Build(), Aside).GetComponent<JumpPowerUpController>()!;
        // Switched off before the contact, so the energy must stay at 20 while the count of flings
        // since the last collection still goes back to 0.
        pickup.SetOff();
        game.Player.CurrentEnergy = 20f;
        game.Player.flingSinceCollectCount = 3;
        Hold(game, Aside);
        game.Step(2);
        Assert.Equal(20f, game.Player.CurrentEnergy);
        Assert.Equal(0, game.Player.flingSinceCollectCount);
    }

    [Fact]
    public void A_dollar_adds_its_value_to_the_points_once()
    {
        using var game = Settled();
        var dollar = Place(DollarTemplate.Build(), Aside).GetComponent<ZeravoDollarsController>()!;
        dollar.currencyValue = 25;
        var points = game.Master.playerScore;
        game.Player.flingSinceCollectCount = 2;
        Hold(game, Aside);
        game.Step(2);
        Assert.Equal(points + 25, game.Master.playerScore);
        Assert.True(dollar.hasBeenUsed);
        Assert.False(dollar.visualHolder!.ActiveSelf);
        Assert.True(dollar.pickUpParticle!.IsAlive);
        Assert.Equal(0, game.Player.flingSinceCollectCount);

        // Out of its reach and back in: a used dollar pays nothing.
        Hold(game, Aside + new Vector3(0, 3f, 0));
        // Two frames out of reach end the first contact, so the return is a new one and not the
        // old one going on.
        game.Step(2);
        Hold(game, Aside);
        game.Step(2);
        Assert.Equal(points + 25, game.Master.playerScore);
    }

    public static TheoryData<string> Rearming => new() { EnergyPickupTemplate.Name, DollarTemplate.Name };

    [Theory]
    [MemberData(nameof(Rearming))]
    public void A_used_pickup_stays_used_at_29_units_and_comes_back_beyond_30(string name)
    {
        using var game = Settled();
        var registry = LevelTemplates.Create();
        var pickup = Place(registry.Get(name), Aside);
        Hold(game, Aside);
        game.Step(2);
        // Serves both kinds of pickup: if there is no energy component, the null falls through to
        // the dollar's flag.
        bool Used() => pickup.GetComponent<JumpPowerUpController>()?.hasBeenUsed ?? pickup.GetComponent<ZeravoDollarsController>()!.hasBeenUsed;
        var visuals = pickup.Transform.Find("Visuals")!.GameObject;
        Assert.True(Used());

        Hold(game, Aside + new Vector3(0, 29f, 0));
        game.Step(3);
        Assert.True(Used());
        Assert.False(visuals.ActiveSelf);

        Hold(game, Aside + new Vector3(0, 30f, 0));
        game.Step(3);
        Assert.True(Used()); // more than 30 units, not 30

        Hold(game, Aside + new Vector3(0, 30.5f, 0));
        game.Step(3);
        Assert.False(Used());
        Assert.True(visuals.ActiveSelf);
    }

    [Fact]
    public void Armour_smashes_one_deadly_obstacle_and_the_next_one_kills()
    {
        using var game = Settled();
        var armourPickup = Place(ArmourTemplate.Build(), Aside);
        Hold(game, Aside);
        game.Step(2);
        Assert.True(game.Player.armoredUp);
        Assert.Contains("Armor Up!", PopTexts());
        game.Step(); // removed at the end of the frame it was taken in
        Assert.False(armourPickup.IsLive());
        var worn = game.Player.GetComponentInChildren<PlayerArmorController>()!;
        Assert.True(worn.armorRenderer!.Enabled);

        // The spikes stand 6 units apart, so the character touches one at a time and the armour is
        // spent on the first alone.
        var first = Spike(Aside + new Vector3(0, 6f, 0));
        var second = Spike(Aside + new Vector3(0, 12f, 0));
        Hold(game, first.Transform.Position);
        game.Step(2);
        Assert.False(game.Player.playerDead);
        Assert.False(game.Player.armoredUp);
        Assert.False(first.IsLive());
        Assert.Contains("SMASHED!", PopTexts());
        Assert.False(worn.armorRenderer.Enabled);

        Hold(game, second.Transform.Position);
        game.Step(2);
        Assert.True(game.Player.playerDead);
        Assert.Equal(PlayerDeathCause.DeathObstacle, game.Player.DeathCuase);
    }

    [Fact]
    public void A_second_armour_while_armoured_is_used_up_without_a_pop_text()
    {
        using var game = Settled();
        // Armour is put on by hand, so no earlier pickup has left an "Armor Up!" text that could
        // spoil the last check.
        game.Player.armoredUp = true;
        var armourPickup = Place(ArmourTemplate.Build(), Aside);
        Hold(game, Aside);
        game.Step(3);
        Assert.True(game.Player.armoredUp);
        Assert.False(armourPickup.IsLive());
        Assert.DoesNotContain("Armor Up!", PopTexts());
    }

    [Fact]
    public void The_effect_of_a_taken_armour_plays_and_is_then_put_away()
    {
        using var game = Settled();
        Place(ArmourTemplate.Build(), Aside);
        Hold(game, Aside);
        game.Step(2);
        var effect = EngineObject.FindObjectOfType<PutAwayWhenParticlesEnd>();
        Assert.NotNull(effect);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsAlive);
        // 90 frames are a second and a half, enough for the particles to end. The object is then
        // inactive, and the search, which finds active objects, returns null.
        game.Step(90);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Null(EngineObject.FindObjectOfType<PutAwayWhenParticlesEnd>());
    }

    public static TheoryData<string> UsedUp => new() { ArmourTemplate.Name, SlowDownTemplate.Name };

    /// <summary>
    /// Three pickups of one kind are taken in turn. The first creates the effect, the second is a
    /// warm-up, and only the third is measured, when the effect and the lists it passes through
    /// already exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(UsedUp))]
    public void A_pickup_taken_after_another_of_its_kind_shows_the_same_effect_again_and_allocates_nothing(string name)
    {
        using var game = Settled();
        var registry = LevelTemplates.Create();
        var spots = new[] { Aside, Aside + new Vector3(0, 8f, 0), Aside + new Vector3(0, 16f, 0) };
        var pickups = spots.Select(at => Place(registry.Get(name), at)).ToArray();
        game.Player.armoredUp = true; // no pop text: the armour's first "Armor Up!" is a text of its own
        game.Step();

        Hold(game, spots[0]);
        game.Step(2);
        var effect = EngineObject.FindObjectOfType<PutAwayWhenParticlesEnd>()!;
        game.Step(90);
        Assert.False(effect.GameObject.ActiveSelf);

        // Once more, so the run's own lists have met a put-away effect and a pickup removed.
        Hold(game, spots[1]);
        game.Step(92);

        // Taken, its effect shown, and the pickup removed at the end of the frame.
        Hold(game, spots[2]);
        // The counter covers this thread alone and is read directly around the four frames. The
        // assertions come after the second reading, because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(4);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(pickups[2].IsLive());
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(spots[2], effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsAlive);
        // One effect object in the scene, now at the third spot, shows that the first one was
        // moved and replayed, not joined by a new one.
        Assert.Single(EngineObject.FindObjectsOfType<PutAwayWhenParticlesEnd>());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Two_armours_taken_at_once_each_show_their_own_effect()
    {
        using var game = Settled();
        var registry = LevelTemplates.Create();
        Place(registry.Get(ArmourTemplate.Name), Aside);
        // At 0.3 units apart both armours are within reach at once. The first effect is still
        // playing when the second is wanted, so it cannot be reused and two must be showing.
        Place(registry.Get(ArmourTemplate.Name), Aside + new Vector3(0.3f, 0, 0));
        Hold(game, Aside);
        game.Step(2);
        var shown = EngineObject.FindObjectsOfType<PutAwayWhenParticlesEnd>();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, e => Assert.True(e.GetComponent<ParticleSystem>()!.IsAlive));
    }
}
