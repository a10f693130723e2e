using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Security;

namespace Zembo.Testing.Server;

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

    /// <summary>The ZUQ each level earned the account of the wallet at <paramref name="address"/>, oldest first.</summary>
    public static IReadOnlyList<long> Earnings(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT e.amount FROM earnings e JOIN wallets w ON w.user_id = e.user_id WHERE w.address = @a ORDER BY e.id", r => r.GetInt64(0));

    /// <summary>The shop orders of the account, oldest first: price, currency and status (1 paid).</summary>
    public static IReadOnlyList<(string Price, string Currency, long Status)> Orders(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT o.price, o.currency, o.status FROM orders o JOIN wallets w ON w.user_id = o.user_id WHERE w.address = @a ORDER BY o.id",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)));

    /// <summary>The withdrawals of the account, oldest first: id, asset, amount taken and the fee inside it.</summary>
    public static IReadOnlyList<(string Id, string Asset, string Amount, string Fee)> Withdrawals(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT d.withdraw_id, d.asset, d.amount, d.fee FROM withdrawals d JOIN wallets w ON w.user_id = d.user_id WHERE w.address = @a ORDER BY d.id",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));

    /// <summary>The exchanges of the account, oldest first: what left the spending account (asset and amount) for each.</summary>
    public static IReadOnlyList<(string Asset, string Amount)> Exchanges(string serverFolder, string address) =>
        Read(serverFolder, address,
            "SELECT l.asset, l.amount FROM ledger l JOIN wallets w ON l.account = 'spend:' || w.user_id WHERE w.address = @a AND l.kind = 'exchange' AND l.asset = 'ZUQ' ORDER BY l.id",
            r => (r.GetString(0), r.GetString(1)));

    /// <summary>The stored stamina of the Zembo the account has in use, and its most.</summary>
    public static (long Value, long Max) StaminaInUse(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT z.stamina_value, z.stamina_max FROM zembos z JOIN users u ON u.using_zembo = z.id JOIN wallets w ON w.user_id = u.id WHERE w.address = @a",
            r => (r.GetInt64(0), r.GetInt64(1))).Single();

    /// <summary>The e-mail bound to the account, or null.</summary>
    public static string? Email(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT u.email FROM users u JOIN wallets w ON w.user_id = u.id WHERE w.address = @a", r => r.IsDBNull(0) ? null : r.GetString(0)).Single();

    /// <summary>The player's send-outs: asset, recipient, fee and status, oldest first.</summary>
    public static IReadOnlyList<(string Asset, string To, string Fee, long Status)> Sends(string serverFolder, string address) =>
        Read(serverFolder, address, "SELECT s.asset, s.to_address, s.fee, s.status FROM sends s JOIN wallets w ON w.user_id = s.user_id WHERE w.address = @a ORDER BY s.id",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));

    private static List<T> Read<T>(string serverFolder, string address, string sql, Func<SqliteDataReader, T> row)
    {
        using var db = Open(serverFolder);
        using var read = db.CreateCommand();
        read.CommandText = sql;
        read.Parameters.AddWithValue("@a", address);
        using var rows = read.ExecuteReader();
        var list = new List<T>();
        while (rows.Read()) list.Add(row(rows));
        return list;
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
