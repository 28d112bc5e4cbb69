/*
 * Checks what happens when a life ends: the coins paid, the records kept, and the end screen's
 * animated count. Tests begin with Settled, set figures on GameMaster and call Die, which returns
 * once the end screen is shown. By then the coins are already paid; CountToTheEnd waits for the
 * animation, which only displays them. The last test covers the older scoreboard, which keeps its
 * coins in Prefs and apart from the account data.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Hud;

public class EndScreenTests
{
    static GameHarness Settled()
    {
        var game = new GameHarness();
        game.Step(5);
        return game;
    }

    static PlayerData Data => AccountManager.Instance!._Data;

    /// <summary>
    /// Looked up through the current GameMaster on each call, so after a reload it gives the new
    /// scene's screen.
    /// </summary>
    static EndScreen End(GameHarness game) => game.Master.endScreen!;

    /// <summary>Ends the life with these figures and waits for the end screen.</summary>
    static void Die(GameHarness game, float points, int bonus, float distance = 0f, PlayerDeathCause cause = PlayerDeathCause.KillVolume)
    {
        // The figures must be in place before PlayerDeadProcess, because payout and records are
        // worked out from them as the screen opens. The distance cannot be set in the same way, as
        // it would be overwritten; the tracker is moved that far below the character instead.
        game.Master.playerScore = points;
        game.Master.maxComboBonus = bonus;
        // The distance is measured every frame from the tracker to the character.
        game.Master.distanceTracker!.Transform.Position = game.Player.Transform.Position - new Vector3(0f, distance, 0f);
        game.Player.PlayerDeadProcess(cause);
        Assert.True(game.Host.StepUntil(() => End(game).IsShown, 120));
    }

    static void CountToTheEnd(GameHarness game) => Assert.True(game.Host.StepUntil(() => End(game).IsSequenceFinished, 1200), "the count never finished");

    [Fact]
    public void Points_120_with_bonus_3_show_120_count_up_to_360_in_a_third_of_a_second_and_pay_360()
    {
        using var game = Settled();
        var coins = Data.PlayerTotalInkCoin;
        Die(game, 120f, 3);
        Assert.Equal(coins + 360, Data.PlayerTotalInkCoin); // paid as the screen opens
        var end = End(game);

        Assert.True(game.Host.StepUntil(() => end.InkGain!.Content == "120", 1200));
        // Stops at the first frame in which the figure has moved past 120. That frame counts as
        // the first of the climb, so the frame counter starts at 1 and its scale is the first in
        // the list.
        Assert.True(game.Host.StepUntil(() => end.InkFigure > 120f, 600));
        var frames = 1;
        var scales = new List<Vector3> { end.InkGain!.Transform.LocalScale };
        // The limit of 100 frames ends the loop if the climb never finishes, and the range check
        // below then fails.
        while (!end.IsSequenceFinished && frames < 100)
        {
            game.Step();
            frames++;
            scales.Add(end.InkGain.Transform.LocalScale);
        }
        Assert.InRange(frames, 19, 21); // 0.33 s at 60 frames a second
        Assert.Equal("360", end.InkGain.Content);
        Assert.Equal(360f, end.InkFigure);
        Assert.Equal(Vector3.One, scales[^1]);
        // The figure pulses while it climbs, switching between its largest and smallest scale from
        // one frame to the next, and must end at its normal size.
        Assert.Equal(new Vector3(end.InkMaxScaleH, end.InkMaxScaleV, 1f), scales[0]);
        Assert.Equal(new Vector3(end.InkMinScaleH, end.InkMinScaleV, 1f), scales[1]);
        Assert.Equal(new Vector3(end.InkMaxScaleH, end.InkMaxScaleV, 1f), scales[2]);
        // Checked again because the count is for show and must not pay a second time.
        Assert.Equal(coins + 360, Data.PlayerTotalInkCoin);
    }

    [Fact]
    public void The_screen_counts_points_distance_ink_combo_and_bonus_in_order()
    {
        using var game = Settled();
        game.Master.HighestCombo = 12;
        Die(game, 120f, 3, 57.6f);
        var end = End(game);
        var points = end.ScoreItems[0];
        var distance = end.ScoreItems[1];
        // The points row may not have begun yet, in which case the screen is still in its opening
        // animation.
        Assert.True(points.IsPlaying || end.Anim!.IsInState("Show"));
        // A row hides its figure until its turn comes.
        Assert.False(distance.Ink!.GameObject.ActiveSelf);

        Assert.True(game.Host.StepUntil(() => !points.IsPlaying && distance.IsPlaying, 600));
        Assert.Equal("Points", points.Score!.Content);
        Assert.Equal("120", points.Ink!.Content);
        // The ink total stays empty until both rows have finished.
        Assert.Equal("", end.InkGain!.Content);

        Assert.True(game.Host.StepUntil(() => !distance.IsPlaying, 600));
        Assert.Equal("Distance", distance.Score!.Content);
        Assert.StartsWith("57", distance.Ink!.Content);
        Assert.Equal(1f, distance.line!.FillAmount);

        Assert.True(game.Host.StepUntil(() => end.InkGain.Content == "120", 600));
        Assert.Equal("", end.HighestCombo!.Content);
        Assert.False(end.BonusRatio!.GameObject.ActiveSelf);

        Assert.True(game.Host.StepUntil(() => end.HighestCombo.Content == "12", 600));
        // The combo does not change the ink; the bonus, counted last, raises it from 120 to 360.
        Assert.Equal("120", end.InkGain.Content);

        Assert.True(game.Host.StepUntil(() => end.BonusRatio.GameObject.ActiveSelf, 600));
        Assert.Equal("<size=200%>3</size> X", end.BonusRatio.Content);
        Assert.True(end.BonusTitle!.GameObject.ActiveSelf);
        CountToTheEnd(game);
        Assert.Equal("360", end.InkGain.Content);
    }

    /// <summary>
    /// The bonus is applied before the fraction is cut off: 120.7 x 2 = 241.4 pays 241, where
    /// cutting first would pay 240. The best points are cut and not rounded, so 120.7 is kept as
    /// 120.
    /// </summary>
    [Fact]
    public void Points_120_7_with_bonus_2_pay_241_and_raise_the_best_points_to_120()
    {
        using var game = Settled();
        Data.SavedHighestJumpScore = 100;
        var coins = Data.PlayerTotalInkCoin;
        Die(game, 120.7f, 2);
        Assert.Equal(coins + 241, Data.PlayerTotalInkCoin);
        Assert.Equal(120, Data.SavedHighestJumpScore);
        Assert.True(End(game).PointsRecordBroken);
        CountToTheEnd(game);
        Assert.Equal("241", End(game).InkGain!.Content);
    }

    [Fact]
    public void A_distance_equal_to_the_record_leaves_it_and_a_longer_one_is_kept_unrounded()
    {
        using var game = Settled();
        Data.SavedLongestDistanceScore = 57.25f;
        Data.SavedHighestJumpScore = 500;
        // Sets the distance and calls SaveRecords directly, without a death or another frame, so
        // the tracker does not replace the value. The chosen fractions are exact as floats, which
        // allows comparing them for equality.
        game.Master.playerDistanceTravelled = 57.25f;
        game.Master.playerScore = 500f;
        var end = End(game);
        end.SaveRecords();
        Assert.Equal(57.25f, Data.SavedLongestDistanceScore);
        Assert.Equal(500, Data.SavedHighestJumpScore);
        Assert.False(end.DistanceRecordBroken);
        Assert.False(end.PointsRecordBroken);

        game.Master.playerDistanceTravelled = 57.75f;
        end.SaveRecords();
        Assert.Equal(57.75f, Data.SavedLongestDistanceScore);
        Assert.True(end.DistanceRecordBroken);
    }

    [Fact]
    public void A_row_that_beats_the_record_says_new_best_and_one_that_does_not_names_the_record_to_beat()
    {
        using var game = Settled();
        Data.SavedHighestJumpScore = 50;
        Data.SavedLongestDistanceScore = 1234.5f;
        Die(game, 120f, 1, 30f);
        CountToTheEnd(game);
        var end = End(game);
        Assert.True(end.newBestPoints!.ActiveSelf);
        Assert.Equal("NEW BEST", end.newBestPoints.GetComponentInChildren<Engine.UI.Text>()!.Content);
        // The label is shown in both cases and its text tells them apart: 120 points beat 50,
        // while 30 m fall short of 1,234.5.
        Assert.True(end.newBestDistance!.ActiveSelf);
        Assert.Equal("BEST 1,234 m", end.newBestDistance.GetComponentInChildren<Engine.UI.Text>()!.Content);
    }

    [Theory]
    [InlineData(0, "Revive (0)")]
    [InlineData(3, "Revive (3)")]
    public void The_revive_button_names_the_stored_credits(int credits, string label)
    {
        using var game = Settled();
        Prefs.SetInt("ReviveCredits", credits);
        Die(game, 10f, 1);
        Assert.Equal(label, End(game).ReviveBtnText!.Content);
    }

    /// <summary>
    /// The index is the bonus less 2, held within the list: a bonus of 1 would give -1 and becomes
    /// 0, 3 gives 1, and 9 would give 7 but stops at 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 3)]
    public void The_celebration_is_picked_by_the_bonus_within_the_list(int bonus, int index)
    {
        using var game = Settled();
        Die(game, 10f, bonus);
        var end = End(game);
        var expected = end.BonusParticles[index].Name;
        // Exactly one burst may sit under the anchor, hidden ones included, and it must be centred
        // there at normal scale.
        var copy = Assert.Single(end.BonusAnim!.GetComponentsInChildren<UiParticleBurst>(includeInactive: true));
        Assert.Equal(expected, copy.Name);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
    }

    /// <summary>
    /// With nothing to count, the screen must still reach its end and show "0"; a step that waited
    /// for a climb from 0 to 0 could hang it.
    /// </summary>
    [Fact]
    public void Without_a_bonus_above_1_and_without_a_combo_the_counts_are_skipped_and_the_screen_still_finishes()
    {
        using var game = Settled();
        game.Master.HighestCombo = 0;
        game.Master.currentComboAmount = 0;
        Die(game, 0f, 1);
        CountToTheEnd(game);
        Assert.Equal("0", End(game).InkGain!.Content);
        Assert.Equal("0", End(game).HighestCombo!.Content);
    }

    /// <summary>
    /// The first end pays 120 x 3 = 360. After the revive the whole run is worth 150 x 3 = 450, so
    /// 450 - 360 = 90 is added, while the screen still counts up to 450.
    /// </summary>
    [Fact]
    public void A_revived_run_that_ends_again_pays_only_the_new_coins_yet_counts_up_to_its_whole_total()
    {
        using var game = Settled();
        var coins = Data.PlayerTotalInkCoin;
        Die(game, 120f, 3);
        CountToTheEnd(game);
        Assert.Equal(coins + 360, Data.PlayerTotalInkCoin);

        Prefs.SetInt("ReviveCredits", 1);
        game.Master.RevivePlayer();
        Assert.False(End(game).IsShown);
        // Lets the revived run play for half a second before it ends again.
        game.Step(30);

        Die(game, 150f, 3);
        Assert.Equal(coins + 450, Data.PlayerTotalInkCoin); // 90 more, not 450 more
        Assert.Equal(450, End(game).InkCreditedThisRun);
        CountToTheEnd(game);
        Assert.Equal("450", End(game).InkGain!.Content);
    }

    [Fact]
    public void The_try_again_control_reloads_the_scene_as_a_try_again()
    {
        using var game = Settled();
        Die(game, 10f, 1);
        // Kept to compare with the GameMaster of the reloaded scene, which must be a new object
        // with a new run ID.
        var first = game.Master;
        End(game).tryAgainButton!.OnClick.Invoke();
        game.Step(2);
        Assert.NotSame(first, game.Master);
        Assert.NotEqual(first.RunId, game.Master.RunId);
        Assert.Equal("TryAgain", Prefs.GetString("GameStartSource"));
        Assert.False(End(game).IsShown);
    }

    [Fact]
    public void The_older_score_screen_credits_its_own_ledger_with_points_and_distance_rounded_half_to_even()
    {
        using var game = Settled();
        // This total lives in Prefs under its own key and is separate from the coins in the
        // account data: 10 + 160 = 170.
        Prefs.SetFloat("PlayerTotalInkCoin", 10f);
        game.Master.playerScore = 120f;
        game.Master.playerDistanceTravelled = 40.5f;
        var board = game.Master.scoreboard!;
        Assert.Equal(160, board.CalculateInkPoints()); // 160.5 to the even 160
        board.ScoreBoardUpdate();
        Assert.Equal(170f, Prefs.GetFloat("PlayerTotalInkCoin"));
        // The text still shows the total from before the credit.
        Assert.Equal("10", board.TotalInkCoinText!.Content);
        Assert.Equal(120, Data.SavedHighestJumpScore);
        // This screen stores the distance rounded, 40.5 as 40, whereas EndScreen keeps the
        // fraction.
        Assert.Equal(40f, Data.SavedLongestDistanceScore);
        Assert.Equal("Revive (0)", board.ReviveBtnText!.Content);
        // Without a stored credit, the revive button takes its "not available" colour.
        Assert.Equal(board.BtnNAColor, board.ReviveBtnImg!.Color);
    }
}
