namespace Backend.Hosting;

public enum StoreKind
{
    /// <summary>One SQLite file: the embedded copy, and a standalone service on one machine.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database, which several instances of the service can share.</summary>
    Postgres,
}
