/*
 * Declares the reply shapes of the task calls: the task list with its rewards, the paged progress
 * records and the result of a claim.
 */
namespace NFT.API;

public class TasksListData
{
    public long id;
    public string? name;
    public string? type;
    public Title? title;
    public Description? description;
    public List<Rewards>? rewards;
    /// <summary>
    /// The type nests itself, so a task can carry subtasks with titles and rewards of their own.
    /// </summary>
    public List<TasksListData>? subTasks;
}

public class Title
{
    public string? en;
}

public class Description
{
    public string? en;
}

public class Rewards
{
    public string? type;
    public string? asset;
    public string? amount;
}

public class TasksRecord
{
    public string? recordId;
    public long userId;
    public long taskId;
    /// <summary>
    /// Stays -1 when the reply has no subId, which keeps that case distinct from a subtask 0.
    /// </summary>
    public long subId = -1;
    public long progress;
    public long updateTime;
    public long status;
}

public class TasksRecordsData
{
    public long count;
    public List<TasksRecord>? list;
}

public class TasksDoData
{
    public string? rewardId;
    public long userId;
    public long rewardTime;
    public string? recordType;
    public string? assetsType;
    public string? amount;
}

public class TasksListResult : ResultEnvelope<List<TasksListData>>;

public class TasksRecordsResult : ResultEnvelope<TasksRecordsData>;

/// <summary>
/// One claim can pay several rewards, hence a list.
/// </summary>
public class TasksDoResult : ResultEnvelope<List<TasksDoData>>;
