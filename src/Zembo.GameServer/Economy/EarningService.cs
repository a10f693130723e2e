using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// What a completed level earns. The player's last earning time and the day's total sit in one summary row,
/// kept in the same transaction as each earning, so the check costs the same however long the history is.
/// </summary>
internal sealed class EarningService(Database db, IClock clock, Ledger ledger, ZemboService zembos, IOptionsMonitor<EconomyOptions> economy)
{
    /// <summary>
    /// Checked in this order: a Zembo in use, its health ("SD071"), its stamina ("SD072"), the shortest time
    /// between levels, the day's cap. The earning is drawn from the Zembo's efficiency range, cut to what the
    /// cap still allows, and costs one stamina.
    /// </summary>
    public Task<long> EarnAsync(long userId, CancellationToken ct)
    {
        // Drawn before the transaction, so the writer that every earning waits for does no more than it must.
        Span<byte> bits = stackalloc byte[8];
        RandomNumberGenerator.Fill(bits);
        var draw = BitConverter.ToUInt64(bits);
        return db.InTransactionAsync(tx => EarnAsync(tx, userId, draw), ct);
    }

    private async Task<long> EarnAsync(Tx tx, long userId, ulong draw)
    {
        var options = economy.CurrentValue;
        tx.LockUserWithNextStatement(userId);
        // The Zembo in use (what an earning needs of it) and the summary row in one read, which carries the lock on PostgreSQL.
        // On SQLite the player's ZUQ balance and its row id come with it: the one writer already holds the whole file, so
        // the ledger need not read it again, and updates the row by its id. PostgreSQL's ledger reads it under its own row lock.
        var spending = Accounts.Spending(userId);
        var withBalance = tx.Dialect == SqlDialect.Sqlite;
        var found = await tx.FirstAsync(withBalance ? InUseWithSummaryAndBalance : InUseWithSummary,
            r => new
            {
                Id = r.Long("id"), Min = r.Long("efficiency_min"), Max = r.Long("efficiency_max"), Vitals = ZemboVitals.Read(r),
                LastAt = r.LongOrNull("summary_last_at"), Day = r.LongOrNull("summary_day"), Total = r.LongOrNull("summary_total"),
                Balance = withBalance ? r.DecimalOrNull("zuq_balance") : null,
                BalanceRow = withBalance ? r.LongOrNull("zuq_row") : null,
            },
            withBalance ? [("@u", userId), ("@a", spending), ("@s", Accounts.Zuq)] : [("@u", userId)])
            ?? throw new RefusalException(ResultCodes.NoZemboInUse, "no Zembo is in use");
        // Time is read under the lock (held once the read above has answered), so a call that waited for it never finds the
        // previous level in its future.
        var now = clock.NowMs;
        var day = now / OwnedZembo.DayMs;
        var vitals = found.Vitals;
        if (vitals.HealthSpent(now)) throw new RefusalException(ResultCodes.HealthSpent, "this Zembo's health has run out; renew it to earn again");
        var (stamina, staminaAt) = zembos.Stamina(vitals);
        if (stamina <= 0) throw new RefusalException(ResultCodes.StaminaSpent, "this Zembo has no stamina left; rest or use a stamina potion");
        if (found.LastAt is { } lastAt && now - lastAt < options.MinSecondsBetweenEarnings * 1000)
            throw new RefusalException(ResultCodes.TooSoon,
                $"levels are finished faster than anyone can play; cool-down: {(options.MinSecondsBetweenEarnings * 1000 - (now - lastAt) + 999) / 1000} s");
        var today = found.Day == day ? found.Total ?? 0 : 0;
        // The first level of a later day keeps the last day's total for the history (once a day; a clock set back adds to it).
        if (found.Day is { } lastDay && lastDay != day && found.Total is > 0)
            await tx.ExecQueuedAsync("INSERT INTO earning_days (user_id, day, total, last_at) VALUES (@u, @d, @n, @t) " +
                               "ON CONFLICT (user_id, day) DO UPDATE SET total = earning_days.total + excluded.total, last_at = excluded.last_at",
                ("@u", userId), ("@d", lastDay), ("@n", found.Total), ("@t", found.LastAt));
        var room = options.DailyEarningCap - today;
        if (room <= 0) throw new RefusalException(ResultCodes.DailyCapReached, "today's earning limit is reached; come back tomorrow");
        var earned = Math.Min(room, Draw(draw, found.Min, found.Max));
        // The writes below go out together with the ledger's balance read on PostgreSQL, and its own before the commit.
        await ZemboService.SetStaminaAsync(tx, found.Id, stamina - 1, stamina == vitals.StaminaMax ? now : staminaAt);
        await tx.ExecQueuedAsync("INSERT INTO earnings (user_id, zembo_id, amount, day, created_at) VALUES (@u, @z, @a, @d, @t)",
            ("@u", userId), ("@z", found.Id), ("@a", earned), ("@d", day), ("@t", now));
        // The read above found the summary row or its absence under the player's lock, so no upsert is needed.
        await tx.ExecQueuedAsync(found.LastAt is null
                ? "INSERT INTO earning_summary (user_id, last_at, day, day_total) VALUES (@u, @t, @d, @n)"
                : "UPDATE earning_summary SET last_at = @t, day = @d, day_total = @n WHERE user_id = @u",
            ("@u", userId), ("@t", now), ("@d", day), ("@n", today + earned));
        if (earned > 0)
            await ledger.TransferAsync(tx, "level", Accounts.Rewards, spending, Accounts.Zuq, earned,
                withBalance ? new KnownBalance(spending, Accounts.Zuq, found.Balance, found.BalanceRow) : null);
        return earned;
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to <paramref name="max"/> from 64 uniform random bits: the high
    /// half of their product with the range's size, whose bias is at most the size in 2^64.
    /// </summary>
    public static long Draw(ulong bits, long min, long max)
    {
        if (max <= min) return min;
        return min + (long)Math.BigMul(bits, (ulong)(max - min + 1), out _);
    }

    private static readonly string InUseWithSummary =
        $"SELECT z.id, z.efficiency_min, z.efficiency_max, {string.Join(", ", ZemboVitals.Columns.Split(", ").Select(c => "z." + c))}, " +
        "s.last_at AS summary_last_at, s.day AS summary_day, s.day_total AS summary_total " +
        "FROM users u JOIN zembos z ON z.id = u.using_zembo AND z.user_id = u.id " +
        "LEFT JOIN earning_summary s ON s.user_id = u.id WHERE u.id = @u";

    private static readonly string InUseWithSummaryAndBalance =
        InUseWithSummary.Replace(" FROM users u ", ", a.balance AS zuq_balance, a.rowid AS zuq_row FROM users u ")
            .Replace(" WHERE u.id = @u", " LEFT JOIN accounts a ON a.account = @a AND a.asset = @s WHERE u.id = @u");
}
