using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>The seven-day sign-in: one claim per 24 hours, each day's reward paid to the spending account.</summary>
internal sealed class CheckInService(Database db, IClock clock, Ledger ledger, IOptionsMonitor<EconomyOptions> economy)
{
    public const long ClaimGapMs = OwnedZembo.DayMs;

    public sealed record Claim(long Id, long UserId, long TaskId, long SubId, long Progress, long UpdateTime, long Status);

    private static Task<List<Claim>> ClaimsAsync(Tx tx, long userId, long taskId) => tx.ListAsync(
        "SELECT id, user_id, task_id, sub_id, progress, update_time, status FROM task_records WHERE user_id = @u AND task_id = @t ORDER BY sub_id",
        r => new Claim(r.Long("id"), r.Long("user_id"), r.Long("task_id"), r.Long("sub_id"), r.Long("progress"), r.Long("update_time"), r.Long("status")),
        ("@u", userId), ("@t", taskId));

    public Task<List<Claim>> ClaimsAsync(long userId, long taskId, CancellationToken ct) => db.ReadAsync(tx => ClaimsAsync(tx, userId, taskId), ct);

    /// <summary>The ZUQ reward of each day, in day order, and what the seven come to.</summary>
    public (IReadOnlyList<string> Days, decimal Total) Rewards()
    {
        var days = economy.CurrentValue.EffectiveCheckInRewards;
        return (days, days.Sum(Amount.ParseSetting));
    }

    /// <summary>
    /// Claims the next day inside the caller's transaction, once 24 hours have passed since the latest claim: the ledger
    /// entry, the time and the amount.
    /// </summary>
    public async Task<(string Entry, long Time, decimal Amount)> ClaimNextAsync(Tx tx, long userId, long taskId)
    {
        var rewards = economy.CurrentValue.EffectiveCheckInRewards;
        await tx.LockUserAsync(userId);
        var now = clock.NowMs;
        var claims = await ClaimsAsync(tx, userId, taskId);
        if (claims.Count >= rewards.Count) throw new RefusalException(ResultCodes.Conflict, "all seven days are already claimed");
        var last = claims.Count == 0 ? (long?)null : claims.Max(r => r.UpdateTime);
        if (last is not null && now - last.Value < ClaimGapMs)
        {
            var hours = (ClaimGapMs - (now - last.Value) + 3_599_999) / 3_600_000;
            throw new RefusalException(ResultCodes.TooSoon, $"the next day can be claimed in {hours} hour(s)");
        }
        var day = claims.Count;
        await tx.ExecAsync("INSERT INTO task_records (user_id, task_id, sub_id, progress, status, update_time) VALUES (@u, @t, @s, 1, 1, @n)",
            ("@u", userId), ("@t", taskId), ("@s", (long)day), ("@n", now));
        var amount = Amount.ParseSetting(rewards[day]);
        var entry = await ledger.TransferAsync(tx, "check-in", Accounts.Rewards, Accounts.Spending(userId), Accounts.Zuq, amount);
        return (entry, now, amount);
    }
}
