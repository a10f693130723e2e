namespace Zembo.GameServer.Configuration;

/// <summary>Where the server keeps its state: the data folder and, optionally, a PostgreSQL database.</summary>
internal sealed class StorageOptions
{
    public const string Section = "Storage";

    /// <summary>Folder for the SQLite file, the RSA key pair, the master key and the mail outbox; empty means the user's local data folder.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>An Npgsql connection string; when empty the server uses SQLite in the data folder.</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>
    /// Optional Npgsql connection string of a streaming replica of that database: reads that may be a moment stale (balances
    /// for display, records, history, Zembo and product lists) go there; every spend, token and limit is decided on the primary.
    /// </summary>
    public string ReadConnectionString { get; set; } = "";

    public string SqliteFileName { get; set; } = "zembo.db";

    /// <summary>PostgreSQL schema for the tables; tests give each run its own.</summary>
    public string PostgresSchema { get; set; } = "";
}
