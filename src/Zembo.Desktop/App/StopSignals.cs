using System.Runtime.InteropServices;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.App;

/// <summary>
/// SIGINT (Ctrl+C, kill -INT) and SIGTERM close the game like its close button: the frame loop ends
/// at the next frame, the game saves what it saves on quit and the bundled server stops. Repeats
/// are the same request: a signal to a process group reaches the game both directly and forwarded
/// by `dotnet run`, and ending at the second would cut the saving short. The bench shares it: there
/// <see cref="Token"/> ends the run's child processes and its waits.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly CancellationTokenSource _stopping = new();
    private int _received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => Volatile.Read(ref _received) > 0;

    /// <summary>Cancelled at the first signal.</summary>
    public CancellationToken Token => _stopping.Token;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Increment(ref _received) != 1) return;
        Log.Info($"{context.Signal} received; closing");
        _stopping.Cancel();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
        _stopping.Dispose();
    }
}
