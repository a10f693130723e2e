using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Security;

namespace Zembo.Testing.GameServer;

/// <summary>Reads what a game server keeps in its SQLite data folder, as its operator could, for tests that look behind a client.</summary>
public static class ServerStore
{
    /// <summary>Each wallet's address and its words, opened with the folder's master key; oldest first.</summary>
    public static IReadOnlyList<(string Address, string Words)> Wallets(string serverFolder)
    {
        var secrets = new SecretBox(
            new DataFolder(Options.Create(new StorageOptions { DataDirectory = serverFolder }), NullLogger<DataFolder>.Instance),
            Options.Create(new SecurityOptions()));
        var wallets = new List<(string, string)>();
        using var db = Open(serverFolder);
        using var read = db.CreateCommand();
        read.CommandText = "SELECT address, mnemonic_sealed FROM wallets ORDER BY created_at, user_id";
        using var rows = read.ExecuteReader();
        while (rows.Read()) wallets.Add((rows.GetString(0), secrets.Open(rows.GetString(1))));
        return wallets;
    }

    /// <summary>How many sign-ins of the wallet at <paramref name="address"/>'s account were ended by the server (logged out or refreshed).</summary>
    public static long EndedSignIns(string serverFolder, string address)
    {
        using var db = Open(serverFolder);
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM revoked_tokens t JOIN wallets w ON w.user_id = t.user_id WHERE w.address = @a";
        count.Parameters.AddWithValue("@a", address);
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>The spending balances of the wallet at <paramref name="address"/>'s account, by asset, as the server stores them.</summary>
    public static IReadOnlyDictionary<string, string> Balances(string serverFolder, string address)
    {
        using var db = Open(serverFolder);
        using var read = db.CreateCommand();
        read.CommandText = "SELECT a.asset, a.balance FROM accounts a JOIN wallets w ON a.account = 'spend:' || w.user_id WHERE w.address = @a ORDER BY a.asset";
        read.Parameters.AddWithValue("@a", address);
        using var rows = read.ExecuteReader();
        var balances = new SortedDictionary<string, string>(StringComparer.Ordinal);
        while (rows.Read()) balances[rows.GetString(0)] = rows.GetString(1);
        return balances;
    }

    private static SqliteConnection Open(string serverFolder)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(serverFolder, "zembo.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }
}
