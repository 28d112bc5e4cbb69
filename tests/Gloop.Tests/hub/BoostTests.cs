/*
 * Checks the hub's boost and challenge panel: the chain of powers and costs, paying to unlock,
 * selecting, and what a reload keeps. Each test gets a fresh headless scene, taps buttons through
 * the engine's pointer input and reads back the controller, the labels and the Prefs keys. Tapping
 * a locked boost opens the popup, whose confirm click pays; tapping an unlocked one switches its
 * selection. HubPanelScene clears Prefs as it is built, so a test sets its balance afterwards.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class BoostTests : IDisposable
{
    readonly HubPanelScene scene;

    public BoostTests() => scene = Build();

    static HubPanelScene Build() => new((canvas, _) => BoostPanel.Build(canvas, () => { }).Transform.Parent!.GameObject.SetActive(true));

    public void Dispose() => scene.Dispose();

    static BoostAndChallengeController Controller => BoostAndChallengeController.Instace!;
    /// <summary>
    /// Boosts are numbered from 1 as on their labels, while the list starts at 0.
    /// </summary>
    static Boost BoostAt(int number) => Controller.BoostButtons[number - 1];
    static UnlockPopup Popup => Controller.unlockPopup!;

    [Fact]
    public void The_chain_doubles_power_adds_to_cost_and_links_each_boost_to_the_one_before()
    {
        var boosts = Controller.BoostButtons;
        Assert.Equal(18, boosts.Count);
        // Each shift doubles the power: boost 1 has 50, boost 14 has 50 << 13 = 409600 and boost
        // 18 has 50 << 17 = 6553600, the figures in the labels below.
        Assert.Equal(Enumerable.Range(0, 18).Select(k => 50 << k), boosts.Select(b => b.BoostPower));
        Assert.Equal(Enumerable.Range(1, 18).Select(k => 100 * k), boosts.Select(b => b.UnlockCost));
        Assert.Null(boosts[0].Prerequisite);
        // Skip(1) shifts the index by one, so the boost seen at i is boosts[i + 1] and its
        // prerequisite is boosts[i].
        Assert.All(boosts.Skip(1), (b, i) => Assert.Same(boosts[i], b.Prerequisite));
        Assert.Equal("Boost 14<br>(409600)", BoostAt(14).BtnText!.Content);
        Assert.Equal("Boost 18<br>(<size=90%>6553600</size>)", BoostAt(18).BtnText!.Content);
        // The sum of the doubling series: 50 * (2^18 - 1) = 13107150.
        Assert.Equal(50 * ((1 << 18) - 1), Controller.TotalPower);
        // Challenges grow by half, rounded to the nearest integer with halves to even: 100, 150, 225, 338 (337.5), 506 (507).
        Assert.Equal([100, 150, 225, 338, 507], Controller.ChallengeButtons.Take(5).Select(c => c.ChallengePower));
        Assert.All(Controller.ChallengeButtons, c => Assert.True(c.IsLocked));
        Assert.Equal("<size=70%>Challenge 2</size><br>(150)", Controller.ChallengeButtons[1].BtnText!.Content);
    }

    [Theory]
    [InlineData(100f, false, 100f)] // an equal balance is refused
    [InlineData(101f, true, 1f)]
    public void Unlocking_boost_1_needs_more_than_its_cost(float balance, bool unlocked, float left)
    {
        Prefs.SetFloat("PlayerTotalInkCoin", balance);
        scene.Tap(BoostAt(1).Btn!);
        Assert.True(Popup.IsShown);
        Assert.Equal("Unlock Boost 1 for<br>100 ink coins?", Popup.Message!.Content);

        Popup.OnConfirmClick();

        Assert.Equal(unlocked, !BoostAt(1).IsLocked);
        Assert.Equal(left, Prefs.GetFloat("PlayerTotalInkCoin"));
        // The default of -1 shows that a refused unlock writes no key at all, rather than storing
        // a 0.
        Assert.Equal(unlocked ? 1 : -1, Prefs.GetInt("Boost 1", -1));
        Assert.Equal(!unlocked, Popup.IsShown);
        if (!unlocked) Assert.EndsWith(" ink coins?<br><color=red><size=80%>INSUFFICENT FUNDS", Popup.Message!.Content);
    }

    [Fact]
    public void Boost_2_stays_locked_while_boost_1_is_whatever_the_balance()
    {
        Prefs.SetFloat("PlayerTotalInkCoin", 1_000_000f);
        scene.Tap(BoostAt(2).Btn!);
        Popup.OnConfirmClick();

        Assert.True(BoostAt(2).IsLocked);
        Assert.Equal("Unlock Boost 2 for<br>200 ink coins?<br><color=red><size=80%>Prerequisite locked", Popup.Message!.Content);
        Assert.Equal(1_000_000f, Prefs.GetFloat("PlayerTotalInkCoin"));
    }

    [Fact]
    public void Selection_adds_power_the_bar_eases_to_it_and_back_and_a_new_visit_starts_unselected()
    {
        Prefs.SetFloat("PlayerTotalInkCoin", 1000f);
        // The order matters, as boost 2 is refused until boost 1 is unlocked. The two cost 100 and
        // 200, which leaves 700 of 1000.
        foreach (var n in new[] { 1, 2 })
        {
            scene.Tap(BoostAt(n).Btn!);
            Popup.OnConfirmClick();
        }
        Assert.Equal(700f, Prefs.GetFloat("PlayerTotalInkCoin"));

        scene.Tap(BoostAt(2).Btn!);
        Assert.Equal(100, Controller.SelectedPower);
        Assert.True(BoostAt(2).CheckMark!.ActiveSelf);
        // The key holds 2 for unlocked and selected, and 1 for unlocked only.
        Assert.Equal(2, Prefs.GetInt("Boost 2"));
        scene.Host.StepFrames(120);
        // The bar approaches its target gradually, so a range is checked instead of exactly 100.
        Assert.InRange(Controller.BarProgress, 99f, 100f);
        Assert.InRange(Controller.BoosterPowerBar!.FillAmount, 99f / Controller.TotalPower, 100f / Controller.TotalPower);

        scene.Tap(BoostAt(2).Btn!);
        Assert.Equal(0, Controller.SelectedPower);
        Assert.Equal(1, Prefs.GetInt("Boost 2"));
        scene.Host.StepFrames(120);
        Assert.InRange(Controller.BarProgress, 0f, 0.5f);

        scene.Tap(BoostAt(1).Btn!); // selected as the scene ends
        scene.Reload();

        Assert.All(Controller.BoostButtons.Take(2), b => Assert.False(b.IsLocked || b.CheckMark!.ActiveSelf));
        Assert.True(BoostAt(3).IsLocked);
        // The boost was left selected, so the new visit must bring the stored value back down to 1
        // as well as hide the check mark.
        Assert.Equal(1, Prefs.GetInt("Boost 1"));
        Assert.Equal(0, Controller.SelectedPower);
    }
}
