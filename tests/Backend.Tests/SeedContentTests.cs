/*
 * Checks the title data and the catalog found in the content folder beside the test assembly,
 * mostly by reading the JSON files directly without starting a service. The tests cover each
 * record alone, then the links between files: a catalog item that unlocks a customization must
 * name one that the vanity or upgrade settings define. The last test starts a backend, sets a
 * value with the operator command and restarts, to see that the value outlives the start.
 */
using System.Text.Json;
using Backend.Content;

namespace Backend.Tests;

/// <summary>The shipped content is a complete, valid tuning that the boot's redemption can use.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SeedContentTests
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("Settings")]
    [InlineData("Globals")]
    [InlineData("VanitySettings")]
    [InlineData("UpgradeSettings")]
    public void Each_tuning_record_is_valid(string key)
    {
        // Validate returns the problems it found, so an empty result means a valid record.
        Assert.Empty(TitleDataValidator.Validate(key, ReadTitleData(key)));
    }

    [Fact]
    public void Settings_give_every_member_in_the_record_order()
    {
        using var settings = JsonDocument.Parse(ReadTitleData("Settings"));
        // Compares as a sequence: EnumerateObject follows the order of the file, so a missing,
        // extra or moved member fails the test.
        Assert.Equal(
            ["ScoreSettings", "EnergyBarSpeed", "redWallSwitchSpawnLevelPassedThreshold", "redWallSwitchSpawnChance",
             "redWallSwitchSpawnChanceActiveModifier", "VeryEasyDifficultyThreshold", "EasyDifficultyThreshold",
             "MediumDifficultyThreshold", "HardDifficultyThreshold", "Milestones"],
            settings.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Globals_switch_both_ad_events_on_and_allow_a_revive()
    {
        using var globals = JsonDocument.Parse(ReadTitleData("Globals"));
        var root = globals.RootElement;
        Assert.Equal(["GameID", "ReviveLimiter", "SendRewardAdClickEvent", "SendRewardAdShownEvent"], root.EnumerateObject().Select(p => p.Name));
        Assert.True(root.GetProperty("SendRewardAdClickEvent").GetBoolean());
        Assert.True(root.GetProperty("SendRewardAdShownEvent").GetBoolean());
        // GetInt32 throws when the number is not a whole one, so this also checks its form.
        Assert.True(root.GetProperty("ReviveLimiter").GetInt32() >= 1);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("GameID").GetProperty("Google").GetString()));
    }

    [Fact]
    public void Skins_and_upgrades_are_on_offer_with_fair_prices()
    {
        using var vanity = JsonDocument.Parse(ReadTitleData("VanitySettings"));
        var skins = vanity.RootElement.GetProperty("GloopyINFOs").EnumerateArray().ToList();
        // The order counts as well: the lines below take the first skin as the free one and expect
        // a price on the rest.
        Assert.Equal(["default", "unicorn", "flaming"], skins.Select(s => s.GetProperty("ID").GetString()));
        Assert.Equal(0, skins[0].GetProperty("Cost").GetInt32());
        Assert.All(skins, s => Assert.Equal(10, s.EnumerateObject().Count()));
        Assert.All(skins.Skip(1), s => Assert.True(s.GetProperty("Cost").GetInt32() > 0));
        // Split keeps empty entries, so what this asks for is at least one comma in the list.
        Assert.All(skins, s => Assert.True(s.GetProperty("Features").GetString()!.Split(',').Length >= 2));

        using var upgrades = JsonDocument.Parse(ReadTitleData("UpgradeSettings"));
        var energy = upgrades.RootElement.GetProperty("UpgradeINFOs").EnumerateArray().Select(u => u.GetProperty("MaxEnergy").GetInt32()).ToList();
        Assert.Equal(3, energy.Count);
        Assert.All(energy, e => Assert.True(e > 50, "an upgrade must beat the default character's 50 energy"));
        // Upgrades must be listed from weakest to strongest. Equal neighbours pass, since sorting
        // leaves them in place.
        Assert.Equal(energy.Order(), energy);
    }

    [Fact]
    public void The_catalog_redeems_into_coins_and_into_customizations_that_exist()
    {
        // Parse reports its findings through the out parameter, so both the list of problems and
        // the result are checked.
        var catalog = CatalogFile.Parse(File.ReadAllText(Path.Combine(ContentFolder, "catalogs", "gloop-items.json")), out var problems);
        Assert.Empty(problems);
        Assert.NotNull(catalog);
        Assert.Equal("Gloop Items", catalog.CatalogVersion);

        using var vanity = JsonDocument.Parse(ReadTitleData("VanitySettings"));
        using var upgrades = JsonDocument.Parse(ReadTitleData("UpgradeSettings"));
        // Skins and upgrades go into one set because a catalog item may unlock either kind.
        var customizationIds = vanity.RootElement.GetProperty("GloopyINFOs").EnumerateArray()
            .Concat(upgrades.RootElement.GetProperty("UpgradeINFOs").EnumerateArray())
            .Select(e => e.GetProperty("ID").GetString())
            .ToHashSet();

        var types = new List<string>();
        // Items without custom data are skipped. They say nothing about what redeeming them gives.
        foreach (var item in catalog.Items.Where(i => i.CustomData is not null))
        {
            // The custom data is JSON held inside a string, and its values must be strings as
            // well: a bare number for AMOUNT would fail to deserialize.
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(item.CustomData!)!;
            types.Add(data["TYPE"]);
            if (data["TYPE"] == "Customization")
            {
                // The redemption unlocks the customization named by the catalog item's own id.
                Assert.Contains(item.ItemId, customizationIds);
            }
            else
            {
                // Only two types are accepted, so an item with a third one fails here.
                Assert.Equal("VevuzeZivedav", data["TYPE"]);
                Assert.True(int.Parse(data["AMOUNT"], System.Globalization.CultureInfo.InvariantCulture) > 0);
            }

            Assert.Equal(1, item.UsageCount);
        }

        // The loop would pass on a catalog with no such items, so each type must have been seen at
        // least once.
        Assert.Contains("Customization", types);
        Assert.Contains("VevuzeZivedav", types);
    }

    [Fact]
    public async Task A_value_an_operator_set_is_not_overwritten_by_seeding()
    {
        await using var backend = await TestBackend.StartAsync();
        var file = Path.Combine(backend.Folder, "settings.json");
        await File.WriteAllTextAsync(file, """{"Milestones":[10,20]}""");
        // The command then changes the database while the service is down, and the restart below
        // gives seeding its chance to replace the value.
        await backend.Host.StopAsync();
        Assert.Equal(0, (await OperatorRun.RunAsync("title-data", "set", "--db", backend.DatabasePath, "--key", "Settings", "--file", file)).ExitCode);

        await backend.RestartAsync();
        var login = await backend.LoginAsync("device-1", info: """{"GetTitleData":true,"TitleDataKeys":["Settings"]}""");
        // Title data comes back as a string holding the JSON text of the file. The shipped
        // Settings have ten members, so a value seeded over this one could not match.
        Assert.Equal("""{"Milestones":[10,20]}""", login.Json.GetProperty("InfoResultPayload").GetProperty("TitleData").GetProperty("Settings").GetString());
    }

    /// <summary>
    /// The key doubles as the file name, and a missing file throws.
    /// </summary>
    private static string ReadTitleData(string key) => File.ReadAllText(Path.Combine(ContentFolder, "title-data", key + ".json"));
}
