/*
 * Checks that each record type the game exchanges as text survives RecordJson unchanged. Every
 * test builds a record, passes it to RoundTrip, and then asserts on members of the instance that
 * comes back. RoundTrip compares the two texts, while the tests compare values, so a member
 * missing from both texts would still show up where a test asserts on it. The tests share no state
 * and can run in any order.
 */
namespace Gloop.Tests.Backend;

public class RecordRoundTripTests
{
    /// <summary>
    /// Writes the record, reads the text into a new instance, and returns that instance for the
    /// caller to inspect. The class constraint fits the records used here, which are all reference
    /// types.
    /// </summary>
    private static T RoundTrip<T>(T record) where T : class
    {
        string json = RecordJson.Write(record);
        // The reader's own error text is the assertion message, so a failed read reports its
        // reason and not just a false result.
        Assert.True(RecordJson.TryRead<T>(json, out var back, out var error), error);
        // Writing the copy again must give the identical text, which also pins member order and
        // number formatting, not only the values.
        Assert.Equal(json, RecordJson.Write(back));
        return back;
    }

    [Fact]
    public void Player_data_round_trips()
    {
        // Values are picked to differ from what an empty record would plausibly hold, and
        // ActiveVanity mixes quotes, angle brackets and a non-ASCII letter so that escaping is
        // exercised in both directions.
        var data = new PlayerData
        {
            firstTime = false,
            SavedLongestDistanceScore = 812.37f,
            SavedHighestJumpScore = 4520,
            PlayerRounds = 31,
            MusicON = false,
            SFXON = true,
            PlayerTotalInkCoin = 999,
            ReviveCredits = 2,
            ActiveUpgrade = "energy2",
            ActiveVanity = "unicorn \"quoted\" <tag> é",
            Customizations =
            [
                new CustomizationStatus { ID = "default", status = 1 },
                new CustomizationStatus { ID = "unicorn", status = 0 },
                new CustomizationStatus { ID = "flaming", status = -1 },
            ],
        };

        var back = RoundTrip(data);

        Assert.False(back.firstTime);
        Assert.Equal(812.37f, back.SavedLongestDistanceScore);
        Assert.Equal(4520, back.SavedHighestJumpScore);
        Assert.Equal(31, back.PlayerRounds);
        Assert.False(back.MusicON);
        Assert.Equal(999, back.PlayerTotalInkCoin);
        Assert.Equal(2, back.ReviveCredits);
        Assert.Equal("energy2", back.ActiveUpgrade);
        Assert.Equal(data.ActiveVanity, back.ActiveVanity);
        // Comparing arrays of pairs checks the order and the number of entries as well as their
        // contents, including the negative status.
        Assert.Equal(
            [("default", 1), ("unicorn", 0), ("flaming", -1)],
            back.Customizations.Select(c => (c.ID, c.status)).ToArray());
    }

    [Fact]
    public void Tutorial_record_round_trips()
    {
        var ftues = new FTUERecords();
        // A new FTUERecords already holds six entries, TUT101 to TUT106, so index 2 is TUT103.
        ftues.Records[2].Done = true;
        // The added entry makes seven. If reading appended to the six entries a new record starts
        // with instead of replacing them, the list below would come back too long.
        ftues.Records.Add(new FTUERecord { ID = "TUT107", Done = false });

        var back = RoundTrip(ftues);

        Assert.Equal(
            [("TUT101", false), ("TUT102", false), ("TUT103", true), ("TUT104", false), ("TUT105", false), ("TUT106", false), ("TUT107", false)],
            back.Records.Select(r => (r.ID, r.Done)).ToArray());
    }

    [Fact]
    public void In_game_settings_round_trip()
    {
        // Covers a nested record, a fractional number, plain integers and a list in one settings
        // object.
        var back = RoundTrip(new InGameSettings
        {
            ScoreSettings = new ScoreSettings { JumpPointStickScoreValue = 10, JumpPointFlyThroughScoreValue = 5, SmashedObsticleScoreValue = 25 },
            EnergyBarSpeed = 0.75f,
            redWallSwitchSpawnLevelPassedThreshold = 3,
            redWallSwitchSpawnChance = 20,
            redWallSwitchSpawnChanceActiveModifier = 15,
            VeryEasyDifficultyThreshold = 2,
            EasyDifficultyThreshold = 6,
            MediumDifficultyThreshold = 12,
            HardDifficultyThreshold = 20,
            Milestones = [100, 250],
        });

        Assert.Equal(25, back.ScoreSettings!.SmashedObsticleScoreValue);
        Assert.Equal(0.75f, back.EnergyBarSpeed);
        Assert.Equal(20, back.HardDifficultyThreshold);
        Assert.Equal([100, 250], back.Milestones!);
    }

    [Fact]
    public void Globals_round_trip()
    {
        // The two flags are set to opposite values so that swapping them would fail the
        // assertions.
        var back = RoundTrip(new Globals
        {
            GameID = new Game_ID { Google = "g-123", Apple = "a-456" },
            ReviveLimiter = 2,
            SendRewardAdClickEvent = true,
            SendRewardAdShownEvent = false,
        });

        Assert.Equal("g-123", back.GameID!.Google);
        Assert.Equal("a-456", back.GameID.Apple);
        Assert.Equal(2, back.ReviveLimiter);
        Assert.True(back.SendRewardAdClickEvent);
        Assert.False(back.SendRewardAdShownEvent);
    }

    [Fact]
    public void Vanity_settings_round_trip()
    {
        var back = RoundTrip(new VanitySettings
        {
            GloopyINFOs =
            [
                new GloopyInfo
                {
                    // All numeric members get different values, so one read into another's place
                    // is noticed by the tuple comparisons below.
                    ID = "unicorn", Name = "Unicorn", Description = "Sparkly", Cost = 500,
                    PlayerThrustMultiplier = 1.1f, JumpEnergyCost = 2.5f, JumpPointEnergyFlyThrough = 0.5f,
                    JumpPointEnergySticky = 1f, InsufficientEnergyPenalty = 0.3f, Features = "Fast,Shiny",
                },
                new GloopyInfo { ID = "flaming" },
            ],
        });

        var unicorn = back.GloopyINFOs![0];
        Assert.Equal(("unicorn", "Unicorn", "Sparkly", 500), (unicorn.ID, unicorn.Name, unicorn.Description, unicorn.Cost));
        Assert.Equal(
            (1.1f, 2.5f, 0.5f, 1f, 0.3f),
            (unicorn.PlayerThrustMultiplier, unicorn.JumpEnergyCost, unicorn.JumpPointEnergyFlyThrough, unicorn.JumpPointEnergySticky, unicorn.InsufficientEnergyPenalty));
        Assert.Equal("Fast,Shiny", unicorn.Features);
        // The second entry was given nothing but an ID. Its Name must come back as null, not as
        // empty text.
        Assert.Null(back.GloopyINFOs[1].Name);
    }

    [Fact]
    public void Upgrade_settings_round_trip()
    {
        var back = RoundTrip(new UpgradeSettings
        {
            UpgradeINFOs = [new UpgradeInfo { ID = "energy2", Name = "Big tank", Description = "More energy", Cost = 300, MaxEnergy = 150 }],
        });

        // Assert.Single both checks that the list has exactly one entry and returns it.
        var only = Assert.Single(back.UpgradeINFOs!);
        Assert.Equal(("energy2", "Big tank", "More energy", 300, 150), (only.ID, only.Name, only.Description, only.Cost, only.MaxEnergy));
    }
}
