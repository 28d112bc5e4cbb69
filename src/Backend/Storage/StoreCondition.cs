namespace Backend.Storage;

/// <summary>What the latest write found the store able to do; reported by the health check.</summary>
public enum StoreCondition
{
    /// <summary>The latest write committed.</summary>
    Ok,

    /// <summary>The latest write failed because the disk (or the database's size limit) is full; reads still work.</summary>
    Full,

    /// <summary>The latest write failed for another reason of the store's own (an I/O error, a lost connection).</summary>
    Failing,
}
