/*
 * Presents the sign-in as one task with a sub-task per day, lists the caller's claims and pays out
 * the next one. CheckInService supplies the rewards and the claims; the handlers here check the
 * task id, page and shape the data. Do runs the claim inside MoveAsync, and the service, not the
 * client, decides which day is claimed.
 */
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"tasks:*": the seven-day sign-in, one claim per 24 hours, rewards to the spending account.</summary>
internal static class TaskEndpoints
{
    /// <summary>
    /// The only task id accepted, and the base of the day ids that List derives from it.
    /// </summary>
    public const long CheckInTaskId = 1;
    public const string CheckInName = "CheckIn7Days";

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

    private static Task<object?> List(CallContext call)
    {
        var (rewards, total) = call.Service<CheckInService>().Rewards();
        // Day ids are the task id times 100 plus the day: 1 * 100 + 1 = 101 for day 1, 107 for day
        // 7. The daily rewards arrive as ready texts, while the total is a number that still needs
        // formatting. The empty sub-task list ends the nesting.
        var days = rewards.Select((amount, i) => new TaskData(CheckInTaskId * 100 + i + 1, $"Day{i + 1}", "CheckIn",
            new LocalText($"Day {i + 1}"), new LocalText($"Sign in on day {i + 1}"), [new Reward("asset", Accounts.Zuq, amount)], [])).ToList();
        var task = new TaskData(CheckInTaskId, CheckInName, "CheckIn", new LocalText("Seven-day sign-in"),
            new LocalText("Sign in once every 24 hours for seven days"), [new Reward("asset", Accounts.Zuq, Amount.Format(total))], days);
        return Task.FromResult<object?>(new List<TaskData> { task });
    }

    /// <summary>
    /// Shared by Records and Do, so both refuse an unknown task before they touch any claims.
    /// </summary>
    private static long TaskId(CallContext call)
    {
        var id = call.Fields.RequiredLong("taskId");
        return id == CheckInTaskId ? id : throw new RefusalException(ResultCodes.NotFound, "no such task");
    }

    private static async Task<object?> Records(CallContext call)
    {
        var taskId = TaskId(call);
        // Counts rows to skip, not pages: a start of 10 with a size of 5 gives the 11th to 15th
        // claims. The bounds here and on the size keep the casts to int below lossless.
        var start = call.Fields.RequiredLong("pageStart", 0, int.MaxValue);
        var size = call.Fields.RequiredLong("pageSize", 1, 1000);
        var all = await call.Service<CheckInService>().ClaimsAsync(call.UserId, taskId, call.Http.RequestAborted);
        var page = all.Skip((int)start).Take((int)size).Select(c => new TaskRecord(c.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), c.UserId,
            c.TaskId, c.SubId, c.Progress, c.UpdateTime, c.Status)).ToList();
        // Count covers all claims, since paging happens in memory after they are loaded. A start
        // past the end gives an empty list with the full count.
        return new TaskRecordsPage(all.Count, page);
    }

    private static async Task<object?> Do(CallContext call)
    {
        var taskId = TaskId(call);
        var checkIn = call.Service<CheckInService>();
        // The only part is the task id, so the parts are the same whichever day is being claimed.
        return await call.MoveAsync([taskId.ToString(System.Globalization.CultureInfo.InvariantCulture)], async tx =>
        {
            var (entry, time, amount) = await checkIn.ClaimNextAsync(tx, call.UserId, taskId);
            // A list with a single entry, whose time and amount come from the claim just made.
            // RecordType is the task's name, not the day's.
            return new List<TaskDoData> { new(entry, call.UserId, time, CheckInName, Accounts.Zuq, Amount.Format(amount)) };
        });
    }
}
