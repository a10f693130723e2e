using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// Double-entry postings: each balances to zero per asset, locks the player balance rows it changes in
/// a fixed order, and refuses to take any of them below zero. System accounts keep no balance row (their
/// balance is the sum of their ledger rows), so postings of different players never wait for each other.
/// Always called inside the caller's transaction.
/// </summary>
internal sealed class Ledger(IClock clock)
{
    public Task<string> PostAsync(Tx tx, string kind, params Leg[] legs) => PostAsync(tx, kind, null, legs);

    /// <param name="known">
    /// A balance the caller has just read in this transaction, under the same lock a posting takes (null where its
    /// row does not exist yet), so the posting need not read it again.
    /// </param>
    public async Task<string> PostAsync(Tx tx, string kind, KnownBalance? known, params Leg[] legs)
    {
        Balanced(kind, legs);
        var now = clock.NowMs;
        var entry = NewEntryId(now);
        // A fixed lock order keeps two postings over the same accounts from deadlocking on PostgreSQL.
        foreach (var (account, asset, delta) in PlayerChanges(legs))
        {
            // Read first, under the row's lock on PostgreSQL (SQLite's writer already holds the whole file), so a
            // refusal has written nothing. Two first postings racing to make the same missing row on PostgreSQL:
            // the loser's insert fails as a duplicate and its transaction runs again, then finds the row.
            var knownHere = known is { } k && k.Account == account && k.Asset == asset ? k : (KnownBalance?)null;
            var current = knownHere is { } here
                ? here.Balance
                : await tx.FirstValueAsync(SelectBalance + tx.ForUpdate, r => r.Decimal("balance"), ("@a", account), ("@s", asset));
            var next = (current ?? 0m) + delta;
            if (next < 0)
                throw new RefusalException(ResultCodes.InsufficientBalance, $"insufficient {asset} balance");
            if (current is null)
                await tx.ExecQueuedAsync("INSERT INTO accounts (account, asset, balance, updated_at) VALUES (@a, @s, @b, @t)",
                    ("@a", account), ("@s", asset), ("@b", next), ("@t", now));
            else if (knownHere?.RowId is { } row)
                // The row the caller read, found again by its row id rather than through the index of account and asset.
                await tx.ExecQueuedAsync("UPDATE accounts SET balance = @b, updated_at = @t WHERE rowid = @r", ("@b", next), ("@t", now), ("@r", row));
            else
                await tx.ExecQueuedAsync("UPDATE accounts SET balance = @b, updated_at = @t WHERE account = @a AND asset = @s",
                    ("@a", account), ("@s", asset), ("@b", next), ("@t", now));
        }
        if (legs.Length == 0) return entry;
        // Every leg in one statement.
        var values = new (string, object?)[3 + legs.Length * 3];
        values[0] = ("@e", entry);
        values[1] = ("@k", kind);
        values[2] = ("@t", now);
        for (var i = 0; i < legs.Length; i++)
        {
            values[3 + i * 3] = (LegName('a', i), legs[i].Account);
            values[4 + i * 3] = (LegName('s', i), legs[i].Asset);
            values[5 + i * 3] = (LegName('d', i), legs[i].Delta);
        }
        // The balance changes and the legs need no answer: on PostgreSQL they go out with the unit's next statement or its commit.
        await tx.ExecQueuedAsync(InsertLegs(legs.Length), values);
        return entry;
    }

    private static void Balanced(string kind, Leg[] legs)
    {
        for (var i = 0; i < legs.Length; i++)
        {
            var asset = legs[i].Asset;
            var sum = 0m;
            var first = true;
            for (var j = 0; j < legs.Length; j++)
            {
                if (legs[j].Asset != asset) continue;
                if (j < i) first = false;
                sum += legs[j].Delta;
            }
            if (first && sum != 0m) throw new InvalidOperationException($"posting {kind} does not balance in {asset}");
        }
    }

    /// <summary>The net change of each player account and asset the legs touch, ordered by account, then asset.</summary>
    private static List<(string Account, string Asset, decimal Delta)> PlayerChanges(Leg[] legs)
    {
        var changes = new List<(string Account, string Asset, decimal Delta)>(legs.Length);
        foreach (var leg in legs)
        {
            if (Accounts.IsSystem(leg.Account)) continue;
            var at = changes.FindIndex(c => c.Account == leg.Account && c.Asset == leg.Asset);
            if (at < 0) changes.Add((leg.Account, leg.Asset, leg.Delta));
            else changes[at] = changes[at] with { Delta = changes[at].Delta + leg.Delta };
        }
        if (changes.Count > 1)
            changes.Sort((a, b) => string.CompareOrdinal(a.Account, b.Account) is var byAccount and not 0 ? byAccount : string.CompareOrdinal(a.Asset, b.Asset));
        return changes;
    }

