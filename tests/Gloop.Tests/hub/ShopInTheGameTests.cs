/*
 * Follows ink coins across scenes, from the payout of a run to the purchase and on to the next
 * run. The tests set the coins and the owned items in the account data first, then end a run or
 * load the hub, and read the same data afterwards. Where the Autopilot does the shopping, it is
 * attached once the hub is loaded and is left to step until a player is live.
 */
using Engine;

namespace Gloop.Tests.Hub;

/// <summary>What ink coins buy, seen from the rest of the game: the end screen's shop badge, and the autopilot's shopping before a run.</summary>
public class ShopInTheGameTests
{
    static PlayerData Data => AccountManager.Instance!._Data;

    [Fact]
    public void The_end_screen_badge_shows_once_the_run_pays_for_a_locked_item()
    {
        using var game = new GameHarness();
        game.Step(5);
        // The run pays 100 points times a bonus of 1, so 300 + 100 = 400, exactly the price of the
        // cheapest item. Before the payout the badge would have no reason to show.
        Data.PlayerTotalInkCoin = 300;
        var end = game.Master.endScreen!;
        game.Master.playerScore = 100f;
        game.Master.maxComboBonus = 1;
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        Assert.True(game.Host.StepUntil(() => end.IsSequenceFinished, 1800));

        Assert.Equal(400, Data.PlayerTotalInkCoin); // the Ink Tank's price
        Assert.True(end.ShopNotification!.ActiveSelf);
    }

    [Fact]
    public void With_coins_to_spare_the_autopilot_buys_the_cheapest_locked_item_wears_it_and_plays()
    {
        using var game = new GameHarness(loadMainLevel: false);
        Data.PlayerTotalInkCoin = 1999;
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
        Autopilot.Attach(game.Host);

        Assert.True(game.Host.StepUntil(() => PlayerController.Instance.IsLive(), 60 * 60), "no run started");

        // 400 for the Ink Tank, then 1,000 for the Ink Barrel; the 599 left pay for nothing more.
        Assert.Equal(599, Data.PlayerTotalInkCoin);
        Assert.Equal("energy_75", Data.ActiveUpgrade);
        // No skin was bought, so the worn skin stays empty.
        Assert.Equal("", Data.ActiveVanity);
        // Both purchases are stored with status 0, including the Ink Tank, which is no longer the
        // one in use.
        Assert.Equal([0, 0], new[] { "energy_60", "energy_75" }.Select(id => Data.Customizations.Single(c => c.ID == id).status));
        // The bought upgrade has to reach both the character and the meter on screen, or the bar
        // would fill to the wrong maximum.
        Assert.Equal(75f, PlayerController.Instance!.MaxEnergy);
        Assert.Equal(75f, EnergyMeter.Instance!.Max);
    }

    [Fact]
    public void A_skin_bought_by_the_autopilot_is_the_one_the_next_run_spawns()
    {
        using var game = new GameHarness(loadMainLevel: false);
        Data.PlayerTotalInkCoin = 1500;
        // With the three upgrades already owned, the cheapest locked item is the unicorn, and its
        // price uses up the 1,500 coins exactly.
        Data.Customizations.AddRange(new[] { "energy_60", "energy_75", "energy_100" }.Select(id => new CustomizationStatus { ID = id, status = 1 }));
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
        Autopilot.Attach(game.Host);

        Assert.True(game.Host.StepUntil(() => PlayerController.Instance.IsLive(), 60 * 60), "no run started");

        Assert.Equal(0, Data.PlayerTotalInkCoin);
        Assert.Equal("unicorn", Data.ActiveVanity);
        // The account stores what is worn and GameMaster holds what was spawned; the two must
        // agree.
        Assert.Equal("unicorn", GameMaster.Instance!.CurrentVanityID);
        Assert.False(RateUSPrompt.Instance.IsLive() && RateUSPrompt.Instance.IsShown);
    }

    [Fact]
    public void Not_logged_in_the_hub_knows_its_items_and_logs_no_mismatch()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var errors = new List<string>();
        // Messages may be logged from other threads, so the list is locked while one is added.
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Written += OnLog;
        // The event is static, so the handler is removed even when the test fails; otherwise it
        // would go on collecting during later tests.
        try
        {
            game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
            game.Step(30);
            GameHubController.Instance!.OnCustomizeClick();
            game.Step(5);
        }
        finally { Log.Written -= OnLog; }

        Assert.Empty(errors);
        // An item that is not owned still has a record, with status -1, so Single finds exactly
        // one.
        Assert.Equal(-1, Data.Customizations.Single(c => c.ID == "unicorn").status);
    }
}
