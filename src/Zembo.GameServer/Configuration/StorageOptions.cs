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

    /// <summary>
    /// Where SQLite keeps its WAL index: "heap" (the standalone default) in this process's memory, so a disk that
    /// fails or turns read-only under the server gives refused writes instead of a SIGBUS, at the price that no
    /// other process may open the database while the server runs; "file" (the embedded default) in the shared
    /// "-shm" file, memory-mapped, so other programs can read the database of a running server.
    /// </summary>
    public string SqliteSharedMemory { get; set; } = HeapSharedMemory;

    public const string HeapSharedMemory = "heap";
    public const string FileSharedMemory = "file";

    /// <summary>PostgreSQL schema for the tables; tests give each run its own.</summary>
    public string PostgresSchema { get; set; } = "";
}
