/*
 * Checks the values that new records start with and how a feature text is split into lines.
 */
namespace Gloop.Tests.Backend;

public class RecordDefaultsTests
{
    [Fact]
    public void New_tutorial_record_holds_the_six_steps_not_done()
    {
        var ftues = new FTUERecords();

        Assert.Equal(["TUT101", "TUT102", "TUT103", "TUT104", "TUT105", "TUT106"], ftues.Records.Select(r => r.ID));
        Assert.All(ftues.Records, r => Assert.False(r.Done));
    }

    [Fact]
    public void Default_lists_are_not_shared_between_records()
    {
        var first = new PlayerData();
        // The default list is changed both by adding and by editing its entry, so a list or an
        // entry shared between records would show in the new ones below.
        first.Customizations.Add(new CustomizationStatus { ID = "unicorn" });
        first.Customizations[0].status = -1;
        new FTUERecords().Records[0].Done = true;

        Assert.Equal(1, Assert.Single(new PlayerData().Customizations).status);
        Assert.False(new FTUERecords().Records[0].Done);
    }

    /// <summary>
    /// Splitting is literal: the space after a comma stays, and a trailing comma yields an empty
    /// last line. Empty and null texts give no lines at all, not one empty line.
    /// </summary>
    [Theory]
    [InlineData("Double jump,Glows in the dark", new[] { "Double jump", "Glows in the dark" })]
    [InlineData("Just one line", new[] { "Just one line" })]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("Fast, Bouncy", new[] { "Fast", " Bouncy" })]
    [InlineData("trailing,", new[] { "trailing", "" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void Features_split_on_commas_into_lines(string? features, string[] expected)
    {
        Assert.Equal(expected, new GloopyInfo { Features = features }.FeatureLines());
    }
}