    private const string SelectBalance = "SELECT balance FROM accounts WHERE account = @a AND asset = @s";

    /// <summary>
    /// A version 7 UUID as 32 hex digits: the time in milliseconds, then random bits, so each new entry lands at
    /// the end of the entry index instead of on a random page of it. An id needs to be unique, not secret: its
    /// random bits come from the process's fast generator instead of the system's (a system call per id).
    /// </summary>
    public static string NewEntryId(long nowMs)
    {
        Span<byte> bytes = stackalloc byte[16];
        Random.Shared.NextBytes(bytes[6..]);
        for (var i = 0; i < 6; i++) bytes[i] = (byte)(nowMs >> (40 - 8 * i));
        bytes[6] = (byte)(0x70 | (bytes[6] & 0x0F));
        bytes[8] = (byte)(0x80 | (bytes[8] & 0x3F));
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>The insert of a posting's legs by their count, kept for the usual counts so the text is built once.</summary>
    private static readonly string[] LegInserts = Enumerable.Range(0, 9).Select(BuildLegInsert).ToArray();

    /// <summary>Parameter names of the legs' values, kept for the usual counts.</summary>
    private static readonly string[] LegNames = Enumerable.Range(0, 9).SelectMany(i => new[] { "@a" + i, "@s" + i, "@d" + i }).ToArray();

    private static string LegName(char column, int leg) =>
        leg < 9 ? LegNames[leg * 3 + (column == 'a' ? 0 : column == 's' ? 1 : 2)] : "@" + column + leg;

    private static string InsertLegs(int count) => count < LegInserts.Length ? LegInserts[count] : BuildLegInsert(count);

    private static string BuildLegInsert(int count) => "INSERT INTO ledger (entry, account, asset, amount, kind, created_at) VALUES " +
        string.Join(", ", Enumerable.Range(0, count).Select(i => $"(@e, @a{i}, @s{i}, @d{i}, @k, @t)"));

    /// <summary>Moves a positive amount from one account to another.</summary>
    public Task<string> TransferAsync(Tx tx, string kind, string from, string to, string asset, decimal amount, KnownBalance? known = null) =>
        PostAsync(tx, kind, known, new Leg(from, asset, -amount), new Leg(to, asset, amount));

    /// <summary>The balance and last change of each asset of one account, in the order of <see cref="Accounts.Assets"/>.</summary>
    public static async Task<List<(string Asset, decimal Balance, long UpdatedAt)>> BalancesAsync(Tx tx, string account)
    {
        var list = new List<(string, decimal, long)>(Accounts.Assets.Length);
        if (Accounts.IsSystem(account))
        {
            foreach (var asset in Accounts.Assets)
            {
                var (balance, updated) = await BalanceAsync(tx, account, asset);
                list.Add((asset, balance, updated));
            }
            return list;
        }
        // A player's rows of every asset in one statement: one round trip to PostgreSQL.
        var rows = await tx.ListAsync("SELECT asset, balance, updated_at FROM accounts WHERE account = @a",
            r => (Asset: r.Text("asset"), Balance: r.Decimal("balance"), UpdatedAt: r.Long("updated_at")), ("@a", account));
        foreach (var asset in Accounts.Assets)
        {
            var at = rows.FindIndex(r => r.Asset == asset);
            list.Add(at < 0 ? (asset, 0m, 0L) : (asset, rows[at].Balance, rows[at].UpdatedAt));
        }
        return list;
    }

    public static async Task<(decimal Balance, long UpdatedAt)> BalanceAsync(Tx tx, string account, string asset)
    {
        if (Accounts.IsSystem(account))
        {
            // A sum over the ledger, by no index: only audits read a system account, never a player's call.
            var legs = await tx.ListAsync("SELECT amount, created_at FROM ledger WHERE account = @a AND asset = @s",
                r => (r.Decimal("amount"), r.Long("created_at")), ("@a", account), ("@s", asset));
            return (legs.Sum(l => l.Item1), legs.Count == 0 ? 0L : legs.Max(l => l.Item2));
        }
        var rows = await tx.ListAsync("SELECT balance, updated_at FROM accounts WHERE account = @a AND asset = @s",
            r => (r.Decimal("balance"), r.Long("updated_at")), ("@a", account), ("@s", asset));
        return rows.Count == 0 ? (0m, 0L) : rows[0];
    }
}

/// <summary>
/// One account's balance of one asset as the caller read it; null where the account holds no row for it yet. On
/// SQLite the caller may give the row's id too, which the posting then updates by.
/// </summary>
internal readonly record struct KnownBalance(string Account, string Asset, decimal? Balance, long? RowId = null);
