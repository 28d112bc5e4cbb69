/*
 * Checks the hub's customization shop: buying and activating upgrades and skins, the badges, the
 * tuning records and the rating prompt. The constructor builds the menu in a headless scene; a
 * test then changes the player's record, calls Open to refresh the menu and tap an item, and
 * presses the buttons of the detail view. Results are read from the record, Prefs and the visible
 * state of the items. The record must be prepared before Open, because that is where the menu is
 * initialised from it.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class CustomizationTests : IDisposable
{
    readonly HubPanelScene scene;
    readonly CustomizationMenu menu;

    public CustomizationTests()
    {
        // The build callback runs inside the HubPanelScene constructor, and a readonly field
        // cannot be assigned from a lambda, so the menu passes through this local.
        CustomizationMenu? built = null;
        scene = new HubPanelScene((canvas, offline) =>
        {
            built = CustomizationPanel.Build(canvas, offline);
            // The rating prompt is a separate panel; building it here is what lets the skin
            // purchase test find RateUSPrompt.Instance.
            SettingsPanel.BuildPrompt(canvas, offline.Links);
        });
        menu = built!;
    }

    public void Dispose() => scene.Dispose();

    static PlayerData Data => HubPanelScene.Data;
    CustomizationDetail Detail => menu.Details!;
    GloopUpgrade Upgrade(string id) => menu.Upgrades.Single(u => u.Info.ID == id);
    GloopVanity Vanity(string id) => menu.Vanities.Single(v => v.Info.ID == id);

    /// <summary>
    /// Init comes first so that prices, ownership and badges follow the record as the test has set
    /// it up. The final check ensures that the tap reached the wanted item and not another one.
    /// </summary>
    void Open(CustomizationButton item)
    {
        menu.Init();
        menu.Show();
        scene.Host.StepFrames(1);
        scene.Tap(item.GetComponent<Button>()!);
        Assert.True(Detail.IsShown);
        Assert.Same(item, Detail.Current);
    }

    /// <summary>
    /// Both statuses used here count as owned: a purchase stores 0, and an item with 1 still offers
    /// activation as long as it is not the active one.
    /// </summary>
    static void Own(string id, int status) => Data.Customizations.Add(new CustomizationStatus { ID = id, status = status });

    static bool UploadMarked => AccountManager.Instance!.HasMarkedRecords;

    [Theory]
    [InlineData(400, true, 0)] // a balance equal to the price is enough, and leaves nothing
    [InlineData(1000, true, 600)]
    [InlineData(399, false, 399)] // one short: refused, nothing changes
    public void Buying_an_upgrade_with_ink_coins(int balance, bool bought, int left)
    {
        Data.PlayerTotalInkCoin = balance;
        Open(Upgrade("energy_60"));
        Assert.Equal("Purchase<br><size=140%>400</size>", Detail.PurchaseBtnText!.Content);
        // The whole record is kept as text, so a refused purchase that changed any written field
        // would be noticed, not just a changed balance.
        var before = RecordJson.Write(Data);

        scene.Tap(Detail.PurchaseBtn!);

        Assert.Equal(left, Data.PlayerTotalInkCoin);
        Assert.Equal(bought, Detail.ActivateBtn!.GameObject.ActiveSelf);
        Assert.Equal(!bought, Detail.PurchaseBtn!.GameObject.ActiveSelf);
        Assert.Equal(!bought, Detail.ItemStatusTxt!.ActiveSelf);
        // The refusal animation may already be playing or its trigger may still be waiting to be
        // taken up, so either counts. After a successful purchase neither may hold.
        Assert.Equal(!bought, Detail.PurchaseBtnAnim!.IsInState("No") || Detail.PurchaseBtnAnim.IsTriggerSet("no"));
        if (bought)
        {
            Assert.Equal(0, Data.Customizations.Single(c => c.ID == "energy_60").status);
            Assert.True(UploadMarked);
            Assert.False(Upgrade("energy_60").PriceTag!.ActiveSelf);
            Assert.Equal("", Data.ActiveUpgrade); // buying does not activate
            Assert.True(Detail.IsShown); // nor close the view
        }
        else
        {
            Assert.Equal(before, RecordJson.Write(Data)); // the record is exactly as it was
        }
    }

    [Fact]
    public void An_owned_item_offers_activation_and_is_never_paid_for_again()
    {
        Own("unicorn", 1);
        Data.PlayerTotalInkCoin = 5000;
        Open(Vanity("unicorn"));
        Assert.True(Detail.ActivateBtn!.GameObject.ActiveSelf);
        Assert.False(Detail.PurchaseBtn!.GameObject.ActiveSelf);

        // The purchase button is hidden for an owned item, so the handler is called directly to
        // show that it refuses to charge by itself.
        Detail.OnPurchaseConfirm();

        Assert.Equal(5000, Data.PlayerTotalInkCoin);
        Assert.Equal(1, Data.Customizations.Single(c => c.ID == "unicorn").status);
        // The same rule one level down: ShopRules answers AlreadyOwned before taking the 1500,
        // although 5000 would cover it.
        Assert.Equal(PurchaseResult.AlreadyOwned, ShopRules.Buy(Data, "unicorn", 1500));
        Assert.Equal(5000, Data.PlayerTotalInkCoin);
    }

    [Fact]
    public void Activating_a_second_skin_moves_the_mark_and_closes_the_view()
    {
        Own("unicorn", 1);
        Own("flaming", 0);
        Data.ActiveVanity = "unicorn";
        Open(Vanity("flaming"));

        scene.Tap(Detail.ActivateBtn!);

        Assert.Equal("flaming", Data.ActiveVanity);
        Assert.True(UploadMarked);
        Assert.False(Detail.IsShown);
        Assert.True(menu.IsShown);
        Assert.True(Vanity("flaming").ActivateStatus!.ActiveSelf);
        Assert.False(Vanity("unicorn").ActivateStatus!.ActiveSelf);
        // The look has to move along with the mark: the new skin takes the active sprite and the
        // old one falls back to the unlocked sprite.
        Assert.Same(menu.BtnSetup.ActiveSprite, Vanity("flaming").BtnImg!.Sprite);
        Assert.Same(menu.BtnSetup.UnlockedSprite, Vanity("unicorn").BtnImg!.Sprite);
    }

    [Fact]
    public void Activating_an_upgrade_stores_its_energy_and_id()
    {
        Own("energy_75", 0);
        Open(Upgrade("energy_75"));

        scene.Tap(Detail.ActivateBtn!);

        Assert.Equal("energy_75", Data.ActiveUpgrade);
        // The energy amount goes to Prefs, while the id of the active upgrade is stored in the
        // player's record.
        Assert.Equal(75, Prefs.GetInt("MaxEnergy", 0));
        Assert.True(Upgrade("energy_75").ActivateStatus!.ActiveSelf);
    }

    [Fact]
    public void The_badge_shows_while_a_locked_item_is_affordable()
    {
        // 400 is exactly the price of energy_60 and below the 1000 of energy_75, so only the first
        // shows a badge.
        Data.PlayerTotalInkCoin = 400;
        menu.Init();
        Assert.True(menu.CheckActiveUpgrade());
        Assert.True(Upgrade("energy_60").Notification!.ActiveSelf);
        Assert.False(Upgrade("energy_75").Notification!.ActiveSelf);
        // The first skin costs nothing but is owned from the start, so it never asks to be bought.
        Assert.False(menu.CheckActiveVanity());
        Assert.False(Vanity("default").Notification!.ActiveSelf);
        Assert.False(Vanity("default").PriceTag!.ActiveSelf);
        Assert.True(Vanity("unicorn").PriceTag!.ActiveSelf);

        Open(Upgrade("energy_60"));
        scene.Tap(Detail.PurchaseBtn!);

        Assert.False(Upgrade("energy_60").Notification!.ActiveSelf);
        // The purchase used up the whole balance, so no upgrade is affordable any more.
        Assert.False(menu.CheckActiveUpgrade());
    }

    [Fact]
    public void A_purchase_takes_the_badge_off_every_item_it_leaves_unaffordable()
    {
        // energy_75 costs 1000, which leaves 900: too little for the unicorn at 1500, still enough
        // for energy_60 at 400. Badges of items other than the one bought must therefore be
        // refreshed too.
        Data.PlayerTotalInkCoin = 1900;
        Open(Upgrade("energy_75"));
        Assert.True(Vanity("unicorn").Notification!.ActiveSelf);

        scene.Tap(Detail.PurchaseBtn!);

        Assert.Equal(900, Data.PlayerTotalInkCoin);
        Assert.False(Vanity("unicorn").Notification!.ActiveSelf);
        Assert.True(Upgrade("energy_60").Notification!.ActiveSelf);
    }

    [Fact]
    public void Logged_in_the_tuning_records_name_and_price_the_items()
    {
        var server = ServerManager.Instance!;
        // The login flag and the settings are both set before Open, since the labels checked below
        // are filled from them when the menu is initialised.
        server.bLogined = true;
        AccountManager.Instance!.upgradeSettings = new UpgradeSettings
        {
            UpgradeINFOs = [new UpgradeInfo { ID = "energy_60", Name = "Big Ink Tank 2", Description = "More.", Cost = 250, MaxEnergy = 66 }],
        };
        Data.PlayerTotalInkCoin = 300;
        Open(Upgrade("energy_60"));

        Assert.Equal("<size=75%>Big Ink Tank 2</size>", Upgrade("energy_60").BtnTxt!.Content); // 14 characters
        Assert.Equal("Ink Barrel", Upgrade("energy_75").BtnTxt!.Content); // no record: the scene's own
        Assert.Equal("Big Ink Tank 2", Detail.Title!.Content);
        scene.Tap(Detail.PurchaseBtn!);
        scene.Tap(Detail.ActivateBtn!);

        Assert.Equal(50, Data.PlayerTotalInkCoin);
        // 66 is the MaxEnergy of the record, so the stored energy does not come from the number in
        // the id.
        Assert.Equal(66, Prefs.GetInt("MaxEnergy", 0));
    }

    [Fact]
    public void A_skin_purchase_asks_for_a_rating_until_the_player_accepts()
    {
        Data.PlayerTotalInkCoin = 10000;
        var prompt = RateUSPrompt.Instance!;
        Open(Vanity("unicorn"));
        scene.Tap(Detail.PurchaseBtn!);
        Assert.True(prompt.IsShown);
        // Accepting opens the store page and ends the prompting, which is why the second skin
        // bought below brings up no prompt.
        prompt.OnRateUSClick();
        Assert.Equal(["market://details?id=game.gloop"], scene.OpenedUrls);
        Assert.False(prompt.IsShown);

        Detail.OnNextVanityClick();
        Assert.Same(Vanity("flaming"), Detail.Current);
        scene.Tap(Detail.PurchaseBtn!);
        // The unicorn takes 1500 and the flaming skin 3000 of the 10000.
        Assert.Equal(5500, Data.PlayerTotalInkCoin);
        Assert.False(prompt.IsShown);
    }

    [Fact]
    public void A_skin_shows_its_feature_lines_with_every_other_background_mirrored()
    {
        Open(Vanity("unicorn"));
        scene.Host.StepFrames(1);
        var lines = Detail.FeatureContentPanel!.Transform.Children.Select(c => c.GetComponent<GloopyFeatureUI>()!).ToList();

        Assert.Equal(["10% stronger flings", "Cheaper jumps", "More energy from power-ups", "Rainbow speed glow"], lines.Select(l => l.Text!.Content));
        // A negative Y scale flips the background, starting with the second line.
        Assert.Equal([1f, -1f, 1f, -1f], lines.Select(l => l.BG!.Transform.LocalScale.Y));
        Assert.True(Detail.PrevBtn!.GameObject.ActiveSelf);
        Assert.True(Detail.NextBtn!.GameObject.ActiveSelf);

        Detail.OnNextVanityClick();
        // The flaming skin is the last in the list, so there is nothing to step on to; the unicorn
        // before it had neighbours on both sides.
        Assert.False(Detail.NextBtn!.GameObject.ActiveSelf);
        // The lines of the previous skin must be gone at once, with no frame stepped in between;
        // left in place, they would push the count above 4.
        Assert.Equal(4, Detail.FeatureContentPanel!.Transform.ChildCount);
    }
}
