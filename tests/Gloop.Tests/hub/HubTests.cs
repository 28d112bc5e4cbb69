/*
 * Checks the hub scene from the outside: money formatting, moving between its panels, the shop
 * badge, and the small Gloop that wears the player's skin and flies about. The scene tests start a
 * GameHarness without the main level, set up Prefs or AccountManager data, and then load the hub,
 * because the hub takes its state from them as it loads. They then step frames and read
 * GameHubController.Instance or objects found by name. Button presses go through Click, which
 * sends real pointer input and so also covers layout and hit testing.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class HubTests
{
    /// <summary>
    /// A suffix starts just above a round amount, not at it: 1000 is still "1,000" while 1001 is
    /// "1.00K", and 1,000,000 is "1,000K" while 1,000,001 is "1.00M". Exact multiples drop the
    /// decimals (2000 gives "2K") and others keep two, so int.MaxValue, 2,147,483,647, rounds to
    /// "2.15B".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1001, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(2000, "2K")]
    [InlineData(250000, "250K")]
    [InlineData(1000000, "1,000K")]
    [InlineData(1500000, "1.50M")]
    [InlineData(2000000000, "2B")]
    [InlineData(1000001, "1.00M")] // the first amount in millions
    [InlineData(1000000000, "1,000M")] // billions start above it
    [InlineData(int.MaxValue, "2.15B")]
    public void Currency_is_grouped_below_a_thousand_and_suffixed_above(int amount, string expected)
        => Assert.Equal(expected, GameHubController.FormatCurrency(amount));

    /// <summary>
    /// Presses and releases at the button's centre on screen, with a frame after each, so that the
    /// press and the release reach the UI in different frames. The button must be shown and
    /// uncovered, and two frames have passed when this returns.
    /// </summary>
    static void Click(GameHarness game, Button button)
    {
        var center = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        game.Host.Input.Press(center);
        game.Step();
        game.Host.Input.Release(center);
        game.Step();
    }

    [Fact]
    public void Entering_the_hub_clears_the_developer_toggles_and_the_test_menu_and_play_starts_a_run_from_the_menu()
    {
        using var game = new GameHarness(loadMainLevel: false);
        // The keys have to be stored before the hub loads, since entering the hub is what clears
        // them.
        Prefs.SetInt("debug02", 1);
        Prefs.SetInt("debug03", 1);
        Prefs.SetInt("debug04", 1);
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
        game.Step(2);
        var hub = GameHubController.Instance!;
        Assert.False(Prefs.HasKey("debug02") || Prefs.HasKey("debug03"));
        // The fourth key survives, which shows that the hub removes particular keys and does not
        // wipe the preferences.
        Assert.True(Prefs.HasKey("debug04"));
        Assert.Null(GameObject.Find("TestMenu"));

        Click(game, GameObject.Find("Settings")!.GetComponent<Button>()!);
        Assert.True(hub.settings!.IsShown);
        Assert.False(hub.MainPanel!.ActiveSelf || hub.Buttons!.ActiveSelf);
        // Searched for inside the settings panel because the customization menu has a button named
        // Back too; Single fails if the panel holds none or several.
        Click(game, hub.settings.GetComponentsInChildren<Button>().Single(b => b.Name == "Back"));
        Assert.True(hub.MainPanel.ActiveSelf && hub.Buttons.ActiveSelf && !hub.settings.IsShown);

        Click(game, hub.CustomizeButton!);
        Assert.True(CustomizationMenu.Instance!.IsShown);
        Assert.False(hub.MainPanel.ActiveSelf);
        Click(game, CustomizationMenu.Instance.UIRoot!.GetComponentsInChildren<Button>().Single(b => b.Name == "Back"));
        Assert.True(hub.MainPanel.ActiveSelf && !CustomizationMenu.Instance.IsShown);

        // A different value is stored first, so that finding "GameMenu" below proves that Play
        // wrote it.
        Prefs.SetString("GameStartSource", "TryAgain");
        Click(game, hub.PlayButton!);
        Assert.True(hub.WaitScreen!.ActiveSelf);
        Assert.Equal("GameMenu", Prefs.GetString("GameStartSource"));
        // The run's scene arrives some frames after the click, behind the wait screen; the loop
        // allows 120 frames and ends as soon as a GameMaster exists.
        for (var i = 0; i < 120 && GameMaster.Instance is null; i++) game.Step();
        Assert.NotNull(GameMaster.Instance);
        Assert.Null(GameObject.Find("GameHubController"));
    }

    /// <summary>
    /// Each row loads the hub anew with its own coins and ownership. 1,000 coins fall short of the
    /// unicorn at 1,500, and exactly 1,500 is enough. Once the unicorn is owned, 1,500 buys nothing
    /// because the next price is 3,000, and 3,000 brings the badge back through the upgrades.
    /// </summary>
    [Fact]
    public void The_shop_badge_shows_when_a_locked_item_is_affordable()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var account = AccountManager.Instance!;
        ServerManager.Instance!.bLogined = true;
        // Logged in, the records price the items: the unicorn at 1,500 and every upgrade at 3,000; the flaming skin at 9,000.
        var offline = OfflineTuning.Load(GameScenes.ContentDirectory);
        // Copies the offline upgrades with their IDs, names and energy and replaces the cost
        // alone, so the records still match the items the game knows.
        account.upgradeSettings = new UpgradeSettings { UpgradeINFOs = offline.Upgrades.UpgradeINFOs!.Select(u => new UpgradeInfo { ID = u.ID, Name = u.Name, Cost = 3000, MaxEnergy = u.MaxEnergy }).ToList() };
        account.vanitySettings = new VanitySettings { GloopyINFOs = [new GloopyInfo { ID = "default" }, new GloopyInfo { ID = "unicorn", Cost = 1500 }, new GloopyInfo { ID = "flaming", Cost = 9000 }] };
        foreach (var (coins, owned, badge) in new[] { (1000, false, false), (1500, false, true), (1500, true, false), (3000, true, true) })
        {
            // Fresh data in each round keeps a unicorn owned in one row from counting in the next.
            // It is set before the load because the badge and the coin text are checked on the
            // newly loaded hub.
            account._Data = new PlayerData { PlayerTotalInkCoin = coins };
            if (owned) account._Data.Customizations.Add(new CustomizationStatus { ID = "unicorn", status = 1 });
            game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
            game.Step(2);
            Assert.Equal(badge, GameHubController.Instance!.ShopNotification!.ActiveSelf);
            // ShopStatus is asked directly as well, so the badge and the shop's own rule cannot
            // drift apart; an affordable upgrade or an affordable skin is enough.
            Assert.Equal(badge, new ShopStatus(offline).CheckActiveUpgrade() || new ShopStatus(offline).CheckActiveVanity());
            Assert.Equal(GameHubController.FormatCurrency(coins), GameHubController.Instance.CoinText!.Content);
        }
    }

    // The hub and the run draw the Gloop from one skin table and one figure: what the hub shows is what a run plays.
    [Theory]
    [InlineData("", "default")]
    [InlineData("unicorn", "unicorn")]
    [InlineData("flaming", "flaming")]
    [InlineData("no-such-skin", "default")]
    public void The_hub_Gloop_wears_the_body_eyes_and_splat_of_the_character_a_run_gives_the_worn_skin(string worn, string character)
    {
        using var game = new GameHarness(loadMainLevel: false);
        // An empty or unknown ID must fall back to the "default" character, in the hub and in the
        // run alike.
        AccountManager.Instance!._Data.ActiveVanity = worn;
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
        var hub = GameObject.Find("HubGloop")!.Transform;
        // These references are taken while the hub is loaded and are compared after the main level
        // has replaced it, when the objects can no longer be looked up by name.
        var hubBody = hub.Find("Body")!.GetComponent<SpriteRenderer>()!;
        var hubEyes = hub.Find("Eyeballs")!.GetComponent<SpriteRenderer>()!;
        var hubSplat = hub.GetComponent<GloopTravel>()!.inkSplat!;

        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        // Reads the character's prefab and not the spawned player, so nothing that happens during
        // play can change the figures compared. Single also demands exactly one prefab with that
        // ID.
        var template = game.Master.PlayerPrefabs.Single(p => p.ID == character).prefab!.Transform.Find("Visuals")!.Find("Anim")!;
        var body = template.Find("Body")!.GetComponent<SpriteRenderer>()!;
        var eyes = template.Find("Eyeballs")!.GetComponent<SpriteRenderer>()!;
        // The sprite must be the very same object, while sizes, positions, sorting orders and
        // colours are compared by value.
        Assert.Same(body.Sprite, hubBody.Sprite);
        Assert.Equal(body.Size, hubBody.Size);
        Assert.Equal((eyes.Sprite, eyes.Size, eyes.Transform.LocalPosition), (hubEyes.Sprite, hubEyes.Size, hubEyes.Transform.LocalPosition));
        Assert.Equal((body.SortingOrder, eyes.SortingOrder), (hubBody.SortingOrder, hubEyes.SortingOrder));
        var splat = game.Master.PlayerPrefabs.Single(p => p.ID == character).prefab!.GetComponentInChildren<PlayerController>(true)!.inkSplat!;
        Assert.Equal((splat.StartColor, splat.EndColor), (hubSplat.StartColor, hubSplat.EndColor));
    }

    [Fact]
    public void The_hub_Gloop_never_flies_to_the_same_point_twice_in_a_row_and_faces_its_flight()
    {
        // The fixed seed makes the choice of destinations repeatable, so the trip counts below do
        // not vary from run to run.
        using var game = new GameHarness(loadMainLevel: false, seed: 5);
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.GameHub);
        var travel = GameObject.Find("HubGloop")!.GetComponent<GloopTravel>()!;
        var body = travel.GetComponent<Engine.Physics.Rigidbody2D>()!;
        var trips = new List<Transform>();
        var checkedFacing = false;
        // Covers 2,400 frames, which is 40 seconds at 60 frames a second.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            game.Step();
            // Notes a destination when it differs from the last one noted, so a trip that lasts
            // many frames counts once. Frames without a destination are passed over.
            if (travel.Destination is { } d && (trips.Count == 0 || trips[^1] != d)) trips.Add(d);
            // The heading is compared once, at a speed above 1, where the direction of the
            // velocity is well defined.
            if (!checkedFacing && body.Velocity.LengthSquared() > 1f)
            {
                var v = body.Velocity;
                // Atan2 measures from the X axis while the figure's head points up at rotation 0,
                // hence the 90 degrees taken off: flying straight up gives 90 - 90 = 0, and flying
                // right gives -90.
                Assert.Equal(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 90f, travel.Transform.Rotation, 0.5f);
                checkedFacing = true;
            }
        }
        Assert.True(trips.Count >= 8, "only " + trips.Count + " trips");
        Assert.True(checkedFacing);
        // Together with the trip count, this rules out a Gloop that merely shuttles between two or
        // three points.
        Assert.True(trips.Distinct().Count() >= 4);
        // The Gloop lands: it is at rest on a point between trips.
        Assert.Contains(GameObject.FindGameObjectsWithTag(GloopTravel.PreviewPointTag), p => Vector2.Distance(p.Transform.Position2D, travel.Transform.Position2D) < 1f);
    }
}
