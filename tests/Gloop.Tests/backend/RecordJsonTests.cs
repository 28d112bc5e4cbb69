/*
 * Pins the JSON form of the game's records in both directions. Writing is compared with exact
 * texts, so member names, their order and the form of numbers are all fixed. Reading is tested for
 * what it tolerates, such as missing, unknown or null members, and for what it refuses with an
 * error that starts with the record's type name. The Try methods report bad data through their
 * result, while Write throws, and a type that was never registered throws in either style of use
 * shown here.
 */
using System.Globalization;

namespace Gloop.Tests.Backend;

public class RecordJsonTests
{
    /// <summary>
    /// The full text of a fresh record. Renaming, reordering or adding a member, or changing a
    /// default, breaks the match and so signals a change in the stored format.
    /// </summary>
    private const string NewPlayerDataJson =
        "{\"firstTime\":true,\"SavedLongestDistanceScore\":0,\"SavedHighestJumpScore\":0,\"PlayerRounds\":0," +
        "\"MusicON\":true,\"SFXON\":true,\"PlayerTotalInkCoin\":0,\"ReviveCredits\":0,\"ActiveUpgrade\":\"\"," +
        "\"ActiveVanity\":\"\",\"Customizations\":[{\"ID\":\"default\",\"status\":1}]}";

    [Fact]
    public void New_player_data_writes_every_member_in_order()
    {
        Assert.Equal(NewPlayerDataJson, RecordJson.Write(new PlayerData()));
    }

    [Fact]
    public void New_tutorial_record_writes_six_steps_not_done()
    {
        Assert.Equal(
            "{\"Records\":[{\"ID\":\"TUT101\",\"Done\":false},{\"ID\":\"TUT102\",\"Done\":false}," +
            "{\"ID\":\"TUT103\",\"Done\":false},{\"ID\":\"TUT104\",\"Done\":false}," +
            "{\"ID\":\"TUT105\",\"Done\":false},{\"ID\":\"TUT106\",\"Done\":false}]}",
            RecordJson.Write(new FTUERecords()));
    }

    [Fact]
    public void Unset_strings_and_nested_records_write_as_null()
    {
        // Unset strings are written as null, not left out, so each member is present in the text.
        Assert.Equal(
            "{\"GameID\":null,\"ReviveLimiter\":0,\"SendRewardAdClickEvent\":false,\"SendRewardAdShownEvent\":false}",
            RecordJson.Write(new Globals()));
        // An entry made by its constructor has no id and status 0; the id "default" with status 1
        // belongs to the list a new player record starts with.
        Assert.EndsWith(
            "\"Customizations\":[{\"ID\":null,\"status\":0}]}",
            RecordJson.Write(new PlayerData { Customizations = [new CustomizationStatus()] }));
    }

