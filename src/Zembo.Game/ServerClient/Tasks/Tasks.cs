using Zembo.Engine.Core;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>Server tasks (the seven-day sign-in among them), their progress records and claims.</summary>
public class Tasks : Singleton<Tasks>
{
    public static string Tasks_Do_URL => NFTConfig.RootUrl + "tasks:do";
    public static string Tasks_List_URL => NFTConfig.RootUrl + "tasks:list";
    public static string Tasks_Records_URL => NFTConfig.RootUrl + "tasks:records";

    public void Tasks_List(Action<TasksListResult?>? callback, Component? mono) =>
        ServerCall.Get(Tasks_List_URL, null, token: true, callback, mono);

    /// <summary>
    /// The paging values are forwarded as text, unchecked.
    /// </summary>
    public void Tasks_Records(string taskId, string pageStart, string pageSize, Action<TasksRecordsResult?>? callback, Component? mono) =>
        ServerCall.Get(Tasks_Records_URL, [new("taskId", taskId), new("pageStart", pageStart), new("pageSize", pageSize)], token: true, callback, mono);

    /// <summary>Claims the task's reward; with <paramref name="idempotencyKey"/> a repeat of the same claim pays nothing again.</summary>
    public void Tasks_Do(string taskId, Action<TasksDoResult?>? callback, Component? mono, string? idempotencyKey = null) =>
        ServerCall.Post(Tasks_Do_URL, [new("taskId", taskId)], token: true, callback, mono, idempotencyKey: idempotencyKey);
}
