/*
 * Holds one done flag per tutorial id, starting with six unfinished entries, and has its list
 * checked for null entries after each JSON read.
 */
using System.Text.Json.Serialization;

/// <summary>Tutorial progress, stored under the user-data key "FTUEs".</summary>
public class FTUERecords : IJsonOnDeserialized
{
    /// <summary>
    /// Defaults only: a list in the JSON replaces these entries, so ids it lacks are not added
    /// back.
    /// </summary>
    public List<FTUERecord> Records = new()
    {
        new FTUERecord { ID = "TUT101", Done = false },
        new FTUERecord { ID = "TUT102", Done = false },
        new FTUERecord { ID = "TUT103", Done = false },
        new FTUERecord { ID = "TUT104", Done = false },
        new FTUERecord { ID = "TUT105", Done = false },
        new FTUERecord { ID = "TUT106", Done = false },
    };

    void IJsonOnDeserialized.OnDeserialized() => RecordListCheck.NoNullEntries(Records, nameof(Records));
}

public class FTUERecord
{
    public string? ID;
    public bool Done;
}
