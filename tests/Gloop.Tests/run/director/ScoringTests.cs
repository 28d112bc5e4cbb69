/*
 * Checks the combo and its bonus, the milestone banners and the pop texts of a run. Each test
 * starts from Settled, whose character already holds a combo of 1, so the combo tests call
 * FreshCombo before they count. They then call GameMaster directly, or move the character with
 * PutPlayerAt, and read the result from the master's fields, the HUD texts and the banner or pop
 * text objects in the scene. Banners and pop texts are put away and used again, so several tests
 * check which copy is shown as well as what it says.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class ScoringTests
{
    static GameHarness Settled()
    {
        var game = new GameHarness();
        game.Step(5); // stuck to the first point: combo 1
        return game;
    }

    /// <summary>A fresh combo and bonus, as at the start of a run, with the given divider.</summary>
    static void FreshCombo(GameMaster master, int divider)
    {
        // The fields are written directly, so the HUD keeps its old text until the next combo
        // change.
        master.currentComboAmount = 0;
        master.maxComboBonus = 1;
        master.HighestCombo = 0;
        master.comboBonusThresholdDivider = divider;
    }

    /// <summary>
    /// The step is the combo divided by the divider, rounded down, and the bonus rises when the
    /// step is above it. With a divider of 5, a combo of 5 gives step 1, which does not beat the
    /// starting bonus of 1; 10 and 14 give 2, 15 gives 3 and 20 gives 4.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 2)]
    [InlineData(5, 14, 2)]
    [InlineData(5, 15, 3)]
    [InlineData(5, 20, 4)]
    [InlineData(0, 20, 1)] // a divider of 0 never raises the bonus
    public void Sticks_raise_the_combo_and_the_bonus_follows_in_steps_of_the_divider(int divider, int sticks, int bonus)
    {
        using var game = Settled();
        var master = game.Master;
        FreshCombo(master, divider);
        for (var i = 0; i < sticks; i++) master.ComboIncrease(1);
        Assert.Equal(sticks, master.currentComboAmount);
        Assert.Equal(bonus, master.maxComboBonus);
        Assert.Equal(sticks.ToString("N0"), master.HUDCtrl!.Combo!.Content);
    }

    [Fact]
    public void Ten_sticks_then_a_fling_without_energy_keep_the_bonus_and_record_the_combo()
    {
        using var game = Settled();
        var master = game.Master;
        FreshCombo(master, 5);
        for (var i = 0; i < 10; i++) master.ComboIncrease(1);
        Assert.Equal("10", master.HUDCtrl!.Combo!.Content);
        Assert.Equal("2" + HUDController.BonusSuffix, master.HUDCtrl.BonusRatio!.Content);

        // With no energy left, the fling ends the combo. The bonus of 2 earned at the tenth stick
        // outlives it, and the 10 is kept as the highest combo.
        game.Player.CurrentEnergy = 0f;
        game.Player.ThrustPlayer(game.Player.Transform.Position2D, game.Player.Transform.Position2D + new Vector2(0, 2));

        Assert.Equal(0, master.currentComboAmount);
        Assert.Equal("0", master.HUDCtrl.Combo.Content);
        Assert.Equal(10, master.HighestCombo);
        Assert.Equal(2, master.maxComboBonus);
    }

    [Fact]
    public void A_jump_of_several_steps_in_one_call_raises_the_bonus_by_one_and_a_reset_combo_must_climb_past_it()
    {
        using var game = Settled();
        var master = game.Master;
        FreshCombo(master, 5);
        // 30 divided by 5 is step 6, yet the bonus goes from 1 to 2 only: one call raises it by at
        // most one, however large the amount.
        master.ComboIncrease(30);
        Assert.Equal(2, master.maxComboBonus);
        master.ResetCombo();
        for (var i = 0; i < 10; i++) master.ComboIncrease(1); // step 2: not above the bonus reached
        Assert.Equal(2, master.maxComboBonus);
        for (var i = 0; i < 5; i++) master.ComboIncrease(1);  // step 3
        Assert.Equal(3, master.maxComboBonus);
    }

    [Fact]
    public void The_highest_combo_counts_across_a_reset_and_a_death_and_the_combo_lives_on()
    {
        using var game = Settled();
        var master = game.Master;
        FreshCombo(master, 5);
        for (var i = 0; i < 7; i++) master.ComboIncrease(1);
        master.ResetCombo();
        // A combo of 4 after the reset must not replace the 7 recorded before it. Five more sticks
        // make 9, which does.
        for (var i = 0; i < 4; i++) master.ComboIncrease(1);
        Assert.Equal(7, master.HighestCombo);
        for (var i = 0; i < 5; i++) master.ComboIncrease(1);

        // Unlike ResetCombo, death leaves the current combo as it is, so both values read 9 once
        // the end screen shows.
        game.Player.PlayerDeadProcess(PlayerDeathCause.DeathObstacle);
        game.Step(65);

        Assert.True(master.endScreen!.IsShown);
        Assert.Equal(9, master.HighestCombo);
        Assert.Equal(9, master.currentComboAmount);
    }

    /// <summary>
    /// Takes the character off its point and removes gravity and speed, so it stays at the given
    /// height above the tracker and the distance measured in the next step is the one asked for.
    /// </summary>
    static void PutPlayerAt(GameHarness game, float distance)
    {
        game.Player.lockedIn = false;
        game.Player.playerRigidbody!.GravityScale = 0f;
        game.Player.playerRigidbody.Velocity = Vector2.Zero;
        game.Player.Transform.Position = game.Master.distanceTracker!.Transform.Position + new Vector3(0, distance, 0);
    }

    /// <summary>
    /// A finished banner is deactivated and kept, so the filter on ActiveSelf makes this list hold
    /// just those on show.
    /// </summary>
    static List<MeterReached> Banners() =>
        EngineObject.FindObjectsOfType<MeterReached>().Where(b => b.GameObject.ActiveSelf).ToList();

    [Fact]
    public void Two_milestones_passed_in_one_frame_show_one_after_the_other_and_never_again_after_a_fall()
    {
        using var game = Settled();
        var master = game.Master;
        master.Milestones = new List<int> { 100, 200 };
        PutPlayerAt(game, 90f);
        game.Step();
        Assert.Empty(Banners());

        // 210 is past both milestones, but each frame announces one: 100 in the first step and 200
        // in the second.
        PutPlayerAt(game, 210f);
        game.Step();
        Assert.Equal(["100 METERS"], Banners().Select(b => b.MeterTxt!.Content));
        game.Step();
        Assert.Equal(["100 METERS", "200 METERS"], Banners().Select(b => b.MeterTxt!.Content));

        // Falling to 50 and climbing to 250 crosses both values again. The index only moves
        // forward and already stands at 2, past the end of the list, so no third banner appears.
        PutPlayerAt(game, 50f);
        game.Step();
        PutPlayerAt(game, 250f);
        game.Step(2);
        Assert.Equal(2, Banners().Count);
        Assert.Equal(2, master.CurrentMilestoneIdx);
    }

    [Fact]
    public void A_banner_reads_the_milestone_in_meters_and_stays_two_and_a_half_seconds_whatever_its_duration()
    {
        using var game = Settled();
        // The second argument is the duration, set absurdly high here to show that it has no
        // effect on how long the banner stays.
        game.Master.ShowMeterReached(250, 9999f);
        var banner = Assert.Single(Banners());
        Assert.Equal("250 METERS", banner.MeterTxt!.Content);
        Assert.Same(game.Master.MeterReachedTemplate!.Transform.Parent, banner.Transform.Parent);
        game.Step(149); // 2.48 s
        Assert.True(banner.GameObject.ActiveInHierarchy);
        // 152 steps are 2.53 s, just past the limit of two and a half seconds.
        game.Step(3);
        // Put away for the next milestone rather than destroyed: off screen all the same.
        Assert.False(banner.GameObject.ActiveInHierarchy);
        Assert.Empty(Banners());

        // The next milestone shows on the same copy, from the start of its entrance, for as long.
        game.Master.ShowMeterReached(500, 1f);
        var again = Assert.Single(Banners());
        Assert.Same(banner, again);
        Assert.Equal("500 METERS", again.MeterTxt!.Content);
        // The copy was left at the end of its animation, so it has to be rewound or the entrance
        // would not play again.
        Assert.Equal(0f, again.Anim!.Time);
        game.Step(149);
        Assert.True(again.GameObject.ActiveInHierarchy);
        game.Step(3);
        Assert.False(again.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("No Jump!", 2f, 1f, 0f, 0f)]
    [InlineData("SMASHED!", 2f, 0f, 1f, 0f)]
    [InlineData("Armor Up!", 4f, 0f, 1f, 0f)]
    [InlineData("12 combo", 4f, 1f, 1f, 1f)]
    public void A_pop_text_shows_its_text_and_colour_its_offset_above_the_source(string text, float offset, float r, float g, float b)
    {
        using var game = Settled();
        var at = new Vector3(1.5f, 7f, 0f);
        // The offset is added to the height alone: from y 7, an offset of 2 puts the text at 9 and
        // one of 4 at 11, with x unchanged.
        game.Master.CreatePopText(at, offset, text, new Color(r, g, b));
        var pop = EngineObject.FindObjectsOfType<PopTextController>().Single(p => p.displayText == text);
        Assert.Equal(at + new Vector3(0, offset, 0), pop.Transform.Position);
        var mesh = pop.GetComponent<TextMesh>()!;
        Assert.Equal(text, mesh.Content);
        Assert.Equal(new Color(r, g, b), mesh.Color);
    }

    [Fact]
    public void A_pop_text_goes_when_its_timer_runs_out_and_a_finished_one_is_shown_again_for_the_next_text()
    {
        using var game = Settled();
        var life = game.Master.popText!.GetComponent<PopTextController>()!.lifeSeconds;
        game.Master.CreatePopText(Vector3.Zero, 2f, "No Jump!", Color.Red);
        var made = EngineObject.FindObjectsOfType<PopTextController>();
        var pop = made.Single(p => p.displayText == "No Jump!");
        // The life in seconds is turned into frames and rounded up, with one more frame so that
        // rounding in the timer cannot leave the text showing.
        game.Step((int)MathF.Ceiling(life * 60f) + 1);
        Assert.True(pop.Finished);
        Assert.False(pop.GameObject.ActiveSelf);

        game.Master.CreatePopText(Vector3.Zero, 2f, "SMASHED!", Color.Green);
        var shown = Assert.Single(EngineObject.FindObjectsOfType<PopTextController>());
        // The text shown must be one of the objects found before, which proves that a finished
        // copy was taken and none was created. Its timer must also be back at the full life, or it
        // would vanish at once.
        Assert.Contains(shown, made);
        Assert.Equal("SMASHED!", shown.displayText);
        Assert.Equal(life, shown.deathTimerSeconds);
    }
    [Fact]
    public void A_runs_first_pop_texts_are_shown_from_copies_made_with_the_run()
    {
        using var game = Settled();
        // Whatever the run's start showed has faded (the character waits on its point meanwhile).
        game.Step(120);
        Assert.Empty(EngineObject.FindObjectsOfType<PopTextController>());
        // The counter covers this thread's managed allocations, so nothing but the calls under
        // test may stand between the two readings; even an assertion there could add bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < GameMaster.PopTextsMadeWithTheRun; i++)
            game.Master.CreatePopText(new Vector3(i, 0f, 0f), 2f, "No Jump!", Color.Red);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Every call must have its own copy. Taking one that is still on show would leave fewer
        // texts than calls.
        Assert.Equal(GameMaster.PopTextsMadeWithTheRun, EngineObject.FindObjectsOfType<PopTextController>().Count(p => p.displayText == "No Jump!"));
    }
}
