using System.Text.Json.Serialization;

/// <summary>The skins on offer, in display order, from the title-data key "VanitySettings".</summary>
public class VanitySettings : IJsonOnDeserialized
{
    public List<GloopyInfo>? GloopyINFOs;

    void IJsonOnDeserialized.OnDeserialized() => RecordListCheck.NoNullEntries(GloopyINFOs, nameof(GloopyINFOs));
}

public class GloopyInfo
{
    public string? ID;
    public string? Name;
    public string? Description;
    public int Cost;
    public float PlayerThrustMultiplier;
    public float JumpEnergyCost;
    public float JumpPointEnergyFlyThrough;
    public float JumpPointEnergySticky;
    public float InsufficientEnergyPenalty;
    public string? Features;

    /// <summary>
    /// The lines of the skin's detail panel. Operators write them as one text separated by commas,
    /// with no escaping and no trimming; no text at all means no lines.
    /// </summary>
    public string[] FeatureLines() => string.IsNullOrEmpty(Features) ? [] : Features.Split(',');
}
