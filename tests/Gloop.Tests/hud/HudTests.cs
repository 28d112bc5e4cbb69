/*
 * Checks what the player reads during a run: the ink counter fed by flying dollars, the bonus and
 * combo figures, toasts and the best-distance line. The dollar tests use StillIconHud, a small
 * scene whose icon does not move, so flight positions can be worked out exactly. The other tests
 * load the main level and call the HUD, a toast or the line in it directly. Time passes only when
 * a test steps the game, so the frame counts are part of what is checked.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Gloop.Tests.Hud;

public class HudTests
{
    /// <summary>A HUD whose ink icon is a still object in the world, 20 units right of the origin.</summary>
    sealed class StillIconHud : IDisposable
    {
        public readonly GameHarness Game = new(loadMainLevel: false);
        public HUDController Hud = null!;
        public GameObject Icon = null!;
        public Text Ink = null!;

        public StillIconHud()
        {
            Game.Host.Runtime.Scenes.Register("Hud", _ =>
            {
                var canvas = UiBuilder.Canvas();
                Ink = UiBuilder.Text(canvas, "", 40f);
                Icon = new GameObject("InkIcon");
                Icon.Transform.Position = new Vector3(20f, 0f, 0f);
                // The states have no clips; they are there so that a landing can fire "pop" and
                // the test can read the state's name.
                Icon.AddComponent<Animator>().Controller = new AnimatorController().AddState("Idle", null).AddState("Pop", null).AddAnyStateTransition("Pop", "pop");
                var dollar = new GameObject("Dollar");
                // No FlyingDollar is added to the template here, so one found by Flying comes from
                // a spawn.
                dollar.SetActive(false);
                Hud = new GameObject("Hud").AddComponent<HUDController>();
                Hud.InkEarned = Ink;
                Hud.InkICON = Icon;
                Hud.ZeravoDollarTempalte = dollar;
            });
            Game.Host.Runtime.Scenes.LoadImmediate("Hud");
            Game.Step();
        }

        /// <summary>
        /// Null when nothing is in flight, but SingleOrDefault throws when there are two or more,
        /// so a test with several dollars in the air must not read it.
        /// </summary>
        public FlyingDollar? Flying => EngineObject.FindObjectsOfType<FlyingDollar>().SingleOrDefault();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_dollar_20_units_away_steps_2_then_a_tenth_more_each_frame_lands_on_the_ninth_step_and_counts_the_frame_after()
    {
        using var h = new StillIconHud();
        h.Hud.SpawnFlyingDollar(Vector3.Zero, 7);
        // The steps are 2, 2.1, 2.2 and so on up to 2.7, which adds up to 18.8 after eight. The
        // ninth, 2.8, would reach 21.6, past the icon, so the dollar stops at exactly 20.
        var travelled = new List<float> { h.Flying!.WorldPosition.X }; // the first step is taken in the frame of the spawn
        for (var frame = 0; frame < 8; frame++)
        {
            h.Game.Step();
            travelled.Add(h.Flying!.WorldPosition.X);
        }
        // Rounding to three places hides the float error that builds up over the repeated
        // additions.
        Assert.Equal(new[] { 2f, 4.1f, 6.3f, 8.6f, 11f, 13.5f, 16.1f, 18.8f, 20f }, travelled.Select(x => MathF.Round(x, 3)));
        // The dollar is already at the icon here, yet its points are added only on the next frame.
        Assert.Equal(0f, h.Hud.CurrentInkCoin);
        Assert.Equal("0", h.Ink.Content);

        h.Game.Step();
        Assert.Equal(7f, h.Hud.CurrentInkCoin);
        Assert.Equal("7", h.Ink.Content);
        Assert.Equal("Pop", h.Hud.CoinAnim!.GetCurrentStateName());
        h.Game.Step(); // removed at the end of the frame it landed in
        Assert.Null(h.Flying);
    }

    [Fact]
    public void A_dollar_spawned_on_the_icon_counts_at_once_and_several_in_flight_each_add_their_own()
    {
        using var h = new StillIconHud();
        // Only 0.05 from the icon, less than the first step of 2, so the dollar arrives within the
        // spawn call and its 3 points count without a frame.
        h.Hud.SpawnFlyingDollar(new Vector3(19.95f, 0f, 0f), 3);
        Assert.Equal(3f, h.Hud.CurrentInkCoin);

        // The two fly together from different distances and carry different points; 3 + 1000 + 250
        // = 1253 shows that neither flight overwrote the other's amount.
        h.Hud.SpawnFlyingDollar(new Vector3(10f, 0f, 0f), 1000);
        h.Hud.SpawnFlyingDollar(new Vector3(0f, 0f, 0f), 250);
        h.Game.Step(20);
        Assert.Equal(1253f, h.Hud.CurrentInkCoin);
        Assert.Equal("1,253", h.Ink.Content);
    }

    [Fact]
    public void A_dollar_after_one_has_landed_flies_on_the_same_copy_exactly_as_the_first_did()
    {
        // Flies one dollar to its end and returns the positions with the object used. The object
        // must be read right after the spawn, since Flying is null once it lands, and the cap of
        // 20 positions keeps a dollar that never lands from hanging the test.
        using var h = new StillIconHud();
        (List<float> Path, FlyingDollar Copy) Fly(int points)
        {
            h.Hud.SpawnFlyingDollar(Vector3.Zero, points);
            var copy = h.Flying!;
            var path = new List<float> { copy.WorldPosition.X };
            while (h.Flying is not null && path.Count < 20)
            {
                h.Game.Step();
                if (h.Flying is { } still) path.Add(still.WorldPosition.X);
            }
            return (path, copy);
        }
        var first = Fly(7);
        var second = Fly(5);
        // The same object serves both flights, and equal paths show that its growing step began
        // again at 2 instead of carrying on from the first flight's last step.
        Assert.Same(first.Copy, second.Copy);
        Assert.Equal(first.Path, second.Path);
        Assert.Equal(12f, h.Hud.CurrentInkCoin);
        Assert.Equal("12", h.Ink.Content);
        Assert.Null(h.Flying);
    }

    [Fact]
    public void The_bonus_starts_one_above_the_runs_bonus_so_its_first_growth_does_not_pop_and_only_a_higher_figure_does()
    {
        using var game = new GameHarness();
        game.Step(5);
        var hud = game.Master.HUDCtrl!;
        Assert.Equal(game.Master.maxComboBonus + 1, hud.CurrentBonus);
        Assert.Equal("2" + HUDController.BonusSuffix, hud.BonusRatio!.Content);
        // Spelling the suffix out pins its markup, which the comparison with the constant above
        // would let change unnoticed.
        Assert.Equal("2<size=70%>X</size>", hud.BonusRatio.Content);

        // The figure shown is already 2, so setting 2 is no rise and does not pop; 3 is higher and
        // does.
        hud.UpdateBonusRatio(2);
        Assert.Equal("2<size=70%>X</size>", hud.BonusRatio.Content);
        Assert.False(hud.BonusRatioAnim!.IsInState("Pop"));

        hud.UpdateBonusRatio(3);
        Assert.Equal("3<size=70%>X</size>", hud.BonusRatio.Content);
        Assert.True(hud.BonusRatioAnim.IsInState("Pop"));
        Assert.Equal(3f, hud.CurrentBonus);
    }

    [Fact]
    public void The_combo_shows_with_digit_grouping()
    {
        using var game = new GameHarness();
        game.Step(5);
        game.Master.HUDCtrl!.UpdateComboDisplay(12345);
        Assert.Equal("12,345", game.Master.HUDCtrl.Combo!.Content);
    }

    [Fact]
    public void A_toast_fades_in_stays_its_duration_fades_out_and_goes()
    {
        using var game = new GameHarness();
        game.Step();
        var template = game.Master.PopupTemplate!;
        var toast = EngineObject.Instantiate(template, template.Transform.Parent);
        // The duration is set before Show, because Show starts the sequence and the fade in is
        // already playing when it returns.
        toast.TextDuration = 1f;
        toast.GameObject.SetActive(true);
        toast.Show("Hello");
        Assert.Equal("Hello", toast.Text!.Content);
        Assert.True(toast.anim!.IsPlaying("FadeIn"));
        // By frame 30 the fade in has ended and nothing plays, by frame 90 the wait is over and
        // the fade out runs, and by frame 130 the toast has been destroyed.
        game.Step(30); // the fade in, then waiting
        Assert.False(toast.anim.IsPlayingAny);
        game.Step(60);
        Assert.True(toast.anim.IsPlaying("FadeOut"));
        game.Step(40);
        Assert.False(toast.IsLive());
    }

    [Fact]
    public void A_toast_of_no_duration_fades_in_and_straight_out()
    {
        using var game = new GameHarness();
        game.Step();
        var template = game.Master.PopupTemplate!;
        var toast = EngineObject.Instantiate(template, template.Transform.Parent);
        toast.TextDuration = 0f;
        toast.GameObject.SetActive(true);
        toast.Show("Gone");
        // With no wait the fade out follows the fade in directly, so the test waits for each state
        // within a frame limit instead of counting exact frames.
        Assert.True(game.Host.StepUntil(() => toast.anim!.IsPlaying("FadeOut"), 30));
        Assert.True(game.Host.StepUntil(() => !toast.IsLive(), 40));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(42.5f, true)]
    public void The_best_distance_line_stands_at_the_record_height_above_the_distance_origin(float record, bool shown)
    {
        using var game = new GameHarness(loadMainLevel: false);
        // The record is set before the level loads, so that it is in place when the line is
        // created. A record of 0 leaves both the line and its caption switched off, and the
        // position checks are skipped.
        AccountManager.Instance!._Data.SavedLongestDistanceScore = record;
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        game.Step();
        var line = EngineObject.FindObjectOfType<AchievementLine>()!;
        Assert.Equal(shown, line.Line!.GameObject.ActiveSelf);
        Assert.Equal(shown, line.TextPosition!.GameObject.ActiveSelf);
        if (!shown) return;
        var origin = game.Master.distanceTracker!.Transform.Position;
        Assert.Equal(origin.Y + record, line.Transform.Position.Y, 3);

        // A height, not a place: the line keeps under the camera, wherever the climb leads it.
        game.Player.lockedIn = false;
        game.Player.Transform.Position += new Vector3(3f, 0f, 0f);
        // The frames give the camera time to follow the player. Comparing with the camera's own X
        // keeps the test independent of how far it got, while Y must still be the origin plus the
        // record.
        game.Step(60);
        Assert.Equal(Camera.Main!.Transform.Position.X, line.Transform.Position.X, 3);
        Assert.Equal(origin.Y + record, line.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(ScreenType.Regaulr, 40f)]
    [InlineData(ScreenType.Ultrawide, 140f)]
    [InlineData(ScreenType.Tablet, 10f)]
    public void The_best_distance_caption_takes_the_layout_of_its_screen_type(ScreenType screen, float x)
    {
        using var game = new GameHarness();
        var line = EngineObject.FindObjectOfType<AchievementLine>()!;
        // The caption starts at X 40, so the Regaulr row ends where it began, while Ultrawide ends
        // at 140 and Tablet at 10.
        line.TextPosition!.AnchoredPosition = new Vector2(40f, 36f);
        game.Master._ScreenType = screen; // before the first frame, when the line lays out its caption
        game.Step();
        Assert.Equal(x, line.TextPosition.AnchoredPosition.X);
    }
}
