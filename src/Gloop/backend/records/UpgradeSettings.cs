using System.Text.Json.Serialization;

/// <summary>The energy upgrades on offer, in display order, from the title-data key "UpgradeSettings".</summary>
public class UpgradeSettings : IJsonOnDeserialized
{
    public List<UpgradeInfo>? UpgradeINFOs;

    void IJsonOnDeserialized.OnDeserialized() => RecordListCheck.NoNullEntries(UpgradeINFOs, nameof(UpgradeINFOs));
}

public class UpgradeInfo
{
    public string? ID;
    public string? Name;
    public string? Description;
    public int Cost;
    public int MaxEnergy;
}
