using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>"tasks:*": the seven-day sign-in, one claim per 24 hours, rewards to the spending account.</summary>
public static class TaskEndpoints
{
    public const long CheckInTaskId = 1;
    public const string CheckInName = "CheckIn7Days";
    public const long ClaimGapMs = OwnedZembo.DayMs;

    public sealed record LocalText(string En);

    public sealed record Reward(string Type, string Asset, string Amount);

    public sealed record TaskData(long Id, string Name, string Type, LocalText Title, LocalText Description, List<Reward> Rewards, List<TaskData> SubTasks);

    public sealed record TaskRecord(string RecordId, long UserId, long TaskId, long SubId, long Progress, long UpdateTime, long Status);

    public sealed record TaskRecordsPage(long Count, List<TaskRecord> List);

    public sealed record TaskDoData(string RewardId, long UserId, long RewardTime, string RecordType, string AssetsType, string Amount);

    public static IEndpointRouteBuilder MapTaskApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("tasks:list", HttpMethods.Get, token: true, List);
        app.MapCall("tasks:records", HttpMethods.Get, token: true, Records);
        app.MapCall("tasks:do", HttpMethods.Post, token: true, Do);
        return app;
    }

    private static IReadOnlyList<string> DayRewards(CallContext call) => call.Service<IOptionsSnapshot<EconomyOptions>>().Value.EffectiveCheckInRewards;

    private static Task<object?> List(CallContext call)
    {
        var rewards = DayRewards(call);
        var days = rewards.Select((amount, i) => new TaskData(CheckInTaskId * 100 + i + 1, $"Day{i + 1}", "CheckIn",
            new LocalText($"Day {i + 1}"), new LocalText($"Sign in on day {i + 1}"), [new Reward("asset", Accounts.Zuq, amount)], [])).ToList();
        var total = Amount.Format(rewards.Sum(Amount.ParseSetting));
        var task = new TaskData(CheckInTaskId, CheckInName, "CheckIn", new LocalText("Seven-day sign-in"),
            new LocalText("Sign in once every 24 hours for seven days"), [new Reward("asset", Accounts.Zuq, total)], days);
        return Task.FromResult<object?>(new List<TaskData> { task });
    }

    private static long TaskId(CallContext call)
    {
        var id = call.Fields.RequiredLong("taskId");
        return id == CheckInTaskId ? id : throw new RefusalException(ResultCodes.NotFound, "no such task");
    }

    private static Task<List<TaskRecord>> RecordsAsync(Tx tx, long userId, long taskId) => tx.ListAsync(
        "SELECT id, user_id, task_id, sub_id, progress, update_time, status FROM task_records WHERE user_id = @u AND task_id = @t ORDER BY sub_id",
        r => new TaskRecord(r.Long("id").ToString(System.Globalization.CultureInfo.InvariantCulture), r.Long("user_id"), r.Long("task_id"),
            r.Long("sub_id"), r.Long("progress"), r.Long("update_time"), r.Long("status")),
        ("@u", userId), ("@t", taskId));

    private static async Task<object?> Records(CallContext call)
    {
        var taskId = TaskId(call);
        var start = call.Fields.RequiredLong("pageStart", 0, int.MaxValue);
        var size = call.Fields.RequiredLong("pageSize", 1, 1000);
        var all = await call.Service<Database>().ReadAsync(tx => RecordsAsync(tx, call.UserId, taskId), call.Http.RequestAborted);
        return new TaskRecordsPage(all.Count, all.Skip((int)start).Take((int)size).ToList());
    }

    /// <summary>Claims the next day, once 24 hours have passed since the latest claim.</summary>
    private static async Task<object?> Do(CallContext call)
    {
        var taskId = TaskId(call);
        var rewards = DayRewards(call);
        return await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            var now = call.Service<IClock>().NowMs;
            var records = await RecordsAsync(tx, call.UserId, taskId);
            if (records.Count >= rewards.Count) throw new RefusalException(ResultCodes.Conflict, "all seven days are already claimed");
            var last = records.Count == 0 ? (long?)null : records.Max(r => r.UpdateTime);
            if (last is not null && now - last.Value < ClaimGapMs)
            {
                var hours = (ClaimGapMs - (now - last.Value) + 3_599_999) / 3_600_000;
                throw new RefusalException(ResultCodes.TooSoon, $"the next day can be claimed in {hours} hour(s)");
            }
            var day = records.Count;
            await tx.ExecAsync("INSERT INTO task_records (user_id, task_id, sub_id, progress, status, update_time) VALUES (@u, @t, @s, 1, 1, @n)",
                ("@u", call.UserId), ("@t", taskId), ("@s", (long)day), ("@n", now));
            var amount = Amount.ParseSetting(rewards[day]);
            var entry = await call.Service<Ledger>().TransferAsync(tx, "check-in", Accounts.Rewards, Accounts.Spending(call.UserId), Accounts.Zuq, amount);
            return new List<TaskDoData> { new(entry, call.UserId, now, CheckInName, Accounts.Zuq, Amount.Format(amount)) };
        }, call.Http.RequestAborted);
    }
}
