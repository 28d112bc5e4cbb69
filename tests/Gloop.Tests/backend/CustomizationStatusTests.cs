/*
 * Checks how PlayerData looks up a customization by id, and when the lookup adds an entry. An id
 * already in the player's list is returned as it is; one known only from the vanity or upgrade
 * settings is added as locked and schedules an upload; any other is logged and gives null. Get
 * passes in callbacks that count uploads and collect errors, so each test can also check the side
 * effects. xUnit builds a new instance for each test, so these start empty.
 */
namespace Gloop.Tests.Backend;

public class CustomizationStatusTests
{
    private readonly VanitySettings _vanity = new()
    {
        GloopyINFOs = [new GloopyInfo { ID = "unicorn" }, new GloopyInfo { ID = "flaming" }],
    };

    private readonly UpgradeSettings _upgrades = new()
    {
        UpgradeINFOs = [new UpgradeInfo { ID = "energy2", MaxEnergy = 150 }],
    };

    /// <summary>
    /// A new PlayerData already lists one entry, "default", which is why the tests expect a count
    /// of 1 when nothing is added and 2 after one addition.
    /// </summary>
    private readonly PlayerData _data = new();
    private readonly List<string> _errors = [];
    private int _uploads;

    private CustomizationStatus? Get(string id) =>
        _data.GetCustomizationStatus(id, _vanity, _upgrades, () => _uploads++, _errors.Add);

    [Fact]
    public void A_listed_id_returns_its_entry_and_schedules_nothing()
    {
        var entry = Get("default");

        Assert.Same(_data.Customizations[0], entry);
        Assert.Equal(0, _uploads);
        Assert.Single(_data.Customizations);
    }

    /// <summary>
    /// "flaming" is known from the vanity settings and "energy2" from the upgrades, so both sources
    /// are covered. The second lookup must find the entry added by the first, with no further entry
    /// or upload.
    /// </summary>
    [Theory]
    [InlineData("flaming")]
    [InlineData("energy2")]
    public void A_known_unlisted_id_gets_one_locked_entry_and_one_upload(string id)
    {
        var entry = Get(id);

        Assert.NotNull(entry);
        Assert.Equal(id, entry.ID);
        Assert.Equal(-1, entry.status);
        Assert.Same(entry, _data.Customizations[^1]);
        Assert.Equal(2, _data.Customizations.Count);
        Assert.Equal(1, _uploads);

        Assert.Same(entry, Get(id));
        Assert.Equal(2, _data.Customizations.Count);
        Assert.Equal(1, _uploads);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// "Unicorn" differs from the known "unicorn" only in its capital, so ids are matched by case.
    /// </summary>
    [Theory]
    [InlineData("dragon")]
    [InlineData("Unicorn")]
    [InlineData("")]
    public void An_unknown_id_logs_and_changes_nothing(string id)
    {
        Assert.Null(Get(id));

        Assert.Equal(["Customization ID:" + id + " does not match playfab settings"], _errors);
        Assert.Single(_data.Customizations);
        Assert.Equal(0, _uploads);
    }

    [Fact]
    public void Missing_tuning_records_make_every_unlisted_id_unknown()
    {
        Assert.Null(_data.GetCustomizationStatus("unicorn", null, new UpgradeSettings(), () => _uploads++, _errors.Add));

        Assert.Single(_errors);
        Assert.Equal(0, _uploads);
        // A listed id is found before the settings or the callbacks are needed, so all four may be
        // null.
        Assert.Same(_data.Customizations[0], _data.GetCustomizationStatus("default", null, null, null, null));
    }

    /// <summary>
    /// The id is in the vanity settings and twice in the list. The entry with status 0 was added
    /// first and must be returned, not the one with status 1.
    /// </summary>
    [Fact]
    public void A_listed_id_wins_over_the_tuning_records_and_the_first_match_is_returned()
    {
        _data.Customizations.Add(new CustomizationStatus { ID = "unicorn", status = 0 });
        _data.Customizations.Add(new CustomizationStatus { ID = "unicorn", status = 1 });

        var entry = Get("unicorn");

        Assert.Equal(0, entry!.status);
        Assert.Equal(0, _uploads);
    }
}
