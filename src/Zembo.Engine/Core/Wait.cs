namespace Zembo.Engine.Core;

/// <summary>
/// What a routine step yields: resume next frame, after scaled seconds, when an operation is done,
/// or when another routine has ended. A value type, so a running routine allocates nothing per frame.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Operation, Routine, Until }

    internal readonly Kind WaitKind;
    internal readonly double Duration;
    internal readonly IAsyncOperation? Operation;
    internal readonly Routine? Other;
    internal readonly Func<bool>? Condition;

    private Wait(Kind kind, double duration = 0, IAsyncOperation? operation = null, Routine? other = null, Func<bool>? condition = null)
    {
        WaitKind = kind;
        Duration = duration;
        Operation = operation;
        Other = other;
        Condition = condition;
    }

    /// <summary>Resume in the next frame (also what <c>default(Wait)</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume on the first frame at which this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(double seconds) => new(Kind.Seconds, duration: seconds);

    /// <summary>Resume on the first frame at which the operation reports done.</summary>
    public static Wait For(IAsyncOperation operation) => new(Kind.Operation, operation: operation);

    /// <summary>Resume once the task has finished (successfully or not).</summary>
    public static Wait For(Task task) => new(Kind.Operation, operation: new TaskOperation(task));

    /// <summary>Resume once the other routine has ended.</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, other: routine);

    /// <summary>Resume on the first frame at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    private sealed class TaskOperation(Task task) : IAsyncOperation
    {
        public bool IsDone => task.IsCompleted;
    }
}
