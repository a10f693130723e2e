namespace Zembo.Engine.Core;

/// <summary>
/// Something a routine can wait for: an HTTP request, a load, a Task wrapped by <see cref="Wait.For(System.Threading.Tasks.Task)"/>.
/// The frame loop polls <see cref="IsDone"/> once per frame on the main thread.
/// </summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