    [Fact]
    public void Tuning_record_writes_nested_objects_and_lists_in_field_order()
    {
        // Each number is set to a value that makes a swap of neighbouring members visible, and the
        // negative modifier covers the sign.
        var settings = new InGameSettings
        {
            ScoreSettings = new ScoreSettings { JumpPointStickScoreValue = 10, JumpPointFlyThroughScoreValue = 5, SmashedObsticleScoreValue = 25 },
            EnergyBarSpeed = 1.5f,
            redWallSwitchSpawnLevelPassedThreshold = 3,
            redWallSwitchSpawnChance = 20,
            redWallSwitchSpawnChanceActiveModifier = -10,
            VeryEasyDifficultyThreshold = 2,
            EasyDifficultyThreshold = 6,
            MediumDifficultyThreshold = 12,
            HardDifficultyThreshold = 20,
            Milestones = [100, 250, 500],
        };

        Assert.Equal(
            "{\"ScoreSettings\":{\"JumpPointStickScoreValue\":10,\"JumpPointFlyThroughScoreValue\":5,\"SmashedObsticleScoreValue\":25}," +
            "\"EnergyBarSpeed\":1.5,\"redWallSwitchSpawnLevelPassedThreshold\":3,\"redWallSwitchSpawnChance\":20," +
            "\"redWallSwitchSpawnChanceActiveModifier\":-10,\"VeryEasyDifficultyThreshold\":2,\"EasyDifficultyThreshold\":6," +
            "\"MediumDifficultyThreshold\":12,\"HardDifficultyThreshold\":20,\"Milestones\":[100,250,500]}",
            RecordJson.Write(settings));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(123456f, "123456")]
    [InlineData(0.3333333f, "0.3333333")]
    public void Floats_write_in_shortest_invariant_form_whatever_the_culture(float value, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. Under this culture 1.5 would
        // format as "1,5", which would break the JSON if the writer followed the thread's culture.
        var commaDecimal = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaDecimal.NumberFormat.NumberDecimalSeparator = ",";
        commaDecimal.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = commaDecimal;
            string json = RecordJson.Write(new PlayerData { SavedLongestDistanceScore = value });

            Assert.StartsWith($"{{\"firstTime\":true,\"SavedLongestDistanceScore\":{expected},\"SavedHighestJumpScore\"", json);
            // Reading under the same culture must give back the identical float, so the short form
            // loses nothing: 0.3333333 still parses to the value written.
            Assert.True(RecordJson.TryRead<PlayerData>(json, out var back, out _));
            Assert.Equal(value, back.SavedLongestDistanceScore);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Record_without_customizations_reads_with_the_default_entry()
    {
        // Members missing from the text keep the values the constructor gave them, which is why
        // music stays on and the default customization is there.
        Assert.True(RecordJson.TryRead<PlayerData>("{\"firstTime\":false,\"PlayerTotalInkCoin\":42}", out var data, out var error), error);

        Assert.False(data.firstTime);
        Assert.Equal(42, data.PlayerTotalInkCoin);
        Assert.True(data.MusicON);
        Assert.Equal("", data.ActiveVanity);
        var only = Assert.Single(data.Customizations);
        Assert.Equal("default", only.ID);
        Assert.Equal(1, only.status);
    }

    [Fact]
    public void A_stored_list_replaces_the_default_list_rather_than_adding_to_it()
    {
        // Adding to the default list would give two entries here, "default" and "unicorn"; the
        // stored list must stand alone.
        Assert.True(RecordJson.TryRead<PlayerData>(
            "{\"Customizations\":[{\"ID\":\"unicorn\",\"status\":0}]}", out var data, out var error), error);
        var only = Assert.Single(data.Customizations);
        Assert.Equal("unicorn", only.ID);

        Assert.True(RecordJson.TryRead<FTUERecords>("{\"Records\":[{\"ID\":\"TUT101\",\"Done\":true}]}", out var ftues, out error), error);
        var step = Assert.Single(ftues.Records);
        Assert.True(step.Done);

        // An empty stored list is kept empty. It differs from a missing one, which leaves the
        // default entry in place.
        Assert.True(RecordJson.TryRead<PlayerData>("{\"Customizations\":[]}", out data, out error), error);
        Assert.Empty(data.Customizations);
    }

    [Fact]
    public void Unknown_members_are_ignored()
    {
        // The unknown members hold a nested object and an array, so the reader has to skip whole
        // values to reach the end without error.
        Assert.True(RecordJson.TryRead<PlayerData>(
            "{\"PlayerRounds\":7,\"LegacyField\":{\"deep\":[1,2,{\"x\":null}]},\"Another\":\"text\"}",
            out var data, out var error), error);
        Assert.Equal(7, data.PlayerRounds);
    }

    [Fact]
    public void Member_names_are_case_sensitive()
    {
        // Names that differ only in case count as unknown members, so both fields keep their
        // defaults and the read still succeeds.
        Assert.True(RecordJson.TryRead<PlayerData>("{\"playerRounds\":7,\"firsttime\":false}", out var data, out var error), error);
        Assert.Equal(0, data.PlayerRounds);
        Assert.True(data.firstTime);
    }

    /// <summary>
    /// The cases cover absent text, broken syntax, a wrong root, wrong member types, a fraction for
    /// an integer, and text after the object. 1e40 is valid JSON but beyond a float's range of
    /// about 3.4e38. A null list entry is refused, even beside a null member that could be
    /// defaulted on its own.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"PlayerRounds\":\"seven\"}")]
    [InlineData("{\"PlayerRounds\":1.5}")]
    [InlineData("{\"MusicON\":1}")]
    [InlineData("{\"SavedLongestDistanceScore\":1e40}")]
    [InlineData("{\"Customizations\":[null]}")]
    [InlineData("{\"Customizations\":[null],\"ActiveVanity\":null}")]
    [InlineData("{\"Customizations\":{\"ID\":\"default\"}}")]
    [InlineData("{\"PlayerRounds\":1} trailing")]
    public void Malformed_player_data_gives_an_error_not_an_exception(string? text)
    {
        bool ok = RecordJson.TryRead<PlayerData>(text, out var data, out var error);

        Assert.False(ok);
        Assert.Null(data);
        Assert.StartsWith("PlayerData: ", error);
        // The type name alone is not enough; some detail must follow it.
        Assert.True(error.Length > "PlayerData: ".Length);
    }

    /// <summary>
    /// Names come in the record's member order, not the text's: ActiveVanity stands first in the
    /// second text but is listed after PlayerTotalInkCoin. In the last case the entry's null id is
    /// not listed, since null is already its default, while the null status is named by its path.
    /// </summary>
    [Theory]
    [InlineData("{\"ActiveUpgrade\":null,\"PlayerRounds\":4}", "ActiveUpgrade")]
    [InlineData("{\"ActiveVanity\":null,\"PlayerRounds\":4,\"PlayerTotalInkCoin\":null}", "PlayerTotalInkCoin,ActiveVanity")]
    [InlineData("{\"Customizations\":null,\"PlayerRounds\":4}", "Customizations")]
    [InlineData("{\"Customizations\":[{\"ID\":null,\"status\":null}],\"PlayerRounds\":4}", "Customizations[0].status")]
    public void Null_members_read_as_the_field_default_and_are_named(string text, string members)
    {
        Assert.True(RecordJson.TryRead<PlayerData>(text, out var data, out var error, out var defaulted), error);

        Assert.Equal(members.Split(','), defaulted);
        Assert.Equal(4, data.PlayerRounds);
        Assert.Equal("", data.ActiveUpgrade);
        Assert.Equal("", data.ActiveVanity);
        Assert.Equal(0, data.PlayerTotalInkCoin);
        Assert.NotNull(data.Customizations);
        // A null status falls back to the entry type's own default of 0. In the other cases the
        // record's default list applies, whose entry has status 1.
        Assert.All(data.Customizations, entry => Assert.Equal(members.Contains("status") ? 0 : 1, entry.status));
    }

    [Fact]
    public void A_record_read_as_it_stands_names_no_defaulted_members()
    {
        // Missing members are not counted as defaulted; the list names those that were present but
        // null.
        Assert.True(RecordJson.TryRead<PlayerData>("{\"ActiveUpgrade\":\"energy_60\"}", out var data, out _, out var defaulted));
        Assert.Empty(defaulted);
        Assert.Equal("energy_60", data.ActiveUpgrade);
    }

    /// <summary>
    /// A null entry and a text where a number belongs are refused in tuning records too, with that
    /// record's type name in the error.
    /// </summary>
    [Theory]
    [InlineData("{\"GloopyINFOs\":[null]}")]
    [InlineData("{\"GloopyINFOs\":[{\"Cost\":\"free\"}]}")]
    public void Malformed_tuning_gives_an_error_not_an_exception(string text)
    {
        Assert.False(RecordJson.TryRead<VanitySettings>(text, out _, out var error));
        Assert.StartsWith("VanitySettings: ", error);
    }

    [Fact]
    public void Unset_tuning_members_read_as_null()
    {
        // This record has no default list, so a missing list reads as null and callers must expect
        // that, unlike the customizations of a player record.
        Assert.True(RecordJson.TryRead<VanitySettings>("{}", out var vanity, out var error), error);
        Assert.Null(vanity.GloopyINFOs);
        Assert.True(RecordJson.TryRead<VanitySettings>("{\"GloopyINFOs\":[{\"ID\":null,\"Features\":null}]}", out vanity, out error), error);
        Assert.Null(Assert.Single(vanity.GloopyINFOs!).ID);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_that_json_cannot_hold_fails_to_write_with_an_error(float value)
    {
        // JSON has no notation for NaN or infinity. The same record is tried both ways: TryWrite
        // returns false with no text, and Write throws.
        var data = new PlayerData { SavedLongestDistanceScore = value };

        Assert.False(RecordJson.TryWrite(data, out var json, out var error));
        Assert.Null(json);
        Assert.StartsWith("PlayerData: ", error);
        Assert.Throws<ArgumentException>(() => RecordJson.Write(data));
    }

    [Fact]
    public void Writing_no_record_is_an_error()
    {
        // With no object to inspect, the name in the error has to come from the type argument.
        Assert.False(RecordJson.TryWrite<PlayerData>(null, out _, out var error));
        Assert.StartsWith("PlayerData: ", error);
        // Assert.Throws accepts the exact type only, so a null record must stay distinct from the
        // plain ArgumentException for a value that cannot be written.
        Assert.Throws<ArgumentNullException>(() => RecordJson.Write<PlayerData>(null!));
    }

    [Fact]
    public void A_type_missing_from_the_context_is_reported_as_a_programming_error()
    {
        // The text is valid, so the fault lies in the calling code. That is why this throws
        // instead of returning false like bad data, and the message names the context where the
        // type is to be registered.
        var e = Assert.Throws<InvalidOperationException>(() => RecordJson.TryRead<Unregistered>("{}", out _, out _));
        Assert.Contains("RecordJsonContext", e.Message);
    }

    /// <summary>
    /// Must stay out of the serializer context, since the test above depends on its absence.
    /// </summary>
    private sealed class Unregistered;
}
