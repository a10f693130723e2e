using System.Diagnostics;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>
/// The simulated VPN service's own thread: work posted to it runs there one item at a time, in
/// order of due time, so the tunnel's state needs no further locking and every listener call comes
/// from a thread that is not the game's.
/// </summary>
internal sealed class VpnServiceThread : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> _work = new();
    private readonly Thread _thread;
    private long _order;
    private bool _closing;
    private bool _stopped;

    public VpnServiceThread(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action work) => Schedule(TimeSpan.Zero, work);

    public void Schedule(TimeSpan delay, Action work)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(delay.TotalSeconds, 0) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_closing) return;
            _work.Enqueue(work, (due, _order++));
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Runs <paramref name="last"/> after the work already due, drops the rest and ends the thread.</summary>
    public void Close(Action? last = null)
    {
        lock (_gate)
        {
            if (_closing) return;
            _work.Enqueue(() =>
            {
                last?.Invoke();
                lock (_gate) _stopped = true;
            }, (Stopwatch.GetTimestamp(), _order++));
            _closing = true;
            Monitor.Pulse(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(5));
    }

    public void Dispose() => Close();

    private void Loop()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_work.TryPeek(out var work, out var key))
                    {
                        var wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            _work.Dequeue();
                            next = work;
                            break;
                        }
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency) + TimeSpan.FromMilliseconds(1));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            try { next(); }
            catch (Exception e) { Log.Error($"VPN service: {e}"); }
        }
    }
}
